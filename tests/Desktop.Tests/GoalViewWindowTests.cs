/*
 * Plays stages, draws them in a real window and judges the picture by counts over many frames or
 * by the pixels of a screenshot. Most tests go through Drawn, which steps the game, draws, then
 * calls back; the callback moves the character or counts what Seen reports, and a move made there
 * shows from the next frame on. The portrait test instead plays to the failed state with no window
 * and then has DesktopHost draw it. Lost levels are forced by calling Squash twice with time
 * between.
 */
using System.Numerics;
using Raylib_cs;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>Real frames of a level, its end and its goal marker, drawn by the game's renderer.</summary>
public sealed class GoalViewWindowTests
{
    /// <summary>In one window, runs <paramref name="frames"/> drawn frames of each stage (or stage file) asked for, calling <paramref name="each"/> after each frame.</summary>
    private static void Drawn(IEnumerable<(int Stage, string? File)> runs, Action<int, GameEngine, SceneRenderer, GoalMarker, int> each, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "goal view");
        var scene = new SceneRenderer();
        var marker = new GoalMarker();
        try
        {
            foreach (var (stage, file) in runs)
            {
                // Each run gets an engine of its own, shut down before the next, while the window,
                // renderer and marker are shared by the whole sequence.
                var engine = TiltRoomApp.Create(new GameOptions { Seed = 1, StageFile = file });
                AppState.StartOnStage(engine, stage);
                engine.LoadSceneNow(TiltRoomApp.FirstScene);
                var host = new HeadlessHost(engine, screenWidth: Raylib.GetScreenWidth(), screenHeight: Raylib.GetScreenHeight());
                for (var i = 0; i < frames; i++)
                {
                    host.Step();
                    Raylib.BeginDrawing();
                    scene.Draw(engine);
                    marker.Draw(engine, scene);
                    Raylib.EndDrawing();
                    each(stage, engine, scene, marker, i);
                }
                engine.Shutdown();
            }
        }
        finally
        {
            // Unloaded while the window is still open, because CloseWindow ends the graphics
            // context that raylib's resources belong to.
            scene.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>How many of the character's sample points are in the window and not behind anything opaque.</summary>
    private static int Seen(SceneObject player, SceneRenderer scene)
    {
        var t = player.Transform;
        var frame = scene.LastFrame;
        var seen = 0;
        foreach (var o in OccluderFader.SampleOffsets)
        {
            // Heights shrink with the character's Y scale but not below a tenth: at scale 0.05 an
            // offset of 1 is sampled 0.1 above the position, so a flattened figure keeps some
            // spread.
            var world = t.Position + t.Right * o.X + Vector3.UnitY * (o.Y * MathF.Max(t.LossyScale.Y, 0.1f));
            seen += frame.ToScreen(world, out var p) && p.X >= 0 && p.Y >= 0 && p.X < frame.Width && p.Y < frame.Height ? 1 : 0;
        }
        // The hidden count comes from the fader, not from this loop, so the difference is floored:
        // 3 points in the window and 5 hidden give 0, not -2.
        return Math.Max(0, seen - scene.Fader.HiddenSamples);
    }

    [DisplayFact]
    public void Every_stage_goal_view_keeps_the_character_in_the_picture_to_the_end()
    {
        var engine0 = TiltRoomApp.Create(new GameOptions());
        var stages = StageTemplates.Numbers(engine0.Resources);
        engine0.Shutdown();
        // Indexed by stage number, not by position in the list, hence the highest number plus one.
        var ends = new int[stages.Max() + 1];
        var shown = new int[stages.Max() + 1];
        Drawn(stages.Select(n => (n, (string?)null)), (n, engine, scene, _, i) =>
            {
                var player = engine.Find("Player");
                if (player is null)
                {
                    return;
                }
                // The character is placed once; from then on the game runs by itself to the end of
                // the stage.
                if (i == 5 && engine.FindWithTag("Finish") is { } goal)
                {
                    // Onto the pad's near corner, the farthest from the middle of the goal view a run can end: on the
                    // side the goal camera is set over, where a stage's runs arrive (the right one when it is centred).
                    var side = StageInfo.Current(engine) is { GoalCamera.X: < 0f } ? -1f : 1f;
                    // Measured in the goal's own space, a little outside the pad; TransformPoint
                    // then carries it to the world, so it follows where the goal stands and how it
                    // is turned.
                    var corner = new Vector3(side * (StageBuilder.GoalPad.X / 2f + 0.3f), 0.3f, -StageBuilder.GoalPad.Y / 2f - 0.2f);
                    player.Transform.Position = goal.Transform.TransformPoint(corner);
                }
                // Only frames after the goal is reached and before the mode leaves PLAY are
                // judged.
                if (player.GetComponent<PlayerControllScript>() is { ClearFlg: true } && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY)
                {
                    ends[n]++;
                    // More than half of the sample points must be seen: of 9 points, 5 would count
                    // as shown and 4 would not.
                    shown[n] += Seen(player, scene) * 2 > OccluderFader.SampleOffsets.Length ? 1 : 0;
                }
            }, 170);
        // The floor of 60 frames makes a stage whose end never comes fail, where 0 of 0 would pass
        // the ratio alone. Of 100 judged frames, 95 must show the character.
        var faults = stages.Where(n => ends[n] < 60 || shown[n] < ends[n] * 0.95).Select(n => $"stage {n}: the character was in the goal view in {shown[n]} of {ends[n]} frames");
        Assert.Empty(faults);
    }

    [DisplayFact]
    public void The_goal_marker_steps_aside_from_the_character_by_a_wall_that_hides_the_goal()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "GoalBehindWall.json");
        int shownNear = 0, over = 0;
        Drawn([(1, file)], (_, engine, scene, marker, i) =>
        {
            var player = engine.Find("Player")!;
            // Put back after each frame, so the game's own movement cannot carry the character
            // away from the wall.
            if (i >= 5)
            {
                // Standing just short of the wall that hides the goal, where the marker would sit on the character's head.
                player.Transform.Position = new Vector3(0f, 0.05f, 3.6f);
            }
            // Judging starts 25 frames after the character is first placed.
            if (i >= 30 && marker.Shown)
            {
                shownNear++;
                var box = GoalMarker.CharacterBox(player, scene.LastFrame);
                var r = GoalMarker.Reach;
                var m = marker.Position;
                // The marker counts as a square reaching r each way, and it overlaps only when
                // both axes do. Touching edges are allowed: a marker at X 100 with reach 20 does
                // not overlap a box that starts at 120.
                over += m.X + r > box.Min.X && m.X - r < box.Max.X && m.Y + r > box.Min.Y && m.Y - r < box.Max.Y ? 1 : 0;
            }
        }, 60);
        // Without this check a marker that never appears would pass with no overlaps.
        Assert.True(shownNear > 0, "the marker never showed for the hidden goal");
        Assert.Equal(0, over);
    }

    [DisplayFact]
    public void A_room_wall_between_the_camera_and_the_character_fades_and_hides_none_of_it()
    {
        float alpha = 1f;
        // Starting at -1 makes the final check for 0 fail unless frame 40 really was measured.
        int covered = 0, hidden = -1;
        Drawn([(1, null)], (_, engine, scene, _, i) =>
        {
            var player = engine.Find("Player")!;
            var stage = player.Parent!;
            // A level room held flat, the character just past its inner wall, which the camera behind and above
            // looks over at the character's legs.
            stage.GetComponent<StageMoverScript>()!.StopFlg = true;
            // The stop flag and the level rotation are set again after each frame, so the wall
            // stays in the same place relative to the camera's view of the character.
            stage.Transform.Rotation = Quaternion.Identity;
            player.Transform.Position = new Vector3(-1.5f, 0.05f, 0.5f);
            // With 41 frames the index runs from 0 to 40, so this is the last one.
            if (i == 40)
            {
                alpha = scene.Fader.AlphaOf(stage.FindChild("WallA")!);
                covered = scene.Fader.CoveredSamples;
                hidden = scene.Fader.HiddenSamples;
            }
        }, 41);
        Assert.True(covered > 0, "the wall did not stand between the camera and the character");
        // An exact match, so the fade must have finished by the measured frame, not merely begun.
        Assert.Equal(OccluderFader.FadedAlpha, alpha);
        Assert.Equal(0, hidden);
    }

    /// <summary>Two squashes of one kind as the hit judges report them, the blink of the first let run out between: the level is lost.</summary>
    private static void Squash(PlayerControllScript player, string first, string second, int count)
    {
        // The flag is down for the first report and up for the second. The count goes into both
        // names, so two squashes in one run report different objects.
        player.ObstacleFlg = false;
        player.AddObj(first, "Wall" + count);
        player.ObstacleFlg = true;
        player.AddObj(second, "Block" + count);
    }

    [DisplayFact]
    public void The_failure_view_ends_on_the_flattened_character_in_the_picture()
    {
        // Paired with the stages by index: stage 1 gets the first pair, stage 7 the second and
        // stage 18 the third.
        var kinds = new[] { ("Box1", "Box2"), ("Box3", "Box4"), ("Box5", "Box5") };
        var stages = new[] { 1, 7, 18 };
        var ends = new int[stages.Length];
        var shown = new int[stages.Length];
        var failed = new bool[stages.Length];
        Drawn(stages.Select(n => (n, (string?)null)), (n, engine, scene, _, i) =>
        {
            var k = Array.IndexOf(stages, n);
            var player = engine.Find("Player")!;
            var script = player.GetComponent<PlayerControllScript>()!;
            var (first, second) = kinds[k];
            // The second squash comes 130 frames after the first and leaves 140 of the 300 frames
            // in which to fail and gather the 60 judged frames required below.
            if (i == 30 || i == 160)
            {
                Squash(script, first, second, i);
            }
            if (script.FailedFlg)
            {
                failed[k] = true;
                ends[k]++;
                shown[k] += Seen(player, scene) * 2 > OccluderFader.SampleOffsets.Length ? 1 : 0;
            }
        }, 300);
        Assert.All(failed, Assert.True);
        var faults = stages.Select((n, k) => (n, k)).Where(s => ends[s.k] < 60 || shown[s.k] < ends[s.k] * 0.95).Select(s => $"stage {s.n}: the character was in the failure view in {shown[s.k]} of {ends[s.k]} frames");
        Assert.Empty(faults);
    }

    [DisplayTheory]
    [InlineData("Box1", "Box2")]
    [InlineData("Box3", "Box4")]
    [InlineData("Box5", "Box5")]
    public void The_failed_panel_portrait_shows_the_face_of_the_flattened_character(string first, string second)
    {
        // The first skin: a light face with two black eyes on its front.
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 1, Language = "en" });
        AppState.StartOnStage(engine, 1);
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var host = new HeadlessHost(engine, screenWidth: DesktopHost.DefaultWidth, screenHeight: DesktopHost.DefaultHeight);
        host.RunFrames(10);
        var script = engine.FindComponent<PlayerControllScript>()!;
        Squash(script, first, second, 1);
        host.RunFrames(120);
        Squash(script, first, second, 2);
        // Capped at 600 steps, so a level that is not lost ends at the assertion below instead of
        // looping forever.
        for (var i = 0; i < 600 && GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.FAILED; i++)
        {
            host.Step();
        }
        Assert.Equal(GlobalDataScript.E_GAME_MODE.FAILED, GlobalDataScript.GameMode);
        host.RunFrames(3);
        // Read before the window opens; the rectangle fits the screenshot because the headless
        // host was given the same default size.
        var badge = UiLayoutReader.ToScreen(UiSystem.Of(engine), host.FindUi("GameFailedUI")!.FindChild("Portrait")!.GetComponent<UiRect>()!.GetCanvasBounds(), DesktopHost.DefaultHeight);
        var png = Path.Combine(Directory.CreateTempSubdirectory("tiltroom-portrait-").FullName, "failed.png");
        Assert.Equal(0, new DesktopHost(engine, new DesktopOptions { Frames = 2, Screenshot = png, Mute = true }).Run());
        var image = Raylib.LoadImage(png);
        int face = 0, eyes = 0;
        try
        {
            // The upper part of the badge, above the shoes.
            for (var y = (int)badge.Y; y < (int)(badge.Y + badge.Height * 0.6f); y++)
            {
                for (var x = (int)badge.X; x < (int)(badge.X + badge.Width); x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // A face pixel is light and warm: (230, 190, 160) counts, as red leads blue by
                    // 70, while the grey (200, 200, 200) has no such lead and does not.
                    face += c.R > 190 && c.G is > 140 and < 235 && c.B is > 100 and < 205 && c.R - c.B > 35 ? 1 : 0;
                    // Judged by the brightest channel, so (30, 30, 30) counts as black but a dark
                    // blue of (0, 0, 40) does not.
                    eyes += Math.Max(c.R, Math.Max(c.G, c.B)) < 35 ? 1 : 0;
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            Directory.Delete(Path.GetDirectoryName(png)!, recursive: true);
        }
        // The face limit grows with the area scanned: a badge of 100 by 100 has 6000 pixels
        // scanned and needs more than about 72. The eye limit is a fixed count.
        var area = badge.Width * badge.Height * 0.6f;
        Assert.True(face > area * 0.012f, $"{face} face pixels in the badge");
        Assert.True(eyes > 6, $"{eyes} eye pixels in the badge");
    }
}
