/*
 * Checks which panels and buttons each GameMode shows, and the review box, store page and scene
 * changes around them. The tests write the static GameMode or call the mode controller directly,
 * run a counted number of frames and read the objects back by name. The game scene's manager
 * writes GameMode as well, so the layout test switches it off first. ReviewRoundTests reaches the
 * same review box by ending a level at its goal and goes on to stage 4.
 */
using Selvane;
using TiltRoom.Game.Tests.PlayField;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class ModeScreenTests
{
    /// <summary>
    /// The order gives each position in the ten-character layout strings its meaning, so moving an
    /// entry shifts every expected value.
    /// </summary>
    private static readonly string[] Columns =
        ["PnlBg", "GameClearUI", "GameFailedUI", "BtnClearBonus", "BtnClearBonusNoThanks", "BtnRetry", "BtnNext", "PresentBox", "BtnSkins", "BtnSkip"];

    /// <summary>
    /// Reads the object's own switch, so a button counts as shown even when a parent hides it.
    /// </summary>
    private static string Layout(TestGame g) => string.Concat(Columns.Select(c => g.Ui(c).ActiveSelf ? '1' : '0'));

    // 1 shown, 0 hidden, - left as it was. NEXT is left out: the game scene manager turns it into PLAY in the same frame.
    [Theory]
    [InlineData(E_GAME_MODE.PLAY, "000----111")]
    [InlineData(E_GAME_MODE.CLEAR, "1100011100")]
    [InlineData(E_GAME_MODE.CLEAR_INST, "1100011100")]
    [InlineData(E_GAME_MODE.BONUS_CLEAR, "1101100100")]
    [InlineData(E_GAME_MODE.FAILED, "1-1-----00")]
    public void Every_frame_shows_the_layout_of_the_mode(E_GAME_MODE mode, string expected)
    {
        var g = TestGame.Start();
        // The scene manager turns NEXT into PLAY; here the mode has to stay put.
        g.Engine.FindComponent<GameManagerScript>()!.Enabled = false;
        GameMode = mode;
        // Starting once from all shown and once from all hidden tells a column the mode sets from
        // one it leaves alone.
        foreach (var before in new[] { true, false })
        {
            // Whatever was switched by hand in between, the next frame puts the mode's layout back.
            foreach (var c in Columns)
            {
                g.Ui(c).SetActive(before);
            }
            g.Frames(1);
            // For FAILED, 1-1-----00 becomes 1111111100 after everything was shown and 1010000000
            // after everything was hidden.
            var want = expected.Replace('-', before ? '1' : '0');
            Assert.Equal(want, Layout(g));
        }
    }

    [Fact]
    public void Failed_after_play_keeps_the_clear_screen_hidden_and_leaves_skipping_to_the_failed_panel()
    {
        var g = TestGame.Start();
        // Frames in PLAY hide the clear screen first; FAILED leaves that column as it finds it, so
        // without them the check below would depend on the scene's starting state.
        g.Frames(2);
        GameMode = E_GAME_MODE.FAILED;
        g.Frames(1);
        Assert.False(g.Ui("GameClearUI").ActiveSelf);
        Assert.True(g.Ui("GameFailedUI").ActiveSelf);
        Assert.False(g.Ui("BtnSkip").ActiveInHierarchy);
        Assert.True(g.Ui("BtnFailedSkip").ActiveInHierarchy);
        Assert.False(g.Ui("BtnSkins").ActiveSelf);
    }

    [Fact]
    public void Review_clear_shows_the_bonus_layout_for_one_frame_and_opens_one_review_box_a_second_later()
    {
        var g = TestGame.Start();
        g.Frames(1);
        GameMode = E_GAME_MODE.REVIEW_CLEAR;
        // In one frame the bonus layout is applied and the mode moves on to CLEAR, whose own
        // layout therefore appears only a frame later.
        g.Frames(1);
        Assert.Equal("1101100100", Layout(g));
        Assert.Equal(E_GAME_MODE.CLEAR, GameMode);
        g.Frames(1);
        Assert.Equal("1100011100", Layout(g));

        var modes = g.Ui("PnlBg").Parent!.GetComponent<GameModeControllerScript>()!;
        // With the two frames above, 57 have passed since the review clear, just short of a second
        // at 60 a second. Five more make 62 and go past it.
        g.Frames(55);
        Assert.Null(modes.OpenReviewBox);
        g.Frames(5);
        var box = Assert.Single(g.Engine.Objects, o => o.GetComponent<MsgboxScript>() is not null);
        Assert.Same(box, modes.OpenReviewBox);
        Assert.Equal("Canvas", box.Parent!.Name);
        var texts = Texts(box);
        Assert.Contains(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE), texts);
        Assert.Contains("★5", texts);
        Assert.Contains("no thanks", texts);

        // Another review clear while the box is open leaves one box.
        GameMode = E_GAME_MODE.REVIEW_CLEAR;
        // Longer than the delay of one second, so the second review clear has had its chance to
        // open a box before ReviewShow tries once more.
        g.Seconds(1.2f);
        modes.ReviewShow();
        Assert.Single(g.Engine.Objects, o => o.GetComponent<MsgboxScript>() is not null && !o.IsDestroyed);
    }

    [Theory]
    [InlineData(true, "market://details?id=com.tiltroom.game")]
    [InlineData(false, null)]
    public void The_review_answers_open_the_store_page_or_not_and_close_the_box(bool rate, string? url)
    {
        var g = TestGame.Start();
        var opened = new List<string>();
        g.Engine.App.OpenUrlHandler = opened.Add;
        var modes = g.Ui("PnlBg").Parent!.GetComponent<GameModeControllerScript>()!;
        g.Frames(1);
        modes.ReviewShow();
        var box = modes.OpenReviewBox!.GetComponent<MsgboxScript>()!;
        g.Tap(rate ? box.ImgBtnOk! : box.ImgBtnCancel!);
        Assert.True(box.SceneObject.IsDestroyed);
        Assert.Null(modes.OpenReviewBox);
        // A null url means that nothing at all may have been opened.
        Assert.Equal(url is null ? [] : [url], opened);
    }

    [Fact]
    public void A_store_opener_that_fails_still_closes_the_box()
    {
        var g = TestGame.Start();
        g.Engine.App.OpenUrlHandler = _ => throw new InvalidOperationException("no opener");
        var modes = g.Ui("PnlBg").Parent!.GetComponent<GameModeControllerScript>()!;
        modes.ReviewShow();
        // The handler's exception must not come out of this call: it ends as the one entry in
        // Log.Errors, with the box closed and the controller still enabled.
        modes.ReviewEvent();
        g.Frames(1);
        Assert.Null(modes.OpenReviewBox);
        Assert.True(modes.Enabled);
        Assert.Single(Log.Errors);
    }

    /// <summary>
    /// Progress of 100 goes first whatever the stars, three stars come next, and 99 with two stars
    /// just misses both.
    /// </summary>
    [Theory]
    [InlineData(100, 3, "ProgressResult")]
    [InlineData(100, 0, "ProgressResult")]
    [InlineData(60, 3, "StarRoulette")]
    [InlineData(99, 2, "GameMain")]
    public void Entering_the_game_scene_sends_on_to_a_reward_that_is_due(int progress, int stars, string scene)
    {
        var g = TestGame.Create(p =>
        {
            p.SetInt("GameProgress", progress);
            p.SetInt("StarCount", stars);
        });
        var built = new List<string>();
        // These builders only note their name, so the list shows that the due scene was built once
        // and the other one not at all.
        g.Engine.Scenes.Register("ProgressResult", _ => built.Add("ProgressResult"));
        g.Engine.Scenes.Register("StarRoulette", _ => built.Add("StarRoulette"));
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(3);
        Assert.Equal(scene, g.Engine.SceneName);
        Assert.Equal(scene == "GameMain" ? [] : [scene], built);
    }

    private static List<string> Texts(SceneObject root)
    {
        var list = new List<UiText>();
        root.GetComponentsInChildren(list);
        return [.. list.Select(t => t.Text)];
    }
}

