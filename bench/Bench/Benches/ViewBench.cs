using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Selvane;
using TiltRoom.Desktop;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>
/// The room as a player sees it, in a real window: the solver bot plays every stage at uneven frame times (a
/// seeded 8 to 33 ms), every frame drawn by the game's own renderers, and the figures come from what was drawn:
/// how often the character is hidden, how much of the 3D view shows no scene, whether a tilt step stalled and
/// whether the character left the room.
/// </summary>
internal static unsafe class ViewBench
{
    private const double MaxSecondsPerStage = 120;
    private const float StallSeconds = 3f;

    // Targets of the room view.
    private const double HiddenTarget = 0.5, EmptyMeanTarget = 12, EmptyMaxTarget = 25, EndVisibleTarget = 95, EndSkyTarget = 10;

    // A person reacts in about half a second: the cue must show at least this long before a step.
    private const double CueLeadTarget = 0.6;

    public static int Run(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("view: needs an X display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        var seed = DrillKit.IntArg(args, "--seed", 1);
        var only = DrillKit.IntArg(args, "--stage", 0);
        Log.Writer = null;
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "view");
        var data = Directory.CreateTempSubdirectory("tiltroom-view-").FullName;
        var jitter = new Random(seed);
        var totals = new Figures();
        var scene = new SceneRenderer();
        var ui = new UiRenderer();
        var marker = new GoalMarker();
        try
        {
            foreach (var number in StageTemplates.Numbers(TiltRoomApp.Create(new GameOptions { DataDirectory = Path.Combine(data, "list") }).Resources))
            {
                if (only > 0 && number != only)
                {
                    continue;
                }
                string Play(string folder, double? squashAt)
                {
                    var engine = TiltRoomApp.Create(new GameOptions { Seed = seed, DataDirectory = Path.Combine(data, folder) });
                    AppState.StartOnStage(engine, number);
                    engine.LoadSceneNow(TiltRoomApp.FirstScene);
                    var layout = StageInfo.Current(engine)!;
                    UiRenderer.Prepare(engine);
                    var host = new HeadlessHost(engine, screenWidth: GetScreenWidth(), screenHeight: GetScreenHeight())
                    {
                        FrameTimes = () => (8f + 25f * jitter.NextSingle()) / 1000f,
                    };
                    var pilot = new BotPilot(engine, host, new NavField(layout));
                    var outcome = PlayStage(engine, host, pilot, layout, scene, ui, marker, totals, squashAt);
                    engine.Shutdown();
                    return outcome;
                }

                var name = number.ToString(CultureInfo.InvariantCulture);
                Console.WriteLine(FormattableString.Invariant($"stage={number} outcome={Play(name, null)}"));
                // The same stage lost: squashed twice a few seconds in, so every stage's failure sequence is seen too.
                Console.WriteLine(FormattableString.Invariant($"stage={number} squashed outcome={Play(name + "-lost", 2 + 4 * jitter.NextDouble())}"));
            }
        }
        finally
        {
            ui.Unload();
            scene.Unload();
            CloseWindow();
            Directory.Delete(data, recursive: true);
        }
        var hidden = Pct(totals.HiddenFrames, totals.PlayerFrames);
        var markerOver = Pct(totals.MarkerOverPlayerFrames, totals.PlayerFrames);
        var endVisible = totals.EndFrames == 0 ? 100 : Pct(totals.EndVisibleFrames, totals.EndFrames);
        var endSky = totals.EndFrames == 0 ? 0 : totals.EndSkySum / totals.EndFrames * 100;
        var emptyMean = totals.ViewFrames == 0 ? 0 : totals.EmptyShareSum / totals.ViewFrames * 100;
        Console.WriteLine(FormattableString.Invariant(
            $"frames={totals.ViewFrames} cue_lead_min_s={totals.CueLeadMin:F2} player_hidden_pct={hidden:F2} marker_over_player_pct={markerOver:F2} end_player_visible_pct={endVisible:F1} end_sky_pct={endSky:F1} empty_screen_pct={emptyMean:F2} empty_screen_max_pct={totals.EmptyShareMax * 100:F2} tilt_stalls={totals.Stalls} escapes={totals.Escapes} goal_marker_pct={Pct(totals.MarkerFrames, totals.PlayerFrames):F1}"));
        var faults = new List<string>();
        if (hidden > HiddenTarget) faults.Add($"player_hidden_pct {hidden:F2} > {HiddenTarget}");
        if (emptyMean > EmptyMeanTarget) faults.Add($"empty_screen_pct {emptyMean:F2} > {EmptyMeanTarget}");
        if (totals.EmptyShareMax * 100 > EmptyMaxTarget) faults.Add($"empty_screen_max_pct {totals.EmptyShareMax * 100:F2} > {EmptyMaxTarget}");
        if (markerOver > 0) faults.Add($"marker_over_player_pct {markerOver:F2} > 0");
        if (endVisible < EndVisibleTarget) faults.Add($"end_player_visible_pct {endVisible:F1} < {EndVisibleTarget}");
        if (endSky > EndSkyTarget) faults.Add($"end_sky_pct {endSky:F1} > {EndSkyTarget}");
        if (totals.CueLeadMin < CueLeadTarget) faults.Add($"cue_lead_min_s {totals.CueLeadMin:F2} < {CueLeadTarget}");
        if (totals.Stalls > 0) faults.Add($"{totals.Stalls} tilt stalls");
        if (totals.Escapes > 0) faults.Add($"{totals.Escapes} frames out of the room");
        foreach (var f in faults)
        {
            Console.Error.WriteLine($"view: {f}");
        }
        return faults.Count == 0 ? 0 : 1;
    }

