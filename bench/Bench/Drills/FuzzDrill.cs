using System.Diagnostics;
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Random pointer input across the game's scenes, headless and seeded: presses aimed at every element that takes
/// them as well as anywhere (off the screen too), drags and releases, typing into the input fields (the debug
/// panel is opened for it), window resizes and focus lost and regained. No exception may escape a frame, no
/// script, UI or ads handler may fault, no scene that is not registered may be asked for, and after every frame
/// the saved state must hold its bounds and the selected skin must be owned unless a draw is under way.
/// </summary>
internal static class FuzzDrill
{
    /// <summary>What a player might type into a field: numbers in and out of range, signs, letters, nothing useful.</summary>
    private static readonly string[] Typed = ["0", "7", "99999", "100000", "2147483647", "99999999999", "-1", "-", "abc", " ", "1e5", "\b", "\n", "３"];

    private static readonly string[] SceneNames =
    [
        TiltRoomApp.FirstScene,
        GlobalDataScript.SCENE_PROGRESS_RESULT,
        GlobalDataScript.SCENE_STAR_ROULETTE,
        GlobalDataScript.SCENE_ITEM_COLLECTION,
    ];

    public static int Run(string[] args)
    {
        var total = DrillKit.IntArg(args, "--events", 100_000);
        var seed = DrillKit.IntArg(args, "--seed", 1);
        var random = new Random(seed);
        var faults = 0;
        var errors = new Dictionary<string, int>();
        Log.Writer = line =>
        {
            if (line.Level != LogLevel.Error)
            {
                return;
            }
            if (IsFault(line.Text))
            {
                faults++;
            }
            var key = line.Text.Length > 120 ? line.Text[..120] : line.Text;
            errors[key] = errors.GetValueOrDefault(key) + 1;
        };
        if (DrillKit.AdsFromArgs(args) is not { } ads)
        {
            return 2;
        }
        var host = DrillKit.StartGame(null, seed, ads, debug: true);
        var engine = host.Engine;
        var present = SceneNames.Where(engine.Scenes.Contains).ToArray();
        foreach (var missing in SceneNames.Except(present))
        {
            faults++;
            Console.Error.WriteLine($"fuzz: scene \"{missing}\" is not registered; left out");
        }
        int resizes = 0, pauses = 0;

        int events = 0, escaped = 0, broken = 0, frames = 0;
        var perScene = new Dictionary<string, int>();
        var targets = new List<SceneObject>();
        var held = false;
        var aimed = false;
        var loads = 0;
        var typed = 0;
        var lastAimed = "";
        string? lastScene = null;
        var clock = Stopwatch.StartNew();
        var share = total / present.Length;
        for (var s = 0; s < present.Length; s++)
        {
            Settle(host);
            Enter(engine, present[s]);
            OpenDebugPanel(host);
            var end = s == present.Length - 1 ? total : events + share;
            var away = 0;
            while (events < end)
            {
                // The buttons lead on to other scenes; after a while the player is brought back.
                away = engine.SceneName == present[s] ? 0 : away + 1;
                if (away > 60 && !held && !Drawing(engine))
                {
                    Enter(engine, present[s]);
                    away = 0;
                }
                var w = engine.Input.ScreenWidth;
                var h = engine.Input.ScreenHeight;
                var roll = random.Next(100);
                if (!held && roll < 45 && DrillKit.Targets(engine, targets) > 0)
                {
                    var fields = targets.FindAll(o => o.GetComponent<UiInputField>() is not null);
                    var t = fields.Count > 0 && random.Next(4) == 0 ? fields[random.Next(fields.Count)] : targets[random.Next(targets.Count)];
                    lastAimed = t.Name;
                    var at = PointIn(engine, t, random) ?? new Vector2(random.NextSingle() * w, random.NextSingle() * h);
                    host.Press(at.X, at.Y);
                    held = true;
                    aimed = true;
                }
                else if (!held && roll < 70)
                {
                    // Anywhere, a little beyond the screen's edges included.
                    host.Press((random.NextSingle() * 1.2f - 0.1f) * w, (random.NextSingle() * 1.2f - 0.1f) * h);
                    held = true;
                }
                else if (held && aimed && roll < 70)
                {
                    host.Release();
                    held = false;
                    aimed = false;
                }
                else if (held && roll < 60)
                {
                    host.Move(random.NextSingle() * w, random.NextSingle() * h);
                }
                else
                {
                    host.Release();
                    held = false;
                    aimed = false;
                }
                events++;
                if (UiSystem.Of(engine).FocusedField is not null && random.Next(4) == 0)
                {
                    engine.Input.AddText(Typed[random.Next(Typed.Length)]);
                    typed++;
                }
                if (random.Next(20) == 0)
                {
                    engine.Input.AddScroll(random.NextSingle() * 6f - 3f);
                }
                if (random.Next(150) == 0)
                {
                    // The window dragged to another size, now and then to a sliver.
                    var tiny = random.Next(5) == 0;
                    engine.Input.SetScreenSize(tiny ? random.Next(1, 40) : random.Next(120, 2400), tiny ? random.Next(1, 40) : random.Next(120, 2400));
                    resizes++;
                }
                if (random.Next(300) == 0)
                {
                    // Focus lost and regained: the host runs no frames in between.
                    engine.SetPaused(true);
                    engine.SetPaused(false);
                    pauses++;
                }
                var name = engine.SceneName ?? "";
                perScene[name] = perScene.GetValueOrDefault(name) + 1;
                var wait = random.Next(100) < 5 ? random.Next(10, 90) : random.Next(0, 3);
                for (var f = 0; f <= wait; f++)
                {
                    try
                    {
                        host.Step();
                    }
                    catch (Exception e)
                    {
                        if (escaped++ < 5)
                        {
                            Console.Error.WriteLine($"fuzz: frame {host.Frame} in \"{engine.SceneName}\" threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                        }
                    }
                    frames++;
                    if (!ReferenceEquals(lastScene, engine.SceneName))
                    {
                        lastScene = engine.SceneName;
                        loads++;
                    }
                    if (Broken(engine) is { } what && broken++ < 5)
                    {
                        Console.Error.WriteLine($"fuzz: frame {host.Frame} in \"{engine.SceneName}\": {what} (last aimed at \"{lastAimed}\")");
                    }
                }
            }
        }
        foreach (var (text, n) in errors.OrderByDescending(kv => kv.Value).Take(10))
        {
            Console.Error.WriteLine($"fuzz: error x{n}: {text}");
        }
        Log.Writer = null;
        Console.WriteLine(FormattableString.Invariant(
            $"events={events} exceptions={escaped + faults} broken_invariants={broken} escaped={escaped} handler_faults={faults} typed={typed} resizes={resizes} pauses={pauses} frames={frames} scene_changes={loads} scenes={string.Join(",", perScene.OrderBy(kv => kv.Key).Select(kv => kv.Key + ":" + kv.Value))} seconds={clock.Elapsed.TotalSeconds:0.0}"));
        if (typed == 0)
        {
            Console.Error.WriteLine("fuzz: nothing was typed into an input field");
        }
        return escaped + faults + broken == 0 && typed > 0 ? 0 : 1;
    }

    /// <summary>A log line that tells of a fault: a script, UI or ads handler that threw, or a scene asked for that is not there.</summary>
    private static bool IsFault(string text) =>
        text.Contains(" failed in ", StringComparison.Ordinal)
        || (text.StartsWith("UI ", StringComparison.Ordinal) && text.Contains(" handler on ", StringComparison.Ordinal))
        || text.StartsWith("Ads: an event handler failed", StringComparison.Ordinal)
        || (text.StartsWith("Scene \"", StringComparison.Ordinal) && text.Contains("is not registered", StringComparison.Ordinal));

    /// <summary>The collection's debug entry opens the panel whose fields take typing.</summary>
    private static void OpenDebugPanel(HeadlessHost host)
    {
        if (host.Engine.SceneName == GlobalDataScript.SCENE_ITEM_COLLECTION)
        {
            host.Tap(host.FindUi("ImgDebug"));
        }
    }

    /// <summary>Lets a draw under way finish: a player cannot leave the collection during one.</summary>
    private static void Settle(HeadlessHost host)
    {
        host.Release();
        for (var i = 0; i < 900 && Drawing(host.Engine); i++)
        {
            host.Step();
        }
    }

    /// <summary>Loads a scene with the saved state that leads a player into it.</summary>
    private static void Enter(GameEngine engine, string scene)
    {
        if (scene == GlobalDataScript.SCENE_PROGRESS_RESULT)
        {
            GlobalDataScript.GameProgress = GlobalDataScript.PROGRESS_MAX;
        }
        else if (scene == GlobalDataScript.SCENE_STAR_ROULETTE)
        {
            GlobalDataScript.StarCount = GlobalDataScript.STAR_MAX;
        }
        else if (scene == GlobalDataScript.SCENE_ITEM_COLLECTION)
        {
            GlobalDataScript.CoinCount = 5000;
        }
        engine.LoadSceneNow(scene);
    }

    private static Vector2? PointIn(GameEngine engine, SceneObject element, Random random)
    {
        var rect = element.GetComponent<UiRect>();
        if (rect is null)
        {
            return null;
        }
        var r = rect.GetCanvasRect();
        var p = new Vector2(r.X + r.Width * (0.1f + 0.8f * random.NextSingle()), r.Y + r.Height * (0.1f + 0.8f * random.NextSingle()));
        return UiSystem.Of(engine).CanvasToScreen(p);
    }

    /// <summary>What is wrong with the saved state now, or none.</summary>
    private static string? Broken(GameEngine engine)
    {
        if (GlobalDataScript.CoinCount is < 0 or > GlobalDataScript.COIN_MAX)
        {
            return $"CoinCount {GlobalDataScript.CoinCount}";
        }
        if (GlobalDataScript.StarCount is < 0 or > GlobalDataScript.STAR_MAX)
        {
            return $"StarCount {GlobalDataScript.StarCount}";
        }
        if (GlobalDataScript.GameProgress is < 0 or > GlobalDataScript.PROGRESS_MAX)
        {
            return $"GameProgress {GlobalDataScript.GameProgress}";
        }
        if (GlobalDataScript.NowLevel < 1)
        {
            return $"NowLevel {GlobalDataScript.NowLevel}";
        }
        if (GlobalDataScript.ItemObjList.Count == 0 || Drawing(engine))
        {
            return null;
        }
        var selected = GlobalDataScript.GetSelectItemObj();
        return selected is { GetFlg: ItemObjScript.GET_FLG_TRUE } ? null : $"selected skin {GlobalDataScript.SelectItemKeyName} is not owned";
    }

    private static bool Drawing(GameEngine engine)
    {
        foreach (var o in engine.Objects)
        {
            if (!o.IsDestroyed && o.GetComponent<ItemGachaScript>() is { AnimMode: not ItemGachaScript.ANIME_IDLE })
            {
                return true;
            }
        }
        return false;
    }
}
