namespace TiltRoom.Platform.Tests;

/// <summary>
/// Stand-ins for the desktop's helper programs in a folder of their own, to put in place of PATH: each records
/// its argument list (one file per call, arguments NUL-separated) and answers with a set output and exit code.
/// </summary>
internal sealed class StandInPrograms : IDisposable
{
    public static readonly string[] SessionTools = ["systemctl", "notify-send", "busctl", "sh"];

    private readonly string _calls;

    public StandInPrograms(params string[] names)
    {
        Root = Directory.CreateTempSubdirectory("tiltroom-standins-").FullName;
        Bin = Directory.CreateDirectory(Path.Combine(Root, "bin")).FullName;
        _calls = Directory.CreateDirectory(Path.Combine(Root, "calls")).FullName;
        foreach (var name in names.Length > 0 ? names : SessionTools)
        {
            var path = Path.Combine(Bin, name);
            var answer = Path.Combine(Root, name);
            File.WriteAllText(path, $"""
                #!/bin/sh
                f='{_calls}'/$(date +%s%N)-$$-{name}
                for a in "$@"; do printf '%s\0' "$a"; done > "$f.part" && mv "$f.part" "$f"
                [ -f '{answer}.out' ] && cat '{answer}.out'
                [ -f '{answer}.exit' ] && exit "$(cat '{answer}.exit')"
                exit 0

                """);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    public string Root { get; }

    /// <summary>The folder to use as PATH.</summary>
    public string Bin { get; }

    public void Answer(string name, string output = "", int exitCode = 0)
    {
        File.WriteAllText(Path.Combine(Root, name + ".out"), output);
        File.WriteAllText(Path.Combine(Root, name + ".exit"), exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Every call so far, oldest first: the program's name and its arguments.</summary>
    public List<(string Program, string[] Args)> Calls() =>
        [.. Directory.GetFiles(_calls).Where(f => !f.EndsWith(".part", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f).Split('-', 3)[2], File.ReadAllText(f).Split('\0')[..^1]))];

    public List<string[]> CallsOf(string program) => [.. Calls().Where(c => c.Program == program).Select(c => c.Args)];

    public void ForgetCalls()
    {
        foreach (var f in Directory.GetFiles(_calls))
        {
            File.Delete(f);
        }
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
