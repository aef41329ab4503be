using System.Globalization;
using System.Text;

namespace TiltRoom.Platform;

/// <summary>
/// Tells of every write of the store, one line as it starts ("store-writing N KEY=VALUE ...") and one once it
/// has completed ("store-write N KEY=VALUE ..."), with every key the write holds: ints, then texts (escaped as
/// in a URL). Crash drills read these lines to know what the file may hold after a kill: the last completed
/// write, or one started after it.
/// </summary>
public sealed class StoreWriteReporter(TextWriter output) : IStoreWriteObserver
{
    public const string Prefix = "store-write ";
    public const string StartPrefix = "store-writing ";

    /// <summary>The variable that asks a run of the desktop program to report its writes.</summary>
    public const string EnvironmentVariable = "TILTROOM_REPORT_WRITES";

    /// <summary>A reporter to the console when the environment asks for one; none otherwise.</summary>
    public static StoreWriteReporter? FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) == "1" ? new StoreWriteReporter(Console.Out) : null;

    public void WriteStarting(int number, StoreSnapshot snapshot) => Report(StartPrefix, number, snapshot);

    public void WriteCompleted(int number, StoreSnapshot snapshot) => Report(Prefix, number, snapshot);

    /// <summary>The line for one write, as the drills read it back.</summary>
    public static string Line(string prefix, int number, StoreSnapshot snapshot)
    {
        var line = new StringBuilder(prefix).Append(number.ToString(CultureInfo.InvariantCulture));
        foreach (var kv in snapshot.Ints)
        {
            line.Append(' ').Append(Uri.EscapeDataString(kv.Key)).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var kv in snapshot.Strings)
        {
            line.Append(' ').Append(Uri.EscapeDataString(kv.Key)).Append("=\"").Append(Uri.EscapeDataString(kv.Value)).Append('"');
        }
        return line.ToString();
    }

    private void Report(string prefix, int number, StoreSnapshot snapshot)
    {
        // One call per line: the writer's thread and the game's log share the console.
        output.WriteLine(Line(prefix, number, snapshot));
        output.Flush();
    }
}
