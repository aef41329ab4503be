/*
 * Plays the end of a level, from the player entering the goal volume to the clear or failed mode
 * and on to the next load. ReachGoal moves the player into the goal and waits for ClearFlg; the
 * camera then swings while the mode is still PLAY, PeformanceFlg reports its arrival, and the
 * clear mode follows about 1.5 s later. Other tests disturb that path with a crush blink, a failed
 * body or an early tap on a button. Squeezes are produced by handing contacts to AddObj directly,
 * so no wall has to move.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class LevelEndTests
{
    /// <summary>Puts the player into the goal volume and runs until the goal is taken.</summary>
    private static PlayerControllScript ReachGoal(TestGame g)
    {
        var p = g.PlayerScript();
        var goal = g.Stage().FindChild("Goal")!;
        // The offset follows the goal's own up axis, so the player lands inside the volume even
        // while the room is tilted.
        g.Player().Transform.Position = goal.Transform.Position + goal.Transform.Up * 0.2f;
        Assert.True(g.Host.RunUntil(() => p.ClearFlg, 30), "the goal was not taken");
        return p;
    }

    [Theory]
    [InlineData(1, GlobalDataScript.E_GAME_MODE.CLEAR)]
    [InlineData(2, GlobalDataScript.E_GAME_MODE.CLEAR_INST)]
    [InlineData(3, GlobalDataScript.E_GAME_MODE.REVIEW_CLEAR)]
    [InlineData(4, GlobalDataScript.E_GAME_MODE.CLEAR_INST)]
    [InlineData(5, GlobalDataScript.E_GAME_MODE.BONUS_CLEAR)]
    public void The_goal_sequence_writes_the_clear_mode_of_the_stage_after_the_camera_arrives(int stage, GlobalDataScript.E_GAME_MODE expected)
    {
        var g = PlayFieldFixture.StartOnStage(stage);
        g.Seconds(1.5f); // mid-tilt
        var p = ReachGoal(g);
        var player = g.Player();
        var mover = g.Mover();
        Assert.True(mover.StopFlg);
        // The player is taken out of the physics, so neither gravity nor contacts disturb the
        // victory run.
        Assert.True(player.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(player.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal("Victory", player.GetComponentInChildren<Animator>()!.State);
        Assert.Equal(180f, player.Transform.LocalEulerAngles.Y, 1);
        // As a child of the stage, the camera turns with it during the swing; it is detached again
        // on arrival.
        Assert.Same(g.Stage().Transform, g.CameraTransform().Parent);
        Assert.Contains(g.Engine.Objects, o => o.Name == "ClearEffect" && !o.IsDestroyed);

        // Listed now, because the check after the arrival must cover the objects that were present
        // when the goal was taken. Pickups destroyed in between are skipped there.
        var items = g.Stage().Transform.Children.Select(c => c.SceneObject).Where(o => o.Tag is "Obstacle" or "Item").ToList();
        Assert.True(g.Host.RunUntil(() => p.PeformanceFlg, 600), "the goal camera never arrived");
        var arrived = g.Engine.Time.Now;
        Assert.Null(g.CameraTransform().Parent);
        Assert.True(Vector3.Distance(g.CameraTransform().Position, g.Stage().Transform.TransformPoint(mover.GoalOffset)) < 1e-3f);
        Assert.All(items.Where(o => !o.IsDestroyed), o => Assert.False(o.ActiveSelf));
        // The arrival alone does not end play; the mode changes only after the pause measured
        // below.
        Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode);

        Assert.True(g.Host.RunUntil(() => GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY, 300));
        // A pause of 1.5 s, with room for about two frames at 60 per second.
        Assert.InRange(g.Engine.Time.Now - arrived, 1.49, 1.53);
        Assert.Equal(expected, GlobalDataScript.GameMode);
        Assert.Equal("Clear", g.AnalyticsEvents().Last());
        Assert.Equal("Run", player.GetComponentInChildren<Animator>()!.State);

        // The victory run goes on along the stage's forward axis.
        var before = g.Stage().Transform.InverseTransformPoint(player.Transform.Position);
        g.Seconds(0.5f);
        var after = g.Stage().Transform.InverseTransformPoint(player.Transform.Position);
        // One unit in half a second is a run at 2 units per second. Measuring in stage space keeps
        // the tilt of the room out of the result.
        Assert.Equal(1f, after.Z - before.Z, 1);
    }

    [Fact]
    public void The_goal_is_taken_during_a_crush_blink_which_ends_at_full_scale()
    {
        var g = TestGame.Start();
        g.Frames(2);
        var p = g.PlayerScript();
        // Two contacts entered by hand, a wall with ObstacleFlg down and then a block with it up,
        // together count as a squeeze.
        p.ObstacleFlg = false;
        p.AddObj("Box1", "Wall");
        p.ObstacleFlg = true;
        p.AddObj("Box2", "Block1");
        Assert.Equal(PlayerControllScript.CRUSH_TYPE.CRUSH_AROUND, p.CrushPeformance);
        ReachGoal(g);
        // Two seconds outlast the blink, so a scale that the goal sequence had frozen halfway
        // would show up below.
        g.Seconds(2f);
        Assert.Equal(PlayerControllScript.CRUSH_TYPE.NO_CRUSH, p.CrushPeformance);
        Assert.Equal(Vector3.One, g.Player().Transform.LocalScale);
    }

    [Fact]
    public void A_failed_body_that_slides_into_the_goal_does_not_clear_the_level()
    {
        var g = TestGame.Start();
        g.Frames(2);
        var p = g.PlayerScript();
        p.ObstacleFlg = false;
        p.AddObj("Box3", "Wall");
        p.ObstacleFlg = true;
        p.AddObj("Box4", "Block1");
        // Waits out the blink of the first squash, so that the next contact can count as a second
        // one.
        g.Seconds(1.7f);
        // The wall contact of Box3 stays recorded. Swapping the block at Box4 for another
        // therefore completes a new squeeze, and the second squeeze fails the level.
        p.RemoveObj("Box4", "Block1");
        p.AddObj("Box4", "Block2");
        Assert.True(p.FailedFlg);

        var goal = g.Stage().FindChild("Goal")!;
        g.Player().Transform.Position = goal.Transform.Position + goal.Transform.Up * 0.2f;
        Assert.True(g.Host.RunUntil(() => GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.FAILED, 300));
        // Released now, the body falls through the goal volume.
        g.Player().Transform.Position = goal.Transform.Position + goal.Transform.Up * 0.6f;
        // Leaves time for the fall; a goal taken on the way would set ClearFlg and add a Clear
        // event.
        g.Seconds(2f);

        Assert.False(p.ClearFlg);
        Assert.Equal(GlobalDataScript.E_GAME_MODE.FAILED, GlobalDataScript.GameMode);
        Assert.Null(g.CameraTransform().Parent);
        Assert.DoesNotContain(g.Engine.Objects, o => o.Name == "ClearEffect" && !o.IsDestroyed);
        Assert.Equal(["Start", "Failed"], g.AnalyticsEvents());
    }

    [Theory]
    [InlineData("BtnNext", 4)]
    [InlineData("BtnRetry", 3)]
    public void Leaving_stage_3s_clear_before_the_review_prompt_opens_keeps_it_off_the_next_level(string button, int stage)
    {
        var g = PlayFieldFixture.StartOnStage(3);
        g.Frames(2);
        ReachGoal(g);
        Assert.True(g.Host.RunUntil(() => GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY, 600));
        // Only a few frames pass, so the button is tapped while the prompt is still pending.
        g.Frames(3);
        var modes = g.Ui("PnlBg").Parent!.GetComponent<GameModeControllerScript>()!;
        g.Tap(button);
        Assert.True(g.Host.RunUntil(() => GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY, 60));
        // A prompt that survived the load would open during this wait, in the middle of the new
        // level.
        g.Seconds(2f);

        // Next goes from stage 3 to 4, while retry stays on 3. Comparing both values as one tuple
        // shows them together when the test fails.
        Assert.Equal((GlobalDataScript.E_GAME_MODE.PLAY, stage), (GlobalDataScript.GameMode, GlobalDataScript.StageNum));
        Assert.Null(modes.OpenReviewBox);
        Assert.DoesNotContain(g.Engine.Objects, o => o.GetComponent<MsgboxScript>() is not null && !o.IsDestroyed);
    }

    [Fact]
    public void The_clear_effect_goes_with_the_stage_when_the_next_level_loads()
    {
        var g = PlayFieldFixture.StartOnStage(1);
        g.Frames(2);
        var p = ReachGoal(g);
        Assert.True(g.Host.RunUntil(() => GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY, 600));
        g.Seconds(0.5f);
        g.Tap("BtnNext");
        // The mode alone would not prove that the old level is gone, so the wait also asks for its
        // player to be destroyed.
        Assert.True(g.Host.RunUntil(() => p.SceneObject.IsDestroyed && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY, 60));
        g.Frames(2);

        Assert.DoesNotContain(g.Engine.Objects, o => o.Name == "ClearEffect" && !o.IsDestroyed);
    }
}
