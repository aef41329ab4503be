using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class SteeringTests
{
    private const float W = 540f;
    private const float H = 960f;
    private const float CX = 270f;
    private const float CY = 480f;

    /// <summary>A level whose stage holds still (the mode is not PLAY), so the floor stays flat; steering works in any mode.</summary>
    private static TestGame StillStage()
    {
        var g = TestGame.Start();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
        g.Frames(30);
        return g;
    }

    [Theory]
    [InlineData(0.4f, 0.03f, 3f, 0f)]
    [InlineData(-0.06f, 0.1f, -3f, 3f)]
    [InlineData(0.049f, -0.049f, 0f, 0f)]
    [InlineData(0f, -0.05f, 0f, -3f)]
    [InlineData(-0.2f, -0.3f, -3f, -3f)]
    public void A_drag_is_quantised_per_axis_with_a_dead_zone(float dx, float dy, float mx, float mz)
    {
        var g = StillStage();
        var p = g.PlayerScript();
        g.Host.Press(CX, CY);
        g.Frames(1);
        g.Host.Move(CX + dx * W, CY + dy * H);
        g.Frames(2); // the drag lags the finger by one frame
        Assert.Equal(new Vector3(mx, 0f, mz), p.MouseDiffPos);
        Assert.Equal(dx, p.MouseDiffRot.X, 4);
        Assert.Equal(dy, p.MouseDiffRot.Z, 4);
    }

    [Fact]
    public void The_character_faces_the_raw_drag_runs_the_quantised_one_and_stops_on_release()
    {
        var g = StillStage();
        var player = g.Player();
        var p = g.PlayerScript();
        var body = player.GetComponent<RigidBody>()!;
        var anim = player.GetComponentInChildren<Animator>()!;
        var source = player.GetComponent<AudioSource>()!;

        g.Host.Press(CX, CY);
        g.Frames(2);
        Assert.True(source.IsPlaying); // run sound even without a drag
        Assert.Equal("Stand", anim.State);

        g.Host.Move(CX + 0.4f * W, CY + 0.03f * H);
        g.Frames(6);
        Assert.Equal("Run", anim.State);
        var facing = player.Transform.Forward;
        var drag = Vector3.Normalize(new Vector3(0.4f, 0f, 0.03f));
        Assert.True(Vector3.Dot(facing, drag) > 0.999f, $"facing {facing}");
        // Set before the step; floor friction takes a little of it within the step.
        Assert.InRange(body.Velocity.X, 2.7f * p.PlayerSpeed, 3.01f * p.PlayerSpeed);
        Assert.InRange(body.Velocity.Z, -0.25f, 0.25f);

        // Back into the dead zone: "Stand", but the body keeps going.
        g.Host.Move(CX + 0.01f * W, CY);
        g.Frames(3);
        Assert.Equal("Stand", anim.State);
        Assert.Equal(Vector3.Zero, p.MouseDiffPos);
        Assert.True(body.Velocity.X > 1f);

        g.Host.Release();
        g.Frames(1);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(source.IsPlaying);
        Assert.False(p.MouseDownFlg);
    }

    [Fact]
    public void The_camera_follows_the_player_at_its_offset()
    {
        var g = StillStage();
        g.Host.Press(CX, CY);
        g.Host.Move(CX, CY + 0.3f * H);
        g.Frames(60);
        Assert.Equal(g.Player().Transform.Position + PlayerControllScript.CAMERA_OFFSET, g.CameraTransform().Position);
        Assert.Equal(StageMoverScript.CAMERA_FIRST_ROT.X, g.CameraTransform().EulerAngles.X, 2);
    }
}
