/*
 * Creates the app without and then with the Debug option and expects the static flag to follow
 * both times.
 */
using Selvane;

namespace TiltRoom.Game.Tests;

public sealed class DebugSwitchTests
{
    [Fact]
    public void The_debug_entry_is_off_unless_the_run_asks_for_it()
    {
        TiltRoomApp.Create(new GameOptions());
        Assert.False(GlobalDataScript.DebugFlg);
        TiltRoomApp.Create(new GameOptions { Debug = true });
        Assert.True(GlobalDataScript.DebugFlg);
    }
}
