using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// The desktop program run inside the bench, so a drill's child process can have a break turned on:
/// <c>Bench game --drill-break NAME ARGS...</c> is the game with ARGS and that one fault. The shipped program has
/// no way to turn a break on.
/// </summary>
internal static class GameHost
{
    public const string Command = "game";
    private const string BreakOption = "--drill-break";

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == BreakOption)
        {
            DrillBreak.TurnOn(args[1]);
            args = args[2..];
        }
        return TiltRoom.Desktop.Program.Main(args);
    }

    /// <summary>The game's arguments for a child process: through this host when a break is on, else the program itself.</summary>
    public static System.Diagnostics.ProcessStartInfo Start(string folder, IEnumerable<string> args) =>
        DrillBreak.Active is { } active
            ? DrillKit.DotnetStart(folder, "Bench.dll", [Command, BreakOption, active, .. args])
            : DrillKit.DotnetStart(folder, ShippedBuilds.DesktopAssembly, args);
}
