/*
 * Plays the star roulette scene in a headless game and checks slot choice, motion, payout and
 * saved layout. A test builds a store filler with Layout, opens the scene over it with
 * OpenRoulette and, where it needs a result, runs one spin with SpinToRest. Filling a layout with
 * six equal values fixes the prize wherever the arrow stops. StarCount, CoinCount and ItemObjList
 * are static and restarted with each opened game, so they describe the game opened last, while
 * Prefs belongs to one TestGame.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;
using static Selvane.RouletteControlScript;
using static TiltRoom.Game.Tests.RewardKit;

namespace TiltRoom.Game.Tests;

public sealed class StarRouletteTests
{
    /// <summary>
    /// Only builds the filler; nothing is written until the game applies it to its store. Slot i
    /// goes under "RoulettePosition" + i, where 0 stands for the skin slot and other values are
    /// coins.
    /// </summary>
    private static Action<PreferenceStore> Layout(int[] slots, Action<PreferenceStore>? more = null) => p =>
    {
        p.SetInt("StarCount", 3);
        // The stored value is 0, so later checks ask whether the key exists: it is gone once a
        // spin has paid out and back when another begins.
        p.SetInt("RouletteStatus", 0);
        for (var i = 0; i < slots.Length; i++)
        {
            p.SetInt("RoulettePosition" + i, slots[i]);
        }
        // Runs last, so a test can add keys or overwrite those set above.
        more?.Invoke(p);
    };

    /// <summary>Three banked stars: the game scene sends the player to the roulette at its start.</summary>
    private static TestGame OpenRoulette(Action<PreferenceStore> fill, int seed = 1)
    {
        var g = Open(SCENE_STAR_ROULETTE, fill, seed: seed);
        Assert.Equal(SCENE_STAR_ROULETTE, g.Engine.SceneName);
        return g;
    }

    /// <summary>Runs to full speed, presses stop and runs to the rest position.</summary>
    private static RouletteControlScript SpinToRest(TestGame g)
    {
        var control = Script<RouletteControlScript>(g);
        // The stop button only becomes active once the wheel is up to speed, and tapping it while
        // hidden would throw.
        Assert.True(RunUntil(g, () => g.Ui("ImgStopBtn").ActiveSelf, 5f));
        g.Tap("ImgStopBtn");
        // The prize is already granted when this mode is reached, so callers may check the store
        // straight away.
        Assert.True(RunUntil(g, () => control.RouletteMode == ROULETTE_MODE.STOP, 6f));
        return control;
    }

    /// <summary>
    /// Slots are 60 degrees wide and centred on multiples of 60, with the upper edge belonging to
    /// the lower slot: 30 gives 0, 30.01 gives 1. Slot 0 spans the wrap, from just above 330 round
    /// to 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(29.99f, 0)]
    [InlineData(30f, 0)]
    [InlineData(30.01f, 1)]
    [InlineData(90f, 1)]
    [InlineData(90.01f, 2)]
    [InlineData(149.99f, 2)]
    [InlineData(150f, 2)]
    [InlineData(150.01f, 3)]
    [InlineData(210f, 3)]
    [InlineData(210.01f, 4)]
    [InlineData(270f, 4)]
    [InlineData(270.01f, 5)]
    [InlineData(330f, 5)]
    [InlineData(330.01f, 0)]
    [InlineData(359.99f, 0)]
    public void An_arrow_angle_selects_the_slot_whose_range_holds_it(float z, int slot) => Assert.Equal(slot, SlotOf(z));

    [Fact]
    public void The_arrow_as_turned_marks_its_slot_and_ticks_only_on_a_change()
    {
        var g = OpenRoulette(Layout([100, 150, 200, 300, 500, 10]));
        var control = Script<RouletteControlScript>(g);
        var arrow = control.ImgArrow!.Transform;
        var slots = control.RItems;
        // Each angle lies in a different slot from the one before, so every step after the first
        // is a change. The first, 10, leaves the selection at slot 0, where neither a tick nor a
        // frame is expected.
        foreach (var (z, expected) in new[] { (10f, 0), (85f, 1), (149f, 2), (151f, 3), (300f, 5) })
        {
            arrow.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, z));
            // Each slot has its own audio source, so its count is read before the update to see
            // just this step's tick.
            var ticks = slots[expected]!.GetComponent<AudioSource>()!.PlayCount;
            control.UpdateSelectItem();
            Assert.Equal(expected, control.SelectIndex);
            Assert.Equal(expected == 0 ? ticks : ticks + 1, slots[expected]!.GetComponent<AudioSource>()!.PlayCount);
            // Compares all six frames, so a frame left lit on the previous slot fails too.
            Assert.Equal([.. Enumerable.Range(0, 6).Select(i => i == expected && expected != 0)], slots.Select(s => s!.ImgFrame!.ActiveSelf).ToArray());
        }
    }

    [Fact]
    public void After_stop_the_arrow_turns_about_1150_degrees_more_starting_at_1050_per_second()
    {
        var g = OpenRoulette(Layout([100, 150, 200, 300, 500, 10]));
        var control = Script<RouletteControlScript>(g);
        Assert.True(RunUntil(g, () => g.Ui("ImgStopBtn").ActiveSelf, 5f));
        Assert.False(g.Ui("ImgBackBtn").ActiveSelf);
        // Calls the handler directly and reads the angle before another frame runs, so the travel
        // is counted from the stop itself.
        control.PointerUpStop();
        var z = control.ImgArrow!.Transform.LocalEulerAngles.Z;
        var travelled = 0f;
        var first = true;
        while (control.RouletteMode != ROULETTE_MODE.STOP)
        {
            g.Frames(1);
            if (first)
            {
                // RotateSpeed is degrees per frame and negative because the angle falls. Dividing
                // by the frame time gives degrees per second: at 60 frames a second, -17.5 a frame
                // is -1050.
                Assert.Equal(-1050f, control.RotateSpeed / g.Host.FrameDelta, 10f);
                first = false;
            }
            var now = control.ImgArrow.Transform.LocalEulerAngles.Z;
            // Summed frame by frame because end angles alone would lose the three full turns. The
            // wrap handles passing zero: from 5 to 347.5 the difference is -342.5, which becomes
            // 17.5.
            travelled += MathUtil.Wrap360(z - now);
            z = now;
        }
        Assert.InRange(travelled, 1130f, 1170f);
        Assert.Equal(SlotOf(z), control.SelectIndex);
    }

    [Fact]
    public void A_new_layout_is_a_saved_shuffle_and_a_saved_layout_is_restored_as_it_is()
    {
        // Stars but no saved status or positions, so the controller has to make a layout.
        var fresh = OpenRoulette(p => p.SetInt("StarCount", 3));
        var made = Script<RouletteControlScript>(fresh).ItemNum.ToArray();
        // Sorting both sides checks that the same values are present without fixing their order.
        Assert.Equal(RouletteItemNum.Order(), made.Order());
        Assert.True(fresh.Prefs.HasKey("RouletteStatus"));
        // The default of -1 makes a missing key fail, since 0 is a valid slot value.
        Assert.Equal(made, Enumerable.Range(0, 6).Select(i => fresh.Prefs.GetInt("RoulettePosition" + i, -1)));

        int[] saved = [500, 0, 10, 300, 150, 200];
        var g = OpenRoulette(Layout(saved));
        var control = Script<RouletteControlScript>(g);
        // ItemNum keeps the raw 0 of the skin slot, while the slot object below holds the skin
        // number worked out from it.
        Assert.Equal(saved, control.ItemNum);
        // The skin slot shows the first skin not owned; the others their coins.
        Assert.Equal([500, 1, 10, 300, 150, 200], control.RItems.Select(s => s!.Num));
        Assert.Equal("Icon/Player_2", control.RItems[1]!.GetIconFile());
        Assert.Equal("x500", control.RItems[0]!.TxtNum!.Text);
        Assert.Equal(saved, Enumerable.Range(0, 6).Select(i => g.Prefs.GetInt("RoulettePosition" + i, -1)));
    }

    [Fact]
    public void A_skin_result_comes_with_the_rest_position_and_no_coin_animation()
    {
        var g = OpenRoulette(Layout([0, 0, 0, 0, 0, 0]));
        var control = SpinToRest(g);
        Assert.Equal(ItemObjScript.GET_FLG_TRUE, ItemObjList[1].GetFlg);
        // List index 1 is saved under the key numbered one higher. The selected item is still
        // ItemObj1, so winning a skin does not put it on.
        Assert.Equal(1, g.Prefs.GetInt("ItemObj2", 0));
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Equal(0, StarCount);
        Assert.False(g.Prefs.HasKey("RouletteStatus"));
        Assert.True(g.Ui("ImgBackBtn").ActiveSelf && g.Ui("ImgOnemoreBtn").ActiveSelf && g.Ui("TxtNoThanks").ActiveSelf);
        Assert.Equal("x1", control.TxtSelectNum!.Text);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.IDLE, control.CoinAnim!.AnimMode);
        Assert.Equal(1, control.ImgSelectItem!.GetComponent<AudioSource>()!.PlayCount);
    }

    [Theory]
    [InlineData(false, 300)]
    [InlineData(true, 10)]
    public void A_coin_result_is_banked_as_the_wheel_stops_and_the_coin_flight_only_shows_it(bool allOwned, int prize)
    {
        // With every skin owned the skin slot turns into the blank coin slot.
        var slot = allOwned ? 0 : prize;
        var g = OpenRoulette(Layout([slot, slot, slot, slot, slot, slot], p =>
        {
            p.SetInt("CoinCount", 1000);
            if (allOwned)
            {
                Owned(p, 1, 2, 3, 4, 5);
            }
        }));
        var control = SpinToRest(g);
        Assert.Equal("x" + prize, control.TxtSelectNum!.Text);
        Assert.Equal(RESOURCE_SPRITE_ROULETTE_COIN, control.RItems[control.SelectIndex]!.GetIconFile());
        // What a close during the flight leaves in the save: the prize, no stars, no spin to resume.
        Assert.Equal((1000 + prize, 1000 + prize, 0, 0), (CoinCount, g.Prefs.GetInt("CoinCount", 0), StarCount, g.Prefs.GetInt("StarCount", -1)));
        Assert.False(g.Prefs.HasKey("RouletteStatus"));
        Assert.False(g.Ui("ImgBackBtn").ActiveSelf);
        var anim = control.CoinAnim!;
        var shown = new List<int>();
        for (var frames = 0; anim.AnimMode is CoinGetAnimScript.E_ANIM_MODE.GENERATE_COIN or CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE; frames++)
        {
            // Bounds the loop at 20 seconds of frames, so an animation that never ends fails
            // instead of hanging.
            Assert.True(frames < 1200);
            // Read before the frame runs, so the first entry is the counter as the flight begins.
            shown.Add(anim.CoinScript!.TmpNum);
            g.Frames(1);
        }
        // The counter counts up from the old wallet to the new one while the coins fly.
        Assert.Equal(1000, shown[0]);
        Assert.InRange(shown.Max(), 1000 + 1, 1000 + prize);
        Assert.True(RunUntil(g, () => g.Ui("ImgBackBtn").ActiveSelf, 0.1f));
        Assert.Equal(1000 + prize, CoinCount);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void One_more_blanks_the_won_slot_in_memory_and_store_and_spins_again()
    {
        var g = OpenRoulette(Layout([500, 500, 500, 500, 500, 500]));
        var control = SpinToRest(g);
        // A coin prize keeps the buttons hidden until its flight is over, hence the long wait.
        Assert.True(RunUntil(g, () => g.Ui("ImgOnemoreBtn").ActiveSelf, 10f));
        // Kept now because the next spin moves SelectIndex on.
        var won = control.SelectIndex;
        g.Tap("ImgOnemoreBtn");
        g.Frames(1);
        Assert.Equal(ROULETTE_MODE.START, control.RouletteMode);
        Assert.Equal(3, StarCount);
        Assert.Equal(10, control.RItems[won]!.Num);
        Assert.Equal("x10", control.RItems[won]!.TxtNum!.Text);
        // ItemNum still holds the layout as loaded; the blank value 10 lives in the slot object
        // and the store, and the store is what a restart reads.
        Assert.Equal(500, control.ItemNum[won]);
        Assert.Equal(10, g.Prefs.GetInt("RoulettePosition" + won, -1));
        Assert.True(g.Prefs.HasKey("RouletteStatus"));
        Assert.False(g.Ui("ImgBackBtn").ActiveSelf || g.Ui("Effect").ActiveSelf || g.Ui("ImgSelectItem").ActiveSelf);

        // Closed before the extra spin ends: the next start shows the blanked slot.
        var again = OpenRoulette(p =>
        {
            // The second game has a store of its own, so the saved keys are carried over by hand.
            foreach (var key in new[] { "StarCount", "RouletteStatus" }.Concat(Enumerable.Range(0, 6).Select(i => "RoulettePosition" + i)))
            {
                p.SetInt(key, g.Prefs.GetInt(key, 0));
            }
        });
        Assert.Equal(10, Script<RouletteControlScript>(again).RItems[won]!.Num);
    }

    [Fact]
    public void Back_returns_to_the_game_and_the_ad_controller_survives()
    {
        // An all-skin layout has no coin flight, so the back button can be tapped as soon as the
        // wheel rests.
        var g = OpenRoulette(Layout([0, 0, 0, 0, 0, 0]));
        var adMob = g.Engine.Find("AdMob");
        Assert.NotNull(adMob);
        SpinToRest(g);
        g.Tap("ImgBackBtn");
        Assert.Equal("GameMain", g.Engine.SceneName);
        Assert.Same(adMob, g.Engine.Find("AdMob"));
        // Together with the identity check, rules out a second controller being created on the
        // return to the game scene.
        Assert.Single(g.Engine.Objects, o => o.Name == "AdMob");
    }
}
