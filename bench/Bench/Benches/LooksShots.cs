using System.Globalization;
using System.Numerics;
using Selvane;
using TiltRoom.Desktop;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Stills to look at, drawn by the real window: stages at their start, and each skin close up in its run,
/// stand and victory poses (the run at several moments of its cycle). Writes PNGs to --out DIR (out/looks).
/// </summary>
internal static class LooksShots
{
    /// <summary>The first five rooms and the first with a trolley and with a bookcase.</summary>
    private static readonly int[] Stages = [1, 2, 3, 4, 5, 8, 9];

    /// <summary>Rooms held at full tilt on both axes, where the most of the surroundings shows.</summary>
    private static readonly int[] TiltStages = [1, 5, 9, 12, 18];

    public static int Run(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("looks: needs an X display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        var i = Array.IndexOf(args, "--out");
        var dir = Path.GetFullPath(i >= 0 && i + 1 < args.Length ? args[i + 1] : Path.Combine("out", "looks"));
        Directory.CreateDirectory(dir);
        var shots = 0;
        foreach (var stage in Stages)
        {
            shots += Shot(dir, $"stage{stage}", stage, 1, null, 0f, 90);
        }
        foreach (var stage in TiltStages)
        {
            shots += Shot(dir, $"tilt{stage}", stage, 1, null, 0f, 90, tilt: true);
        }
        shots += Shot(dir, "goal", 3, 1, null, 0f, 150, goal: true);
        shots += Shot(dir, "clear-panel", 3, 3, null, 0f, 150, GlobalDataScript.E_GAME_MODE.CLEAR);
        shots += Shot(dir, "bonus-panel", 5, 4, null, 0f, 150, GlobalDataScript.E_GAME_MODE.BONUS_CLEAR);
        shots += Shot(dir, "failed-panel", 2, 5, null, 0f, 330, GlobalDataScript.E_GAME_MODE.FAILED);
        for (var skin = 1; skin <= 5; skin++)
        {
            foreach (var (state, at) in new[] { ("Run", 0.1f), ("Run", 0.3f), ("Stand", 0f), ("Victory", 0.05f) })
            {
                shots += Shot(dir, FormattableString.Invariant($"skin{skin}-{state.ToLowerInvariant()}-{at:0.0}"), 1, skin, state, at, 40);
            }
        }
        Console.WriteLine($"shots={shots} dir={dir}");
        return shots == Stages.Length + TiltStages.Length + 24 ? 0 : 1;
    }

    private static int Shot(string dir, string name, int stage, int skin, string? state, float at, int frames, GlobalDataScript.E_GAME_MODE? mode = null, bool tilt = false, bool goal = false)
    {
        Log.Writer = null;
        var data = Directory.CreateTempSubdirectory("tiltroom-looks-").FullName;
        try
        {
            var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = data, Seed = 1 });
            engine.Prefs.SetInt(SavedKeys.NowLevel, stage);
            engine.Prefs.SetInt(SavedKeys.StageNum, stage);
            engine.Prefs.SetInt(SavedKeys.TutorialFlg, 1);
            var key = SavedKeys.ItemObj(skin);
            engine.Prefs.SetString(SavedKeys.SelectObj, key);
            engine.Prefs.SetInt(key, ItemObjScript.GET_FLG_TRUE);
            GlobalDataScript.ResetState();
            engine.LoadSceneNow(TiltRoomApp.FirstScene);
            if (state is not null)
            {
                engine.CreateObject("CloseUp").AddComponent(new CloseUp { State = state, At = at, Frames = frames });
            }
            if (tilt || goal)
            {
                engine.CreateObject("Pose").AddComponent(new Pose { Tilt = tilt, Goal = goal });
            }
            if (mode is { } m)
            {
                engine.CreateObject("Result").AddComponent(new Result { Mode = m, At = frames / 3 });
            }
            var png = Path.Combine(dir, name + ".png");
            var code = new DesktopHost(engine, new DesktopOptions { Frames = frames, Screenshot = png, Mute = true }) { FixedFrameDelta = 1f / 60f }.Run();
            return code == 0 && File.Exists(png) ? 1 : 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Ends the level in the chosen mode with a few coins and stars earned, as the level end would.</summary>
    private sealed class Result : SceneScript
    {
        public GlobalDataScript.E_GAME_MODE Mode;
        public int At;
        private int _frame;

        protected internal override void FrameTick()
        {
            ++_frame;
            if (Mode == GlobalDataScript.E_GAME_MODE.FAILED)
            {
                // Lost as in play: squashed from the sides twice, the blink of the first run out between, so the
                // failure camera and the flattened figure are what the panel sits over.
                if ((_frame == 30 || _frame == 150) && Engine.FindComponent<PlayerControllScript>() is { } player)
                {
                    SquashReport.Send(player, 0, _frame.ToString(CultureInfo.InvariantCulture));
                }
                GlobalDataScript.TempCoin = 6;
                return;
            }
            if (_frame == At)
            {
                GlobalDataScript.TempCoin = 6;
                GlobalDataScript.TempStar = 2;
                GlobalDataScript.GameMode = Mode;
            }
        }
    }

    /// <summary>Holds the room at its full tilt on both axes, or walks the character onto the goal for the goal view.</summary>
    private sealed class Pose : SceneScript
    {
        public bool Tilt;
        public bool Goal;
        private int _frame;

        protected internal override void FrameTick()
        {
            if (Engine.FindComponent<StageMoverScript>() is not { } mover || Engine.FindComponent<PlayerControllScript>() is not { } player)
            {
                return;
            }
            _frame++;
            if (Tilt)
            {
                mover.StopFlg = true;
                mover.Transform.Rotation = MathUtil.FromEuler(new Vector3(-mover.RoomAngle, 0f, mover.RoomAngle));
            }
            if (Goal && _frame == 20 && Engine.FindWithTag("Finish") is { } finish)
            {
                player.Transform.Position = finish.Transform.Position + Vector3.UnitY * 0.2f;
            }
        }
    }

    /// <summary>Holds the figure in one pose at a chosen moment and brings the camera up to its face.</summary>
    private sealed class CloseUp : SceneScript
    {
        public string State = "Run";
        public float At;
        public int Frames;
        private int _frame;

        protected internal override void FrameTick()
        {
            var player = Engine.FindComponent<PlayerControllScript>();
            var camera = Engine.FindComponent<Platform.Camera>();
            if (player?.PlayerAnime is not { } anime || camera is null)
            {
                return;
            }
            // Started so that the last frame falls on the chosen moment of the state.
            if (++_frame == Frames - (int)(At * 60f) - 1)
            {
                anime.Play("");
                anime.Play(State);
            }
            var p = player.Transform.Position;
            var t = camera.Transform;
            t.Position = p + new Vector3(1.8f, 1.7f, 3.2f);
            t.Rotation = LookAt(p + new Vector3(0f, 0.8f, 0f) - t.Position);
        }

        private static Quaternion LookAt(Vector3 forward)
        {
            var f = Vector3.Normalize(forward);
            var yaw = MathF.Atan2(f.X, f.Z);
            var pitch = -MathF.Asin(f.Y);
            return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        }
    }
}
