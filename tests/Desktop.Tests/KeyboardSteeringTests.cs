using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>Keys and a gamepad stick steer through the same floating stick as a drag, through real (headless) frames.</summary>
public sealed class KeyboardSteeringTests
{
    private const float W = 540f, H = 960f;

    private static (GameEngine Engine, HeadlessHost Host, PlayerControllScript Player) Level()
    {
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 3 });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var host = new HeadlessHost(engine, screenWidth: (int)W, screenHeight: (int)H);
        host.RunFrames(2);
        return (engine, host, engine.Find("Player")!.GetComponent<PlayerControllScript>()!);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.7f, -0.1f)] // a stick held a little off an axis: that axis is inside the dead zone
    [InlineData(0.15f, 0.9f)]
    public void Keys_and_the_stick_give_the_direction_of_the_matching_drag(float sx, float sy)
    {
        var (_, dragHost, dragged) = Level();
        dragHost.Press(W / 2, H / 2);
        dragHost.RunFrames(1);
        dragHost.Move(W / 2 + sx * KeyboardSteering.Reach * W, H / 2 + sy * KeyboardSteering.Reach * H);
        dragHost.RunFrames(3);

        var (engine, host, steered) = Level();
        var keys = new KeyboardSteering();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(keys.Feed(engine, new Vector2(sx, sy)));
            host.Step();
        }
        Assert.Equal(dragged.MouseDiffPos, steered.MouseDiffPos);
        Assert.NotEqual(Vector3.Zero, steered.MouseDiffPos);

        // Letting go releases the pointer, as lifting the finger does.
        Assert.True(keys.Feed(engine, Vector2.Zero));
        host.Step();
        Assert.False(steered.MouseDownFlg);
        Assert.False(keys.Feed(engine, Vector2.Zero));
    }
}
