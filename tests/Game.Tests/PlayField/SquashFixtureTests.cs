/*
 * Squeezes the player between two walls that the test moves itself, and checks the squash count,
 * the blink, the failure, the HUD marks and the hit effect. Start replaces the Stage1 template
 * with a small flat room and loads the scene; Close then slides both walls towards or away from
 * the player, a frame at a time. Contacts thus come from real colliders, apart from one test that
 * enters them by hand to start a blink. The first squeeze costs a mark and blinks, and the second
 * fails the level.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

/// <summary>A flat room where two kinematic walls slide in on the player from both sides along x.</summary>
public sealed class SquashFixtureTests
{
    private const float Far = 3f;
    /// <summary>
    /// Distance from the player's centre to a wall's inner face. At 0.45 the wall reaches a judge
    /// but not the body, which a face at 0.35 does touch.
    /// </summary>
    private const float Near = 0.45f;

    private static TestGame Start()
    {
        var g = TestGame.Create();
        // Has to be registered before the scene loads, since the load builds the stage from this
        // template.
        g.Engine.Resources.RegisterTemplate("Prefab/Level/Stage1", e =>
        {
            var root = e.CreateObject("Stage1");
            // A room that does not tilt: the steps end at once and rest for long.
            root.AddComponent(new StageMoverScript { RoomAngle = 0f, AngleInterval = 10f });
            // Centred at -0.5 and 1 thick, the floor has its top at 0; the respawn point lies just
            // above it.
            var floor = root.CreateChild("Floor", new Vector3(0f, -0.5f, 0f));
            floor.Tag = "Floor";
            floor.AddComponent(new BoxCollider { Size = new Vector3(12f, 1f, 12f) });
            foreach (var (name, x) in new[] { ("PressL", -Far), ("PressR", Far) })
            {
                var wall = root.CreateChild(name, new Vector3(x, 1f, 0f));
                wall.Tag = "Obstacle";
                // Kinematic walls go where the test puts them and are not pushed back by the
                // player.
                wall.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
                wall.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2f, 3f) });
            }
            var respawn = root.CreateChild("Respawn", new Vector3(0f, 0.05f, 0f));
            respawn.Tag = "Respawn";
            return root;
        });
        g.Engine.LoadSceneNow("GameMain");
        // Lets the player settle on the floor before a test reads its position.
        g.Frames(20);
        return g;
    }

    /// <summary>Slides both walls to <paramref name="gap"/> from the player's centre over <paramref name="seconds"/>.</summary>
    private static void Close(TestGame g, float gap, float seconds)
    {
        var stage = g.Stage();
        var l = stage.FindChild("PressL")!.Transform;
        var r = stage.FindChild("PressR")!.Transform;
        // Read once, so both walls aim at the same point even if the player is nudged on the way.
        var centre = g.Player().Transform.Position.X;
        // Counts 60 frames to the second, so 0.5 s makes 30 steps. Anything below 1/60 s gives 0
        // and the walls do not move.
        var frames = (int)(seconds * 60);
        var l0 = l.Position.X;
        var r0 = r.Position.X;
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            // The 0.2 is half the wall's thickness, so the gap is measured to its face. With the
            // centre at 0 and a gap of 0.45, the left wall ends at -0.65. Since t reaches exactly
            // 1 in the last step, no remainder is left.
            l.Position = l.Position with { X = l0 + (centre - gap - 0.2f - l0) * t };
            r.Position = r.Position with { X = r0 + (centre + gap + 0.2f - r0) * t };
            g.Frames(1);
        }
        g.Frames(2); // a physics step after the last move
    }

    [Fact]
    public void Walls_closing_in_squash_once_then_fail_the_level_on_the_second_squeeze()
    {
        var g = Start();
        var p = g.PlayerScript();
        var player = g.Player();

        Close(g, Near, 0.5f);
        Assert.Equal(1, p.CrushCount);
        Assert.Equal(PlayerControllScript.CRUSH_TYPE.CRUSH_HORIZONTAL, p.CrushPeformance);
        var blinkStart = g.Engine.Time.Now;
        Assert.True(g.Host.RunUntil(() => p.CrushPeformance == PlayerControllScript.CRUSH_TYPE.NO_CRUSH, 200));
        // The blink lasts between 1.5 and 1.7 s, after which the player is back at full scale.
        Assert.InRange(g.Engine.Time.Now - blinkStart, 1.5, 1.7);
        Assert.False(p.FailedFlg);
        Assert.Equal(Vector3.One, player.Transform.LocalScale);

        // The walls must leave first, so that closing them again makes new contacts and counts as
        // a second squeeze.
        Close(g, Far, 0.3f);
        g.Frames(5);
        Close(g, Near, 0.5f);
        Assert.True(p.FailedFlg);
        Assert.Equal(2, p.CrushCount);
        // The failed body stays flattened along x, the axis of the squeeze.
        Assert.Equal(0.1f, player.Transform.LocalScale.X);

        Assert.True(g.Host.RunUntil(() => p.PeformanceFlg, 300));
        var arrived = g.Engine.Time.Now;
        Assert.True(g.Host.RunUntil(() => GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.FAILED, 120));
        // The failed mode follows half a second after PeformanceFlg rises.
        Assert.InRange(g.Engine.Time.Now - arrived, 0.49, 0.52);
    }

    [Fact]
    public void The_hud_loses_one_mark_with_a_flash_at_the_first_squash()
    {
        var g = Start();
        var marks = g.Ui("SquashHud").GetComponent<UISquashScript>()!;
        var full = g.Engine.Resources.Load<Sprite>(UiSprites.HeartFull);
        Assert.All(marks.ImgMarks, m => Assert.Same(full, m!.Sprite));

        Close(g, Near, 0.5f);
        Assert.Equal(1, g.PlayerScript().CrushCount);
        Assert.True(marks.Flashing);
        Assert.Same(full, marks.ImgMarks[0]!.Sprite);
        // The mark at index 1 goes first; the one at index 0 is still full.
        Assert.NotSame(full, marks.ImgMarks[1]!.Sprite);
        g.Seconds(1.5f);
        Assert.False(marks.Flashing);
        // The flash ends, but the mark stays lost.
        Assert.NotSame(full, marks.ImgMarks[1]!.Sprite);
    }

    [Fact]
    public void Judges_report_only_in_play_and_an_obstacle_leaving_lowers_the_flag()
    {
        var g = Start();
        var p = g.PlayerScript();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
        Close(g, Near, 0.5f);
        Assert.Empty(p.HitMyList);
        Assert.False(p.ObstacleFlg);
        // The walls are moved out before play resumes, so the judges start without a contact.
        Close(g, Far, 0.3f);
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.PLAY;

        // One wall only: recorded, raised, lowered again when it leaves.
        var r = g.Stage().FindChild("PressR")!.Transform;
        var x = g.Player().Transform.Position.X;
        r.Position = r.Position with { X = x + Near + 0.2f };
        g.Frames(3);
        Assert.True(p.ObstacleFlg);
        // Box3 is the judge that meets a wall coming from the positive x side.
        Assert.Equal(["Box3"], p.HitMyList);
        Assert.Equal(["PressR"], p.HitOtherList);
        r.Position = r.Position with { X = x + Far };
        g.Frames(3);
        Assert.False(p.ObstacleFlg);
        Assert.Empty(p.HitMyList);
        // A wall on one side only is a contact, never a squash.
        Assert.Equal(0, p.CrushCount);
    }

    [Fact]
    public void A_bump_into_an_obstacle_shows_the_hit_effect_for_two_seconds_but_not_during_a_blink()
    {
        var g = Start();
        var p = g.PlayerScript();
        var r = g.Stage().FindChild("PressR")!.Transform;
        var x = g.Player().Transform.Position.X;
        int Effects() => g.Engine.Objects.Count(o => o.Name == "CrushEff" && !o.IsDestroyed);

        // Puts the face 0.35 from the centre, closer than Near does.
        r.Position = r.Position with { X = x + 0.55f }; // touches the body, not only the judge
        g.Frames(3);
        Assert.Equal(1, Effects());
        g.Seconds(2.1f);
        Assert.Equal(0, Effects());

        r.Position = r.Position with { X = x + Far };
        g.Frames(3);
        // Starts a blink without moving a wall: two contacts by hand make a squeeze.
        p.ObstacleFlg = false;
        p.AddObj("Box1", "Wall");
        p.ObstacleFlg = true;
        p.AddObj("Box2", "Block1");
        // Lifting the finger during the blink leaves the source sounding.
        g.Host.Press(270f, 480f);
        g.Frames(2);
        g.Host.Release();
        g.Frames(1);
        Assert.True(g.Player().GetComponent<AudioSource>()!.IsPlaying);
        // The same bump as before. Three frames stay well inside the blink, so a missing effect is
        // due to the blink and not to its end.
        r.Position = r.Position with { X = g.Player().Transform.Position.X + 0.55f };
        g.Frames(3);
        Assert.Equal(0, Effects());
    }
}
