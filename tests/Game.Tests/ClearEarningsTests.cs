/*
 * Follows the earnings on the clear screen: the coin count rises to the level's sum, the stars
 * light after it, and both start over when the screen is shown again. The test sets mode, coins
 * and stars directly through the global data and advances time with Run.
 */
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class ClearEarningsTests
{
    private static readonly float[] Uneven = [1f / 30f, 1f / 144f, 1f / 60f, 0.05f, 1f / 90f];

    private static string Coins(TestGame g) => g.Ui("TxtEarnedCoin").GetComponent<UiText>()!.Text;

    private static int Lit(TestGame g) => Enumerable.Range(1, 3)
        .Count(i => g.Ui($"ImgEarnedStar{i}").GetComponent<UiImage>()!.Sprite?.Path == RESOURCE_SPRITE_STARTRUE);

    /// <summary>
    /// Cycles through the uneven steps until the time is reached, so it can overshoot by up to one
    /// step: 0.3 s takes 14 ticks and ends near 0.343 s.
    /// </summary>
    private static void Run(TestGame g, float seconds)
    {
        for (var (t, i) = (0f, 0); t < seconds; i++)
        {
            var dt = Uneven[i % Uneven.Length];
            g.Engine.Tick(dt);
            t += dt;
        }
    }

    [Fact]
    public void The_clear_screen_counts_up_the_level_s_coins_then_lights_its_stars_and_starts_over_when_shown_again()
    {
        var g = TestGame.Start();
        // With the manager disabled, the test alone sets the mode and the level's counters.
        g.Engine.FindComponent<GameManagerScript>()!.Enabled = false;
        g.Frames(2);
        TempCoin = 40;
        TempStar = 2;
        GameMode = E_GAME_MODE.CLEAR;
        Run(g, 0.3f);
        var early = int.Parse(Coins(g).TrimStart('+'));
        Assert.InRange(early, 1, 39);
        Assert.Equal(0, Lit(g));

        Run(g, 1.5f);
        Assert.Equal("+40", Coins(g));
        Assert.Equal(2, Lit(g));

        // The bonus multiplies the level's coins: the count goes on to the new sum.
        TempCoin = 200;
        Run(g, 1f);
        Assert.Equal("+200", Coins(g));

        GameMode = E_GAME_MODE.PLAY;
        g.Frames(2);
        GameMode = E_GAME_MODE.CLEAR;
        Run(g, 0.05f);
        Assert.NotEqual("+200", Coins(g));
        Assert.Equal(0, Lit(g));
    }
}
