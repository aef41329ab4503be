/*
 * Feeds judge reports to the player script by hand and checks which pairs count as a squash and
 * what a squash sets off. AddObj takes a judge name and the name of the touched object, kept in
 * HitMyList and HitOtherList, and RemoveObj takes them out again; CrushCount and CrushPeformance
 * show the outcome. The first squash blinks and the second fails the level. Reports during the
 * blink are ignored, so a test that needs a later squash waits it out first.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class CrushRuleTests
{
    /// <summary>One judge report: the obstacle flag as the last obstacle event left it, then the names.</summary>
    private static void Report(PlayerControllScript p, string judge, string other, bool obstacle = true)
    {
        // Set before AddObj, which tests for a squash only while the flag is raised.
        p.ObstacleFlg = obstacle;
        p.AddObj(judge, other);
    }

    /// <summary>
    /// Box1 with Box2 squashes around, Box3 with Box4 horizontally, and Box5 vertically, even when
    /// paired with itself. Order does not matter for Box3 and Box4: the blink test reports them the
    /// other way round.
    /// </summary>
    [Theory]
    [InlineData("Box1", "Box2", PlayerControllScript.CRUSH_TYPE.CRUSH_AROUND)]
    [InlineData("Box4", "Box3", PlayerControllScript.CRUSH_TYPE.CRUSH_HORIZONTAL)]
    [InlineData("Box5", "Box5", PlayerControllScript.CRUSH_TYPE.CRUSH_VERTICAL)]
    [InlineData("Box2", "Box5", PlayerControllScript.CRUSH_TYPE.CRUSH_VERTICAL)]
    [InlineData("Box1", "Box3", PlayerControllScript.CRUSH_TYPE.NO_CRUSH)]
    [InlineData("Box1", "Box4", PlayerControllScript.CRUSH_TYPE.NO_CRUSH)]
    public void Two_judge_entries_squash_by_their_pair(string first, string second, PlayerControllScript.CRUSH_TYPE expected)
    {
        var g = TestGame.Start();
        g.Frames(1);
        var p = g.PlayerScript();
        // With the flag lowered this report only fills the lists; the second one brings a new name
        // with the flag raised and so runs the test.
        Report(p, first, "Wall", obstacle: false);
        Report(p, second, "Block1");
        Assert.Equal(expected, p.CrushPeformance);
        Assert.Equal(expected == PlayerControllScript.CRUSH_TYPE.NO_CRUSH ? 0 : 1, p.CrushCount);
        Assert.False(p.FailedFlg);
    }

    [Fact]
    public void A_known_name_or_a_lowered_obstacle_flag_records_without_testing()
    {
        var g = TestGame.Start();
        g.Frames(1);
        var p = g.PlayerScript();
        Report(p, "Box1", "Block1");
        Report(p, "Box2", "Block1"); // same object on the second judge
        Assert.Equal(0, p.CrushCount);
        // Each judge gets its entry, but a touched name is listed once: two reports of Block1
        // leave two judges and one name.
        Assert.Equal(["Box1", "Box2"], p.HitMyList);
        Assert.Equal(["Block1"], p.HitOtherList);

        p.ObstacleFlg = false;
        p.AddObj("Box5", "Wall");
        Assert.Equal(0, p.CrushCount);
        Assert.Equal(["Block1", "Wall"], p.HitOtherList);

        // One judge leaving an object another judge still touches drops its name all the same.
        p.RemoveObj("Box1", "Block1");
        Assert.Equal(["Box2", "Box5"], p.HitMyList);
        Assert.Equal(["Wall"], p.HitOtherList);
    }

    [Fact]
    public void The_first_squash_blinks_for_one_point_six_seconds_and_ignores_new_overlaps()
    {
        var g = TestGame.Start();
        g.Frames(1);
        var player = g.Player();
        var p = g.PlayerScript();
        var source = player.GetComponent<AudioSource>()!;
        Report(p, "Box3", "Wall", obstacle: false);
        Report(p, "Box4", "Block1");
        var started = g.Engine.Time.Now;
        Assert.Equal(new Vector3(0.1f, 1f, 1f), player.Transform.LocalScale); // first toggle at once
        Assert.Same(GameSounds.Crush, source.Playing);

        var scales = new List<float>();
        // The limit of three seconds ends the loop if the blink never stops, and the range check
        // below then fails.
        while (p.CrushPeformance != PlayerControllScript.CRUSH_TYPE.NO_CRUSH && g.Engine.Time.Now - started < 3)
        {
            // A new name each frame, since a known one would not be tested even outside the blink.
            Report(p, "Box1", "Other" + g.Host.Frame); // ignored during the blink
            g.Frames(1);
            scales.Add(player.Transform.LocalScale.X);
        }
        Assert.InRange(g.Engine.Time.Now - started, 1.58, 1.65);
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
        // Both widths must turn up, or the player stayed flat instead of blinking.
        Assert.Contains(1f, scales);
        Assert.Contains(0.1f, scales);
        Assert.Equal(1, p.CrushCount);
        Assert.False(p.FailedFlg);
        // Box1 is missing, so reports made during the blink are not even recorded.
        Assert.Equal(["Box3", "Box4"], p.HitMyList);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_second_squash_fails_the_level_and_writes_failed_after_the_camera_arrives()
    {
        var g = TestGame.Start();
        g.Frames(1);
        var player = g.Player();
        var p = g.PlayerScript();
        Report(p, "Box3", "Wall", obstacle: false);
        Report(p, "Box4", "Block1");
        // Outlasts the blink of 1.6 s; a report sent sooner would be ignored and the level would
        // not fail.
        g.Seconds(1.7f);
        // Takes Box4 out so that Block2 can bring it back. Box3 is still listed from the wall and
        // completes the pair a second time.
        p.RemoveObj("Box4", "Block1");
        Report(p, "Box4", "Block2");
        Assert.True(p.FailedFlg);
        Assert.Equal(2, p.CrushCount);
        Assert.Equal(new Vector3(0.1f, 1f, 1f), player.Transform.LocalScale);
        var body = player.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.True(g.Mover().StopFlg);
        Assert.False(player.GetComponentInChildren<Animator>()!.Enabled);
        Assert.Same(GameSounds.Failure, player.GetComponent<AudioSource>()!.Playing);

        var camera = g.CameraTransform();
        // PeformanceFlg goes up when the camera arrives. The body, held kinematic after the
        // squash, is free by then, and FAILED is written only half a second later.
        Assert.True(g.Host.RunUntil(() => p.PeformanceFlg, 300));
        var arrived = g.Engine.Time.Now;
        Assert.False(body.IsKinematic);
        Assert.Equal(BodyConstraints.None, body.Constraints);
        Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode);
        Assert.True(g.Host.RunUntil(() => GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.FAILED, 120));
        Assert.InRange(g.Engine.Time.Now - arrived, 0.49, 0.52);
        Assert.Contains("Failed", g.AnalyticsEvents());
        Assert.Equal(0.1f, player.Transform.LocalScale.X);
        Assert.True(Vector3.Distance(camera.Position, player.Transform.Position + PlayerControllScript.FAILED_OFFSET) < 0.5f);
    }

    /// <summary>
    /// Starting from no squash, the count goes to 2 and only y stays flattened; starting from one,
    /// it goes to 3 and both y and z do.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1f, 0.1f, 1f })]
    [InlineData(1, new[] { 1f, 0.1f, 0.1f })]
    public void A_report_that_completes_two_tests_counts_both_and_fails_at_once(int squashesBefore, float[] scale)
    {
        var g = TestGame.Start();
        g.Frames(1);
        var p = g.PlayerScript();
        // One finished horizontal squash: the blink is waited out and both entries are removed, so
        // the reports below meet empty lists and a count of 1.
        if (squashesBefore == 1)
        {
            Report(p, "Box3", "Wall", obstacle: false);
            Report(p, "Box4", "Block9");
            g.Seconds(1.7f);
            p.RemoveObj("Box3", "Wall");
            p.RemoveObj("Box4", "Block9");
        }
        Report(p, "Box1", "Wall", obstacle: false);
        Report(p, "Box5", "Shelf", obstacle: false);
        // The two reports before it were made with the flag lowered and tested nothing, so Box2
        // now completes a pair with Box1 and one with Box5 together.
        Report(p, "Box2", "Block1");
        Assert.Equal(squashesBefore + 2, p.CrushCount);
        Assert.True(p.FailedFlg);
        Assert.Equal(new Vector3(scale[0], scale[1], scale[2]), g.Player().Transform.LocalScale);
        // After the end nothing more is recorded, removals still are.
        Report(p, "Box3", "Block7");
        Assert.DoesNotContain("Block7", p.HitOtherList);
        p.RemoveObj("Box1", "Wall");
        Assert.DoesNotContain("Wall", p.HitOtherList);
    }
}