    private sealed class Figures
    {
        public long ViewFrames, PlayerFrames, HiddenFrames, MarkerFrames, Escapes, Stalls;
        public double EmptyShareSum, EmptyShareMax;
        public long MarkerOverPlayerFrames, EndFrames, EndVisibleFrames;
        public double EndSkySum;

        /// <summary>The shortest time from a cue showing to its step starting, over every step after a rest.</summary>
        public double CueLeadMin = double.MaxValue;
    }

    private static string PlayStage(GameEngine engine, HeadlessHost host, BotPilot pilot, StageLayout room, SceneRenderer scene, UiRenderer ui, GoalMarker marker, Figures totals, double? squashAt)
    {
        var start = engine.Time.Now;
        var player = engine.Find("Player")!;
        var script = player.GetComponent<PlayerControllScript>()!;
        var stage = player.Parent!;
        var mover = stage.GetComponent<StageMoverScript>()!;
        var order = mover.OrderNum;
        var turning = true;
        var stepStart = start;
        var stalled = false;
        var cue = stage.GetComponent<TiltCueScript>();
        double? cueAt = null;
        var rested = false;
        var endFrames = totals.EndFrames;
        var endVisible = totals.EndVisibleFrames;
        var squashes = 0;
        while (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && engine.Time.Now - start < MaxSecondsPerStage && !WindowShouldClose())
        {
            // The second squash waits for the first one's blink to end, as one reported during it would not count.
            if (squashAt is double at && squashes < 2 && !script.ClearFlg && engine.Time.Now - start >= at && script.CrushPeformance == PlayerControllScript.CRUSH_TYPE.NO_CRUSH)
            {
                // Each of the three kinds in turn; the second squash ends the level.
                SquashReport.Send(script, (GlobalDataScript.StageNum + squashes) % 3, squashes.ToString(CultureInfo.InvariantCulture));
                squashes++;
            }
            pilot.Drive();
            host.Step();

            BeginDrawing();
            scene.Draw(engine);
            totals.EmptyShareSum += EmptyShare(engine, out var share);
            totals.EmptyShareMax = Math.Max(totals.EmptyShareMax, share);
            totals.ViewFrames++;
            marker.Draw(engine, scene);
            ui.Draw(engine);
            EndDrawing();

            var now = engine.Time.Now;
            var samples = OccluderFader.SampleOffsets.Length;
            if (!script.ClearFlg && !script.FailedFlg)
            {
                totals.PlayerFrames++;
                // What the player sees: covered by the room drawn opaque, or by the marker drawn over it all.
                var covered = Math.Min(samples, scene.Fader.HiddenSamples + UnderMarker(player, scene, marker));
                totals.HiddenFrames += covered * 2 > samples ? 1 : 0;
                totals.MarkerFrames += marker.Shown ? 1 : 0;
                totals.MarkerOverPlayerFrames += marker.Shown && Overlaps(marker.Position, GoalMarker.Reach, GoalMarker.CharacterBox(player, scene.LastFrame)) ? 1 : 0;
                totals.Escapes += RoomBounds.Escaped(room, stage.Transform.InverseTransformPoint(player.Transform.Position)) ? 1 : 0;
            }
            else
            {
                // The goal or the failure sequence: the character should stay in the picture, and little sky.
                totals.EndFrames++;
                totals.EndVisibleFrames += (samples - OffScreenOrHidden(player, scene)) * 2 > samples ? 1 : 0;
                totals.EndSkySum += share;
            }
            // A step is due to end once it has turned its largest angle; three seconds past that it has stalled.
            if (mover.OrderNum != order)
            {
                order = mover.OrderNum;
                turning = false;
                stalled = false;
            }
            else if (!turning && mover.IntervalCount >= mover.AngleInterval)
            {
                turning = true;
                stepStart = now;
                // The step after a rest: how long ago its cue came up (none shown: no lead at all). The wrap from the
                // last step to the first rests not at all, and has no cue to time.
                if (rested)
                {
                    totals.CueLeadMin = Math.Min(totals.CueLeadMin, cueAt is double shown ? now - shown : 0);
                }
                rested = false;
            }
            rested |= mover.IntervalCount < mover.AngleInterval;
            if (cue is { Cueing: true } && !turning)
            {
                cueAt ??= now;
            }
            else
            {
                cueAt = null;
            }
            if (turning && !stalled && !mover.StopFlg && now - stepStart > 2 * mover.RoomAngle / mover.RotSpeed + StallSeconds)
            {
                stalled = true;
                totals.Stalls++;
            }
        }
        var seconds = engine.Time.Now - start;
        var mode = GlobalDataScript.GameMode;
        var ends = totals.EndFrames - endFrames;
        return FormattableString.Invariant($"{(mode == GlobalDataScript.E_GAME_MODE.PLAY ? "GaveUp" : mode == GlobalDataScript.E_GAME_MODE.FAILED ? "Failed" : "Clear")} seconds={seconds:F1} end_player_visible_pct={(ends == 0 ? 100 : Pct(totals.EndVisibleFrames - endVisible, ends)):F1}");
    }

