/*
 * Starts on an empty store and expects coins and selected skin to be written, while the level's
 * default stays in memory only.
 */
using Selvane;

namespace TiltRoom.Game.Tests;

public sealed class GameStartTests
{
    [Fact]
    public void First_start_writes_the_defaults_of_the_saved_progress()
    {
        var g = TestGame.Start();
        g.Frames(2);
        Assert.Equal(1, GlobalDataScript.NowLevel);
        Assert.Equal(0, g.Prefs.GetInt("CoinCount", -1));
        Assert.Equal("ItemObj1", g.Prefs.GetString("SelectObj"));
        Assert.False(g.Prefs.HasKey("NowLevel"));
    }
}
