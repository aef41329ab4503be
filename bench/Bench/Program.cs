using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>Benchmark commands: <c>Bench NAME</c> runs one, <c>Bench all</c> runs every one. Each prints key=value figures.</summary>
public static class Program
{
    /// <summary>Every command; a new benchmark adds one line here.</summary>
    private static readonly (string Name, Func<string[], int> Run)[] Commands =
    [
        ("frame", FrameBench.Run),
        ("tilt", PlayFieldBench.Tilt),
        ("levels", PlayFieldBench.Levels),
        ("window", WindowBench.Run),
        ("idle", IdleBench.Run),
        ("view", ViewBench.Run),
        ("physics", PhysicsBench.Run),
        ("kill", KillDrill.Run),
        ("badfiles", BadFilesDrill.Run),
        ("fuzz", FuzzDrill.Run),
        ("soak", SoakDrill.Run),
        ("prove", ProveCommand.Run),
        ("speedup", ProveScaling.Run),
        ("generate", Stages.StageCommands.Generate),
        ("rate", Stages.StageCommands.Rate),
        ("store", StoreBench.Run),
        ("looks", LooksShots.Run),
        ("sounds", SoundLevels.Run),
        (GameHost.Command, GameHost.Run),
    ];

    /// <summary>The commands that print the speed figures kept across runs (a subset of <c>all</c>).</summary>
    private static readonly string[] SpeedFigures = ["window", "tilt", "levels", "physics", "speedup"];

    public static int Main(string[] args)
    {
        // The drills' script names a break for the bench; the bench alone passes it on to the game it runs.
        if (Environment.GetEnvironmentVariable(DrillBreak.EnvironmentVariable) is { Length: > 0 } broken)
        {
            DrillBreak.TurnOn(broken);
        }
        var name = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 1 ? args[1..] : [];
        if (name == "figures")
        {
            var worst = 0;
            foreach (var (n, run) in Commands.Where(c => SpeedFigures.Contains(c.Name)))
            {
                Console.WriteLine($"# {n}");
                worst = Math.Max(worst, run(rest));
            }
            return worst;
        }
        if (name == "all")
        {
            var worst = 0;
            foreach (var (n, run) in Commands)
            {
                Console.WriteLine($"# {n}");
                worst = Math.Max(worst, run(rest));
            }
            return worst;
        }
        foreach (var (n, run) in Commands)
        {
            if (n == name)
            {
                return run(rest);
            }
        }
        Console.Error.WriteLine($"usage: Bench <{string.Join("|", Commands.Select(c => c.Name))}|figures|all>");
        return 2;
    }
}