    /// <summary>Share of the 3D view's pixels left at the background colour: no scene geometry drawn there.</summary>
    private static double EmptyShare(GameEngine engine, out double share)
    {
        Rlgl.DrawRenderBatchActive();
        var background = SceneRenderer.ToRaylib(Platform.Camera.Main(engine)?.Background ?? Platform.Color.Black);
        var image = LoadImageFromScreen();
        try
        {
            var pixels = (Raylib_cs.Color*)image.Data;
            var count = image.Width * image.Height;
            var empty = 0;
            for (var i = 0; i < count; i++)
            {
                var p = pixels[i];
                if (p.R == background.R && p.G == background.G && p.B == background.B)
                {
                    empty++;
                }
            }
            share = count == 0 ? 0 : empty / (double)count;
            return share;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The character's sample points the goal marker covers this frame.</summary>
    private static int UnderMarker(SceneObject player, SceneRenderer scene, GoalMarker marker)
    {
        if (!marker.Shown)
        {
            return 0;
        }
        var n = 0;
        foreach (var p in SamplePixels(player, scene))
        {
            n += p is { } at && Math.Abs(at.X - marker.Position.X) <= GoalMarker.Reach && Math.Abs(at.Y - marker.Position.Y) <= GoalMarker.Reach ? 1 : 0;
        }
        return n;
    }

    /// <summary>The character's sample points that are outside the window or behind something opaque.</summary>
    private static int OffScreenOrHidden(SceneObject player, SceneRenderer scene)
    {
        var frame = scene.LastFrame;
        var off = 0;
        foreach (var p in SamplePixels(player, scene))
        {
            off += p is { } at && at.X >= 0 && at.Y >= 0 && at.X < frame.Width && at.Y < frame.Height ? 0 : 1;
        }
        return Math.Min(OccluderFader.SampleOffsets.Length, off + scene.Fader.HiddenSamples);
    }

    private static IEnumerable<Vector2?> SamplePixels(SceneObject player, SceneRenderer scene)
    {
        var t = player.Transform;
        var scaleY = MathF.Max(t.LossyScale.Y, 0.1f);
        foreach (var o in OccluderFader.SampleOffsets)
        {
            var world = t.Position + t.Right * o.X + Vector3.UnitY * (o.Y * scaleY);
            yield return scene.LastFrame.ToScreen(world, out var pixel) ? pixel : null;
        }
    }

    private static bool Overlaps(Vector2 at, float half, (Vector2 Min, Vector2 Max) box) =>
        at.X + half > box.Min.X && at.X - half < box.Max.X && at.Y + half > box.Min.Y && at.Y - half < box.Max.Y;

    private static double Pct(long part, long whole) => whole == 0 ? 0 : part * 100.0 / whole;
}
