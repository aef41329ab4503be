using System.Runtime.InteropServices;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// A second start on a held data folder says so on standard error; started from a menu, with no terminal to
/// show that line, it also says so as a desktop notification (notify-send), so the click is not met by nothing.
/// </summary>
internal static partial class SecondStartNotice
{
    public static void Show(string message, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        Console.Error.WriteLine(message);
        // A terminal shows the line; throw-away runs (the tests, CI) keep out of the desktop session.
        if (IsATerminal(2) || getEnv("TILTROOM_REMINDERS") == "file")
        {
            return;
        }
        if (HelperProgram.FindOnPath("notify-send", getEnv("PATH")) is not { } notify)
        {
            return;
        }
        HelperProgram.Run(notify, ["--app-name=TiltRoom", "--icon=tiltroom", "TiltRoom", message], TimeSpan.FromSeconds(5));
    }

    [LibraryImport("libc", EntryPoint = "isatty")]
    private static partial int IsATerminalNative(int fd);

    private static bool IsATerminal(int fd) => IsATerminalNative(fd) == 1;
}
