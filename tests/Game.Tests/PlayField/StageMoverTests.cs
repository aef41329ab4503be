/*
 * Tests how StageMoverScript tilts the stage through its cycle of up, down, right and left.
 * OrderNum names the current step, and IntervalCount measures the rest that must reach
 * AngleInterval before the next turn starts. Both advance only while the game mode is PLAY. The
 * tests step a game forward and read these fields and the stage's rotation, at even and uneven
 * frame times, outside play and after a freeze.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class StageMoverTests
{
    [Fact]
    public void The_cycle_runs_up_down_right_left_with_rests_between_steps()
    {
        var g = TestGame.Start();
        var mover = g.Mover();
        var stage = g.Stage().Transform;
        Assert.Equal(StageMoverScript.CAMERA_FIRST_POS, g.CameraTransform().Position);

        g.Frames(1);
        Assert.NotEqual(Quaternion.Identity, stage.Rotation); // no rest before the first step

        // Up: 30 degrees at 30 per second, then a rest of 5 s holding (330, 0, 0).
        Assert.True(g.Host.RunUntil(() => mover.OrderNum == 2, 120));
        var upEnded = g.Engine.Time.Now;
        // 30 degrees at 30 per second take 1 s. OrderNum moves on as the turn ends, so the rest
        // that follows already counts under step 2.
        Assert.InRange(upEnded, 0.95, 1.15);
        Assert.Equal(330f, stage.EulerAngles.X, 1);
        var resting = stage.Rotation;
        g.Seconds(4.8f);
        Assert.Equal(resting, stage.Rotation);

        // Down (60 degrees, 2 s) starts once the rest is over.
        Assert.True(g.Host.RunUntil(() => mover.OrderNum == 3, 600));
        // 5 s of rest and 60 degrees at 30 per second make 7 s.
        Assert.InRange(g.Engine.Time.Now - upEnded, 6.9, 7.2);
        // A step towards a positive angle ends inside (t - 1, t].
        Assert.InRange(stage.EulerAngles.X, 29f, 30.01f);

        // Right, then left: from the right step on the stage is tilted about both axes.
        Assert.True(g.Host.RunUntil(() => mover.OrderNum == 4, 600));
        Assert.InRange(stage.EulerAngles.X, 29f, 30.01f);
        Assert.Equal(330f, stage.EulerAngles.Z, 1);
        Assert.True(g.Host.RunUntil(() => mover.OrderNum == 5, 600));
        Assert.InRange(stage.EulerAngles.Z, 29f, 30.01f);

        // Past the last step one tick wraps to the first, and up begins again.
        Assert.True(g.Host.RunUntil(() => mover.OrderNum == 1, 600));
        Assert.True(g.Host.RunUntil(() => mover.OrderNum == 2, 600));
        Assert.Equal(330f, stage.EulerAngles.X, 1);
    }

    /// <summary>
    /// Taken from the registry, so a newly shipped stage is tested without a change here.
    /// </summary>
    public static TheoryData<int> Stages => [.. StageTemplates.Numbers(TestGame.Create().Engine.Resources)];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_tilt_step_ends_at_uneven_frame_times(int stage)
    {
        var g = PlayFieldFixture.StartOnStage(stage, seed: 11 + stage);
        var mover = g.Mover();
        var stageTransform = g.Stage().Transform;
        g.Player().SetActive(false); // the tilt alone: no squash ends the level meanwhile
        var jitter = new Random(stage);
        // The widest turn goes from one side to the other, twice the room angle. With 30 degrees
        // at 30 per second that is 2 s, plus half a second of slack.
        var longest = 2f * mover.RoomAngle / mover.RotSpeed + 0.5f;
        var ended = 0;
        var order = mover.OrderNum;
        var stepStart = g.Engine.Time.Now;
        // The first step has no rest before it, so its clock starts at once.
        var turning = true;
        // Allows two and a half generous cycles. With a rest of 5 s and a longest turn of 2.5 s
        // this is 2.5 * (20 + 15) = 87.5 s.
        g.UnevenSeconds(2.5f * (4f * mover.AngleInterval + 6f * longest), jitter, () =>
        {
            var now = g.Engine.Time.Now;
            // A new OrderNum means a turn has ended and a rest begins. The clock restarts only
            // when the rest is over, so resting time is never held against a step.
            if (mover.OrderNum != order)
            {
                ended++;
                order = mover.OrderNum;
                turning = false;
            }
            else if (!turning && mover.IntervalCount >= mover.AngleInterval)
            {
                turning = true;
                stepStart = now;
            }
            Assert.True(!turning || now - stepStart <= longest, $"step {order} still turning after {now - stepStart:F2} s at {stageTransform.EulerAngles}");
        });
        // The wrap from 5 to 1 changes OrderNum as well, so a full cycle counts five and eight
        // means the second cycle is well under way.
        Assert.True(ended >= 8, $"only {ended} steps ended");
    }

    [Fact]
    public void Outside_play_the_stage_neither_rests_nor_turns()
    {
        var g = TestGame.Start();
        var mover = g.Mover();
        g.Seconds(1.5f); // up step done, resting
        var rotation = g.Stage().Transform.Rotation;
        var interval = mover.IntervalCount;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
        // Longer than the 5 s rest, so a counter that still ran would also have started the next
        // turn.
        g.Seconds(8f);
        Assert.Equal(rotation, g.Stage().Transform.Rotation);
        Assert.Equal(interval, mover.IntervalCount);
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.PLAY;
        g.Frames(1);
        Assert.True(mover.IntervalCount > interval);
    }

    [Fact]
    public void A_room_angle_that_is_not_whole_never_ends_the_up_step()
    {
        var g = TestGame.Start();
        var mover = g.Mover();
        // Set on the mover directly, because the file reader refuses an angle that isn't whole.
        // The turn needs only 0.75 s, yet after 10 s the stage stands at 360 - 22.5 = 337.5 with
        // the step still open.
        mover.RoomAngle = 22.5f;
        g.Seconds(10f);
        Assert.Equal(1, mover.OrderNum);
        Assert.Equal(337.5f, g.Stage().Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void Freezing_stops_the_tilt_and_makes_every_body_kinematic_and_hiding_touches_only_direct_children()
    {
        var g = StartOnStage3();
        var mover = g.Mover();
        g.Frames(10);
        var stage = g.Stage();
        // A grandchild tagged "Obstacle" and a "Player" tagged "Item" stay.
        var nested = stage.FindChild("Goal")!.CreateChild("NestedObstacle");
        nested.Tag = "Obstacle";
        // With this tag the player would qualify for hiding, so its staying active below shows
        // that the tag alone doesn't decide.
        g.Player().Tag = "Item";
        mover.SetisKinematic();
        var rotation = stage.Transform.Rotation;
        g.Frames(30);
        Assert.Equal(rotation, stage.Transform.Rotation);
        Assert.All(mover.StageObjRig, b => Assert.True(b.IsKinematic));
        Assert.Contains(g.Player().GetComponent<RigidBody>()!, mover.StageObjRig);

        mover.SetObjActive();
        Assert.All(stage.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name != "Player" && (o.Tag == "Obstacle" || o.Tag == "Item")),
            o => Assert.False(o.ActiveSelf));
        Assert.True(nested.ActiveSelf);
        Assert.True(g.Player().ActiveSelf);
        Assert.True(stage.FindChild("Table")!.ActiveSelf);
    }

    private static TestGame StartOnStage3() => PlayFieldFixture.StartOnStage(3);
}
