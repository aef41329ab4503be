/*
 * Measures the game's canvas: button sizes on the small window, the strips the HUD may use during
 * play, and whether a press at a button's centre reaches it. The tests walk the scene tree with
 * Descendants and Pressable, then judge each object by its canvas rect. Sizes in pixels are canvas
 * units times the UiSystem's scale.
 */
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Pointer events are what marks a button here. Hidden buttons are returned too, so a caller
    /// that wants only the shown ones filters by ActiveInHierarchy.
    /// </summary>
    private static List<SceneObject> Pressable(SceneObject root) =>
        [.. Descendants(root).Where(o => o.GetComponent<UiPointerEvents>() is not null)];

    /// <summary>
    /// Depth first, each child before its own children. The starting object itself is not returned.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Transform.Children)
        {
            yield return c.SceneObject;
            foreach (var d in Descendants(c.SceneObject))
            {
                yield return d;
            }
        }
    }

    [Fact]
    public void Every_button_is_at_least_48_pixels_on_the_small_window()
    {
        var g = TestGame.Start();
        g.Frames(1);
        var canvas = g.Engine.Find("Canvas")!;
        var review = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate(MsgboxTemplate.Review)!);
        // The prompt is built from a template, so it must join the canvas before Pressable can
        // find its two buttons.
        review.Transform.SetParent(canvas.Transform, keepWorld: false);
        var buttons = Pressable(canvas);
        // Every button of the game canvas and the review prompt, so none escapes the size check unseen.
        string[] expected =
        [
            "BtnSkins", "BtnRewardCoin", "BtnVibe", "BtnSound", "BtnSkip", "BtnClearBonus", "BtnClearBonusNoThanks",
            "BtnRetry", "BtnNext", "BtnFailedRetry", "BtnFailedSkip", "ImgBtnOk", "ImgBtnCancel",
        ];
        // Both sides are sorted, so tree order does not matter, but a missing, extra or doubled
        // name fails.
        Assert.Equal(expected.Order(), buttons.Select(b => b.Name).Order());
        var scale = UiSystem.Of(g.Engine).Scale;
        // At this scale 48 pixels are 96 canvas units.
        Assert.Equal(0.5f, scale, 3);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<UiRect>()!.GetCanvasRect();
            Assert.True(r.Width * scale >= 48 && r.Height * scale >= 48, $"{b.Name} is {r.Width * scale} x {r.Height * scale} px");
        }
    }

    [Fact]
    public void While_playing_the_hud_keeps_to_the_top_and_bottom_strips()
    {
        // The first-time hint lies over the field on purpose, below the player, until the first drag.
        var g = TestGame.Start(fillStore: p => p.SetInt("DragHintFlg", 1));
        g.Frames(2);
        var canvas = g.Engine.Find("Canvas")!;
        var shown = Descendants(canvas).Where(o => o.ActiveInHierarchy && (o.GetComponent<UiImage>() is not null || o.GetComponent<UiText>() is not null)).ToList();
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.Contains(shown, o => o.Name == "TxtCoin");
        foreach (var o in shown)
        {
            var r = o.GetComponent<UiRect>()!.GetCanvasRect();
            var inTop = r.Y >= Canvas.ReferenceHeight * 0.88f;
            var inBottom = r.YMax <= Canvas.ReferenceHeight * 0.12f;
            Assert.True(inTop || inBottom, $"{o.Name} spans y {r.Y}..{r.YMax}");
        }
    }

    [Theory]
    [InlineData(E_GAME_MODE.PLAY)]
    [InlineData(E_GAME_MODE.CLEAR)]
    [InlineData(E_GAME_MODE.BONUS_CLEAR)]
    [InlineData(E_GAME_MODE.FAILED)]
    public void A_press_on_any_shown_button_reaches_that_button(E_GAME_MODE mode)
    {
        var g = TestGame.Start();
        GameMode = mode;
        g.Frames(1);
        var ui = UiSystem.Of(g.Engine);
        var shown = Pressable(g.Engine.Find("Canvas")!).Where(o => o.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        foreach (var b in shown)
        {
            var hit = ui.HitTestCanvas(b.GetComponent<UiRect>()!.GetCanvasRect().Center);
            // The topmost hit may be a child of the button, such as its label. Anything else lies
            // over the button and would take its press.
            Assert.True(hit is not null && (hit == b || hit.Transform.IsChildOf(b.Transform)), $"{b.Name} is covered by {hit?.Name}");
        }
    }
}
