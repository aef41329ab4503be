/*
 * Exercises the coin award animation tick by tick: fifteen coins appear near the button, fly to
 * the counter and raise it as they arrive, then the end sound plays and the counter drops its
 * temporary number. Build makes a small canvas with counter, panel and button, and each test calls
 * AnimStart and steps frames. TmpNum on the counter is the number checked throughout, and it is 0
 * once the animation is over.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests;

public sealed class CoinGetAnimTests
{
    private sealed record Fixture(TestGame Game, CoinGetAnimScript Anim, UICoinScript Counter);

    // A counter above and to the left of where the coins appear, as on the game's screens.
    private static Fixture Build()
    {
        var g = TestGame.Start();
        var e = g.Engine;
        var canvas = e.CreateObject("AnimCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var goal = canvas.CreateChild("Coins");
        goal.AddComponent(new UiRect { AnchoredPosition = new Vector2(-400f, 850f), SizeDelta = new Vector2(200f, 80f) });
        goal.AddComponent<UiText>();
        var counter = goal.AddComponent<UICoinScript>();
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent(new UiRect { SizeDelta = new Vector2(800f, 800f) });
        var button = panel.CreateChild("Button");
        button.AddComponent(new UiRect { AnchoredPosition = new Vector2(100f, -300f), SizeDelta = new Vector2(300f, 120f) });
        var anim = button.AddComponent(new CoinGetAnimScript
        {
            ImgCoinPrefab = e.Resources.LoadTemplate(AdsTemplates.COIN_IMAGE),
            GoalObj = goal.GetComponent<UiRect>(),
            CoinScript = counter,
            audioEnd = e.Resources.Load<AudioClip>(AdsTemplates.SOUND_COIN_END),
        });
        // One frame runs before the fixture is handed out, so the new components have been ticked
        // before AnimStart is called.
        g.Frames(1);
        return new Fixture(g, anim, counter);
    }

    [Fact]
    public void Coins_appear_one_per_tick_then_fly_from_the_seventeenth_tick()
    {
        var f = Build();
        f.Anim.AnimStart(1000, 100);
        // The first argument is the amount the count starts from, and the counter holds it until
        // coins arrive.
        Assert.Equal(1000, f.Counter.TmpNum);
        for (var tick = 1; tick <= 15; tick++)
        {
            f.Game.Frames(1);
            Assert.Equal(tick, f.Anim.FlyingCoins.Count);
            Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.GENERATE_COIN, f.Anim.AnimMode);
        }
        var spawned = f.Anim.FlyingCoins.Select(c => c.GetComponent<UiRect>()!.AnchoredPosition).ToArray();
        // The coins are siblings of the button, so their positions compare directly with its own
        // (100, -300), at most 150 away on each axis.
        Assert.All(spawned, p => Assert.InRange(p.X, 100f - 150f, 100f + 150f));
        Assert.All(spawned, p => Assert.InRange(p.Y, -300f - 150f, -300f + 150f));
        Assert.Same(f.Anim.SceneObject.Parent, f.Anim.FlyingCoins[0].Parent);

        // The sixteenth tick only switches the mode. The coins keep their spawn positions until
        // the next one.
        f.Game.Frames(1);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE, f.Anim.AnimMode);
        Assert.Equal(spawned, f.Anim.FlyingCoins.Select(c => c.GetComponent<UiRect>()!.AnchoredPosition));
        f.Game.Frames(1);
        Assert.DoesNotContain(f.Anim.FlyingCoins, c => spawned.Contains(c.GetComponent<UiRect>()!.AnchoredPosition));
    }

    /// <summary>
    /// Entry n-1 is the total added after n arrivals. Each arrival adds the whole award divided by
    /// the coins still left, rounded down, and the sum stops at the award. For 100 that is 100/15 =
    /// 6, then 100/14 = 7 for 13, and the tenth adds 100/6 = 16 to reach 100. For 10 the first five
    /// add nothing, since 10/11 is still 0.
    /// </summary>
    public static TheoryData<int, int[]> WorkedTable => new()
    {
        { 100, [6, 13, 20, 28, 37, 47, 58, 70, 84, 100, 100, 100, 100, 100, 100] },
        { 10, [0, 0, 0, 0, 0, 1, 2, 3, 4, 5, 7, 9, 10, 10, 10] },
        { 500, [33, 68, 106, 147, 192, 242, 297, 359, 430, 500, 500, 500, 500, 500, 500] },
    };

    [Theory]
    [MemberData(nameof(WorkedTable))]
    public void Each_arrival_raises_the_counter_by_the_award_over_the_coins_left(int add, int[] afterArrival)
    {
        var f = Build();
        f.Anim.AnimStart(1000, add);
        // Fifteen ticks of appearing and one of switching, so the loop starts with the first tick
        // of flight.
        f.Game.Frames(16);
        var seen = new HashSet<int>();
        AudioSource? last = null;
        while (f.Anim.FlyingCoins.Count > 0)
        {
            // Arrived coins leave FlyingCoins, so the list is copied before the tick to find out
            // which ones went.
            var before = f.Anim.FlyingCoins.ToList();
            f.Game.Frames(1);
            Assert.True(f.Game.Host.Frame < 1000, "the coins never arrived");
            // Several coins may arrive in one tick, so the table is read at the running total
            // rather than once per tick.
            var arrived = 15 - f.Anim.FlyingCoins.Count;
            if (arrived > 0)
            {
                Assert.Equal(1000 + afterArrival[arrived - 1], f.Counter.TmpNum);
                seen.Add(arrived);
                last = before.Last(c => !f.Anim.FlyingCoins.Contains(c)).GetComponent<AudioSource>();
            }
        }
        Assert.Contains(15, seen);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE, f.Anim.AnimMode);

        // The tick after the last arrival: the end sound through the last coin, the wallet shown again.
        f.Game.Frames(1);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        Assert.Equal(0, f.Counter.TmpNum);
        Assert.Equal(AdsTemplates.SOUND_COIN_END, last!.Playing?.Name);
        f.Game.Frames(70);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        Assert.DoesNotContain(f.Game.Engine.Objects, o => o.Name == "ImgGetCoin");
    }

    [Fact]
    public void An_award_of_nothing_ends_at_once_without_coins()
    {
        var f = Build();
        // A leftover number, to show that the empty award clears it rather than leaving it alone.
        f.Counter.TmpNum = 5;
        f.Anim.AnimStart(1234, 0);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        Assert.Equal(0, f.Counter.TmpNum);
        f.Game.Frames(20);
        Assert.DoesNotContain(f.Game.Engine.Objects, o => o.Name == "ImgGetCoin");
    }
}
