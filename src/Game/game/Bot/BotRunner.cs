using System.Globalization;
using Selvane;
using TiltRoom.Platform;

/// <summary>
/// Plays a level headless to its end, through the pointer only: the solver bot, its recording, and replays.
/// Exit codes: 0 clear, 1 failed, 2 bad input (a replay file that cannot be read, a stage with no template), 3 gave up.
/// </summary>
public static class BotRunner
{
    public const int ExitClear = 0;
    public const int ExitFailed = 1;
    public const int ExitBadInput = 2;
    public const int ExitGaveUp = 3;

    // A minute of reward screens is more than any player needs to get back to a level.
    private const int ScreenFrames = 3600;

    /// <summary>The end of one run.</summary>
    public readonly record struct Result(int ExitCode, int Stage, string Outcome, double Seconds, ulong StateHash, long Frames, int Squashes);

    public const float MinJitterFrame = 0.008f;
    public const float MaxJitterFrame = 0.033f;

    public static int Run(BotOptions options) => Play(options).ExitCode;

    public static Result Play(BotOptions options)
    {
        var output = options.Output ?? Console.Out;
        ReplayFile? replay = null;
        if (options.ReplayPath is not null)
        {
            replay = ReplayFile.Load(options.ReplayPath, out var error);
            if (replay is null)
            {
                output.WriteLine($"replay: {error}");
                return new Result(ExitBadInput, 0, "", 0, 0, 0, 0);
            }
        }
        int? stage = replay is not null ? replay.Stage : options.Stage;
        var saved = replay is null ? options.DataDirectory : null;
        var engine = TiltRoomApp.Create(new GameOptions { Seed = replay?.Seed ?? options.Seed, DataDirectory = saved, WriteObserver = options.WriteObserver, StageFile = options.StageFile });
        var seed = engine.Random.Seed;
        if (StageFileWatcher.Of(engine)?.Error is not null)
        {
            // Said by the watcher already; playing the numbered stages instead would prove nothing about the file.
            output.WriteLine("bot: the stage file failed its check; the bot plays no numbered stage in its place");
            engine.Shutdown();
            return new Result(ExitBadInput, 0, "", 0, 0, 0, 0);
        }
        var stages = StageTemplates.Count(engine.Resources);
        if (stage is int wrong && (wrong < 1 || wrong > stages))
        {
            (options.Error ?? Console.Error).WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"TiltRoom: --stage takes a stage from 1 to {stages}, not {wrong} (see --help)"));
            engine.Shutdown();
            return new Result(ExitBadInput, 0, "", 0, 0, 0, 0);
        }
        if (stage is int s)
        {
            AppState.StartOnStage(engine, s);
        }
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var host = new HeadlessHost(engine);
        if (saved is not null && !RewardScreenWalker.InPlay(engine) && !new RewardScreenWalker(host, seed).WalkToPlay(ScreenFrames))
        {
            output.WriteLine($"bot: the saved game did not lead to a level (scene {engine.SceneName})");
            engine.Shutdown();
            return new Result(ExitGaveUp, GlobalDataScript.StageNum, "GaveUp", 0, 0, host.Frame, 0);
        }
        if (options.JitterSeed is int jitter)
        {
            var random = new Random(jitter);
            host.FrameTimes = () => MinJitterFrame + (float)random.NextDouble() * (MaxJitterFrame - MinJitterFrame);
        }
        var record = options.RecordPath is null || replay is not null ? null : new ReplayFile { Seed = seed, Stage = GlobalDataScript.StageNum };
        if (record is not null)
        {
            host.PointerObserver = e => record.Events.Add(e);
        }
        // A replay never runs past the bot's own limit, whatever its file claims.
        var maxFrames = options.JitterSeed is null ? (long)Math.Ceiling(options.MaxSeconds / host.FrameDelta) : long.MaxValue;
        if (replay is not null)
        {
            maxFrames = Math.Min(maxFrames, replay.Frames);
        }
        IPilot? pilot = null;
        if (replay is not null)
        {
            host.Script(replay.Events);
        }
        else if (options.Kind == BotKind.Person)
        {
            pilot = PersonPilot.ForStage(engine, host, seed, options.Reaction, options.AimError);
        }
        else
        {
            pilot = BotPilot.ForStage(engine, host, options.Careless);
        }

        var started = engine.Time.Now;
        while (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && host.Frame < maxFrames && engine.Time.Now - started < options.MaxSeconds && !engine.QuitRequested)
        {
            pilot?.Drive();
            host.Step();
        }
        var seconds = engine.Time.Now - started;
        var mode = GlobalDataScript.GameMode;
        var (code, outcome) = mode switch
        {
            GlobalDataScript.E_GAME_MODE.PLAY => (ExitGaveUp, "GaveUp"),
            GlobalDataScript.E_GAME_MODE.FAILED => (ExitFailed, "Failed"),
            _ => (ExitClear, "Clear"),
        };
        var hash = StateHash(engine);
        var squashes = engine.Find("Player")?.GetComponent<PlayerControllScript>()?.CrushCount ?? 0;
        var label = replay is null ? "bot" : "replay";
        var number = GlobalDataScript.StageNum;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: stage {number} {outcome} {seconds:0.00}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: state hash {hash:x16}"));
        if (record is not null)
        {
            record.Frames = host.Frame;
            try
            {
                record.Save(options.RecordPath!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"bot: cannot write {options.RecordPath}: {e.Message}");
            }
        }
        if (saved is not null && code == ExitClear)
        {
            BankClear(host);
        }
        engine.Shutdown();
        return new Result(code, number, outcome, seconds, hash, host.Frame, squashes);
    }

    /// <summary>
    /// A cleared level is banked as a player banks it: the result screen's button (the review prompt closed
    /// first), then the frames until the next level or a reward screen is under way.
    /// </summary>
    internal static void BankClear(HeadlessHost host)
    {
        var engine = host.Engine;
        // The drag that steered the player ends first, or the button's press is not a new one.
        host.Release();
        host.RunSeconds(0.5f);
        host.Tap(engine.FindComponent<GameModeControllerScript>()?.OpenReviewBox?.GetComponent<MsgboxScript>()?.ImgBtnCancel);
        if (!host.Tap(host.FindUi("BtnNext")))
        {
            host.Tap(host.FindUi("BtnClearBonusNoThanks"));
        }
        host.RunUntil(() => GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY || engine.SceneName != TiltRoomApp.FirstScene, 300);
    }

    /// <summary>FNV-1a over the names, positions and rotations of every live object, in scene order.</summary>
    public static ulong StateHash(GameEngine engine)
    {
        var h = 14695981039346656037UL;
        void Mix(uint v)
        {
            for (var i = 0; i < 4; i++)
            {
                h ^= (v >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }
            foreach (var c in o.Name)
            {
                Mix(c);
            }
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
            Mix(BitConverter.SingleToUInt32Bits(r.X));
            Mix(BitConverter.SingleToUInt32Bits(r.Y));
            Mix(BitConverter.SingleToUInt32Bits(r.Z));
            Mix(BitConverter.SingleToUInt32Bits(r.W));
        }
        return h;
    }
}
