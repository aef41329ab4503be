/*
 * Drives the game frame by frame through TestGame and reads back what the HUD, the message box and
 * the sound icon show. A test puts saved values in place, loads the scene, sets the static fields
 * of GlobalDataScript and then runs frames, because the scripts pick up those fields while frames
 * run. Texts, fills and sprites are then read from UI objects found by name. The message box tests
 * build their box from a template under the canvas and call its init methods directly.
 */
using Selvane;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class HudTests
{
    private static string Text(TestGame g, string name) => g.Ui(name).GetComponent<UiText>()!.Text;

    private static float Fill(TestGame g) => g.Ui("ColorPresentBox").GetComponent<UiImage>()!.FillAmount;

    [Fact]
    public void The_progress_counts_up_to_the_level_s_step_in_one_second_and_then_stops()
    {
        var g = TestGame.Create(p => p.SetInt("GameProgress", 40));
        g.Engine.LoadSceneNow("GameMain");
        // Set before the first frame, so the count has its target: 40 banked plus a step of 10
        // ends at 50.
        GameUpProgress = 10;
        g.Frames(1);
        Assert.Equal("40", Text(g, "TxtProgress"));
        var seen = new List<string>();
        var fills = new List<float> { Fill(g) };
        // One sample per frame, so a number that the counter jumps over would be missing from the
        // list.
        for (var i = 0; i < 60; i++)
        {
            g.Frames(1);
            seen.Add(Text(g, "TxtProgress"));
            fills.Add(Fill(g));
        }
        // Range(40, 11) is 40 to 50 with both ends; Distinct folds the frames that show the same
        // number.
        Assert.Equal(Enumerable.Range(40, 11).Select(v => v.ToString()), seen.Distinct());
        Assert.Equal("50", seen[^1]);
        // The box fills with the counter: it never falls back and ends fuller than it began.
        Assert.All(fills.Zip(fills.Skip(1)), p => Assert.True(p.Second >= p.First, $"fill fell from {p.First} to {p.Second}"));
        Assert.True(fills[^1] > fills[0]);

        // Stopped: a later change waits until the object is shown again.
        GameProgress = 70;
        g.Frames(5);
        Assert.Equal("50", Text(g, "TxtProgress"));
        var present = g.Ui("TxtProgress");
        // Showing the object again starts a new count from the new bank: 70 plus the step of 10,
        // which is still set, gives 80.
        present.SetActive(false);
        present.SetActive(true);
        g.Seconds(1.1f);
        Assert.Equal("80", Text(g, "TxtProgress"));
    }

    [Fact]
    public void Each_new_level_counts_up_again_from_the_progress_banked_so_far()
    {
        // The next-level button reloads only the stage: the HUD lives on and must not keep the first level's figure.
        var g = TestGame.Start();
        g.Seconds(1.2f);
        Assert.Equal("10", Text(g, "TxtProgress"));
        var banked = Fill(g);
        foreach (var (level, shown) in new[] { (2, "20"), (3, "30") })
        {
            // The clear is forced by setting the mode; the frames let the scripts react before the
            // button is pressed.
            GameMode = E_GAME_MODE.CLEAR;
            g.Frames(2);
            g.Tap("BtnNext");
            // The fill starts again from the banked progress and rises from there.
            var start = Fill(g);
            // The slack below is for float rounding, the slack above for a count that has already
            // moved a little. A fill that started from empty or at its new target would fall
            // outside.
            Assert.InRange(start, banked - 0.001f, banked + 0.02f);
            g.Seconds(1.2f);
            Assert.Equal((level, E_GAME_MODE.PLAY), (NowLevel, GameMode));
            // Each level adds 10 to what was banked: 10 after the first, then 20 and 30.
            Assert.Equal(shown, Text(g, "TxtProgress"));
            Assert.True(Fill(g) > start, $"level {level}: the fill did not rise from {start}");
            banked = Fill(g);
        }
    }

    [Fact]
    public void The_level_counter_stops_at_the_largest_int_on_a_skip_and_a_clear()
    {
        // One more than int.MaxValue would wrap to a negative level, so both ways of raising the
        // level are tried: the skip button and ClearStage.
        var g = TestGame.Create(p => p.SetInt("NowLevel", int.MaxValue));
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(2);
        GameMode = E_GAME_MODE.FAILED;
        g.Frames(2);
        g.Tap("BtnFailedSkip");
        g.Seconds(1.2f);
        Assert.Equal((int.MaxValue, E_GAME_MODE.PLAY), (NowLevel, GameMode));
        Assert.Equal("2147483647", Text(g, "TxtLevel"));
        ClearStage();
        Assert.Equal(int.MaxValue, NowLevel);
    }

    [Fact]
    public void The_progress_has_no_upper_bound_on_the_screen()
    {
        // 95 plus 10 passes 100, so a cap on either the text or the fill would show here.
        var g = TestGame.Create(p => p.SetInt("GameProgress", 95));
        g.Engine.LoadSceneNow("GameMain");
        GameUpProgress = 10;
        g.Seconds(1.2f);
        Assert.Equal("105", Text(g, "TxtProgress"));
        Assert.True(Fill(g) > FullBox, $"the fill stopped at {Fill(g)}");
    }

    /// <summary>
    /// Fill amounts expected at a progress of 0 and of 100; the box is neither quite empty nor
    /// quite full at those ends.
    /// </summary>
    private const float EmptyBox = 0.05f;
    private const float FullBox = 0.98f;

    [Theory]
    [InlineData(0, 0, EmptyBox)]
    [InlineData(90, 10, FullBox)]
    public void An_empty_progress_shows_a_sliver_of_the_box_and_a_full_one_nearly_all(int saved, int step, float expected)
    {
        var g = TestGame.Create(p => p.SetInt("GameProgress", saved));
        g.Engine.LoadSceneNow("GameMain");
        GameUpProgress = step;
        g.Seconds(1.2f);
        Assert.Equal((saved + step).ToString(), Text(g, "TxtProgress"));
        // Compared to three decimals, as the fill is a computed float.
        Assert.Equal(expected, Fill(g), 3);
    }

    /// <summary>
    /// Slots fill from the left with the sum of both counts: 1 banked and 1 from the level give
    /// TTF. A sum of 4 still fills just three slots, and a banked -1 shows none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "FFF")]
    [InlineData(-1, 0, "FFF")]
    [InlineData(0, 1, "TFF")]
    [InlineData(1, 1, "TTF")]
    [InlineData(2, 2, "TTT")]
    [InlineData(3, 0, "TTT")]
    public void The_star_slots_fill_with_banked_and_level_stars(int banked, int level, string expected)
    {
        var g = TestGame.Start();
        var on = g.Engine.Resources.Load<Sprite>(RESOURCE_SPRITE_STARTRUE);
        var off = g.Engine.Resources.Load<Sprite>(RESOURCE_SPRITE_STARFALSE);
        StarCount = banked;
        TempStar = level;
        g.Frames(1);
        var shown = string.Concat(Enumerable.Range(1, 3).Select(i =>
        {
            var s = g.Ui($"ImgStar{i}").GetComponent<UiImage>()!.Sprite;
            // A sprite that is neither of the two becomes '?', which matches no expected string.
            return s == on ? 'T' : s == off ? 'F' : '?';
        }));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void The_coin_counter_shows_wallet_and_level_coins_unless_an_award_runs()
    {
        var g = TestGame.Create(p => p.SetInt("CoinCount", 20));
        g.Engine.LoadSceneNow("GameMain");
        var counter = g.Ui("TxtCoin").GetComponent<UICoinScript>()!;
        TempCoin = 5;
        g.Frames(1);
        Assert.Equal("25", Text(g, "TxtCoin"));
        // Clearing moves the 5 level coins into the wallet of 20. The text must stay at 25; coins
        // counted in both places would make it 30. The level text shows that the clear really
        // happened.
        ClearStage();
        g.Frames(1);
        Assert.Equal("25", Text(g, "TxtCoin"));
        Assert.Equal("2", Text(g, "TxtLevel"));

        // A TmpNum other than 0 replaces the sum on the counter; back at 0, wallet and level coins
        // show again.
        counter.TmpNum = 7;
        g.Frames(1);
        Assert.Equal("7", Text(g, "TxtCoin"));
        counter.TmpNum = 0;
        g.Frames(1);
        Assert.Equal("25", Text(g, "TxtCoin"));
    }
}

public sealed class MsgboxTests
{
    /// <summary>
    /// Parented without keeping the world position, so the box takes its place relative to the
    /// canvas.
    /// </summary>
    private static (TestGame, MsgboxScript) NewBox()
    {
        var g = TestGame.Start();
        var o = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate(MsgboxTemplate.Plain)!);
        o.Transform.SetParent(g.Engine.Find("Canvas")!.Transform, keepWorld: false);
        return (g, o.GetComponent<MsgboxScript>()!);
    }

    private static string Text(MsgboxScript box, string name) => box.SceneObject.Transform.FindDeep(name)!.SceneObject.GetComponent<UiText>()!.Text;

    [Fact]
    public void Ok_only_centres_the_ok_button_and_hides_cancel()
    {
        var (_, box) = NewBox();
        var rect = box.ImgBtnOk!.GetComponent<UiRect>()!;
        // Read before the init call, since centring may change X alone. The button must also start
        // left of the centre, or the check for X = 0 would prove nothing.
        var y = rect.AnchoredPosition.Y;
        Assert.True(rect.AnchoredPosition.X < 0);
        box.MsgOkInit("offline", "OK!");
        Assert.Equal(new System.Numerics.Vector2(0, y), rect.AnchoredPosition);
        Assert.False(box.ImgBtnCancel!.ActiveSelf);
        Assert.True(box.ImgBtnOk.ActiveSelf);
        Assert.Equal("offline", Text(box, "TxtMsg"));
        Assert.Equal("OK!", Text(box, "TxtBtnOk"));
    }

    [Fact]
    public void Init_after_message_only_changes_texts_but_keeps_the_buttons_hidden()
    {
        var (g, box) = NewBox();
        box.MsgOnlyInit("loading");
        Assert.False(box.ImgBtnOk!.ActiveSelf);
        Assert.False(box.ImgBtnCancel!.ActiveSelf);
        // Init writes the three texts but does not switch the buttons back on, so a box that was
        // opened as message only stays without them.
        box.Init("rate us", "yes", "no");
        Assert.Equal(["rate us", "yes", "no"], [Text(box, "TxtMsg"), Text(box, "TxtBtnOk"), Text(box, "TxtBtnCancel")]);
        Assert.False(box.ImgBtnOk.ActiveSelf);
        Assert.False(box.ImgBtnCancel.ActiveSelf);
        g.Frames(30);
        Assert.False(box.SceneObject.IsDestroyed);
    }
}

public sealed class SoundIconTests
{
    [Fact]
    public void A_press_on_the_sound_icon_mutes_and_a_second_unmutes_and_the_icon_shows_which()
    {
        var g = TestGame.Start();
        g.Frames(2);
        var icon = g.Ui("ImgSound").GetComponent<UiImage>()!;
        var on = g.Engine.Resources.Load<Sprite>(UiSprites.SoundOn);
        var off = g.Engine.Resources.Load<Sprite>(UiSprites.SoundOff);
        Assert.Same(on, icon.Sprite);
        g.Tap("BtnSound");
        // The switch and the picture are checked together, as either could change without the
        // other.
        Assert.True(SoundSwitch.Of(g.Engine).Muted);
        Assert.Same(off, icon.Sprite);
        g.Tap("BtnSound");
        g.Frames(1);
        Assert.False(SoundSwitch.Of(g.Engine).Muted);
        Assert.Same(on, icon.Sprite);
    }
}