public sealed class ReviewRoundTests
{
    [Fact]
    public void Clearing_stage_three_offers_the_review_then_the_next_button_goes_on_to_stage_four()
    {
        var g = PlayFieldFixture.StartOnStage(3);
        var opened = new List<string>();
        g.Engine.App.OpenUrlHandler = opened.Add;
        g.Frames(30);
        var goal = g.Stage().FindChild("Goal")!;
        // Puts the player just above the goal instead of steering there. The offset follows the
        // goal's own up direction, so it also fits a tilted stage.
        g.Player().Transform.Position = goal.Transform.Position + (goal.Transform.Up * 0.2f);
        Assert.True(g.Host.RunUntil(() => GameMode != E_GAME_MODE.PLAY, 900), "the level never ended");

        var modes = g.Engine.FindComponent<GameModeControllerScript>()!;
        // 70 frames leave room for the second that passes between the clear and the box.
        Assert.True(g.Host.RunUntil(() => modes.OpenReviewBox is not null, 70), "no review box");
        Assert.Equal(E_GAME_MODE.CLEAR, GameMode);
        var box = modes.OpenReviewBox!.GetComponent<MsgboxScript>()!;
        g.Tap(box.ImgBtnOk!);
        Assert.Equal(["market://details?id=com.tiltroom.game"], opened);
        Assert.Null(modes.OpenReviewBox);

        g.Tap("BtnNext");
        g.Frames(3);
        Assert.Equal(4, NowLevel);
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.False(g.Ui("GameClearUI").ActiveSelf);
    }
}
