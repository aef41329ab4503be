using System.Diagnostics;
using System.Globalization;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>What the reliability drills share: a headless game, options, child processes.</summary>
internal static class DrillKit
{
    public const float LevelSeconds = 120f;

    /// <summary>The value of "--name N", else the default.</summary>
    public static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    public static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Ads are skipped by default; the desktop program's ads options ("--ads live", "--ads-fill 0", "--offline", ...) apply. None when one is wrong.</summary>
    public static TiltRoom.Platform.Ads.AdsSettings? AdsFromArgs(string[] args)
    {
        var ads = new TiltRoom.Platform.Ads.AdsSettings();
        for (var i = 0; i < args.Length; i++)
        {
            var problem = args[i] == "--offline" ? ads.TryApply("--offline", "1")
                : args[i].StartsWith("--ads", StringComparison.Ordinal) && i + 1 < args.Length ? ads.TryApply(args[i], args[++i])
                : null;
            if (problem is not null)
            {
                Console.Error.WriteLine(problem);
                return null;
            }
        }
        return ads;
    }

    /// <summary>A game over the given folder (none: in memory), started in "GameMain", with a host.</summary>
    public static HeadlessHost StartGame(string? dataDirectory, int seed, TiltRoom.Platform.Ads.AdsSettings? ads = null, bool debug = false)
    {
        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = dataDirectory, Seed = seed, Language = "en", Ads = ads, Debug = debug });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        return new HeadlessHost(engine);
    }

    /// <summary>
    /// After a level has ended, the button a player presses to go on: next on a clear, retry on a failure,
    /// skip when the level could not be finished. Closes the review prompt first when it is open.
    /// </summary>
    public static void PressOn(HeadlessHost host)
    {
        var engine = host.Engine;
        var review = engine.FindComponent<GameModeControllerScript>()?.OpenReviewBox;
        if (review is not null)
        {
            host.Tap(review.GetComponent<MsgboxScript>()?.ImgBtnCancel);
        }
        var names = GlobalDataScript.GameMode switch
        {
            GlobalDataScript.E_GAME_MODE.FAILED => ["BtnFailedRetry", "BtnRetry"],
            GlobalDataScript.E_GAME_MODE.PLAY => ["BtnSkip"],
            GlobalDataScript.E_GAME_MODE.BONUS_CLEAR => ["BtnClearBonusNoThanks", "BtnNext"],
            _ => new[] { "BtnNext", "BtnClearBonusNoThanks" },
        };
        foreach (var n in names)
        {
            if (host.Tap(host.FindUi(n)))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Runs until the game is back in "GameMain" playing a level. In a reward scene the player presses what it
    /// offers, one element at a time, until the scene lets them go: false when it never does.
    /// </summary>
    public static bool WaitForPlay(HeadlessHost host, int maxFrames = 30_000, Random? random = null)
    {
        var engine = host.Engine;
        random ??= Shared;
        var targets = new List<SceneObject>();
        var adFrames = 0;
        for (var i = 0; i < maxFrames; i++)
        {
            // A full-screen ad is watched to its end, then closed with its button.
            var close = TiltRoom.Platform.Ads.AdsSdk.Of(engine).CloseButtonCenter;
            adFrames = close is null ? 0 : adFrames + 1;
            if (close is { } c)
            {
                if (adFrames % 360 == 0)
                {
                    host.TapAt(c);
                }
                else
                {
                    host.Step();
                }
                continue;
            }
            if (engine.SceneName != TiltRoomApp.FirstScene && engine.PendingScene is null && i % 30 == 29 && Targets(engine, targets) > 0)
            {
                host.Tap(targets[random.Next(targets.Count)]);
            }
            host.Step();
            if (engine.SceneName == TiltRoomApp.FirstScene && engine.PendingScene is null
                && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && engine.Find("Player") is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static readonly Random Shared = new(1);

    private static readonly List<UiDrawItem> DrawList = [];

    /// <summary>Every active element that takes presses now, found through the UI draw list.</summary>
    public static int Targets(GameEngine engine, List<SceneObject> into)
    {
        into.Clear();
        UiSystem.Of(engine).FillDrawList(DrawList);
        foreach (var item in DrawList)
        {
            var o = item.Object;
            if (o.GetComponent<UiButton>() is not null || o.GetComponent<UiPointerEvents>() is not null
                || o.GetComponent<UiToggle>() is not null || o.GetComponent<UiInputField>() is not null)
            {
                into.Add(o);
            }
        }
        return into.Count;
    }

    /// <summary>Objects alive now.</summary>
    public static int LiveObjects(GameEngine engine)
    {
        var n = 0;
        foreach (var o in engine.Objects)
        {
            // An effect that destroys itself in a moment may still be up when the next level starts.
            if (!o.IsDestroyed && !engine.IsDestroyPending(o))
            {
                n++;
            }
        }
        return n;
    }

    public static long FullCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string TempFolder(string stem)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tiltroom-{stem}-{Environment.ProcessId}-{Guid.NewGuid():N}"[..48]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A process of a .NET assembly that sits beside this one (the game's desktop program, or this bench).</summary>
    public static ProcessStartInfo DotnetStart(string folder, string assembly, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(folder, assembly));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("TILTROOM_DATA_DIR");
        // A break reaches a child only as the game host's option (GameHost), never through the environment.
        psi.Environment.Remove(TiltRoom.Platform.DrillBreak.EnvironmentVariable);
        return psi;
    }
}
