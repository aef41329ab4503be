/*
 * Checks when the drag hint shows: on level 1 during play, until the first real drag sets
 * DragHintFlg in the store. The tests press, move and release through the host, tick the engine
 * and ask Shown. A later start is imitated by a new game whose store is filled with the saved
 * flag.
 */
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class DragHintTests
{
    /// <summary>
    /// False both when the panel is missing and when it or a parent is inactive.
    /// </summary>
    private static bool Shown(TestGame g) => g.Host.FindUi("PnlDragHint") is { ActiveInHierarchy: true };

    [Fact]
    public void The_hint_shows_on_level_one_until_the_first_drag_and_never_again()
    {
        var g = TestGame.Start();
        g.Frames(2);
        Assert.True(Shown(g));
        Assert.Equal("Drag anywhere to run", g.Ui("TxtDragHint").GetComponent<UiText>()!.Text);

        // A press that slides off a button, and a press on the field that does not move, are no drags.
        var skip = UiSystem.Of(g.Engine).CanvasToScreen(g.Ui("BtnSkip").GetComponent<UiRect>()!.GetCanvasRect().Center);
        g.Host.Press(skip.X, skip.Y);
        g.Frames(2);
        g.Host.Move(skip.X - 40, skip.Y + 100);
        g.Frames(2);
        g.Host.Release();
        g.Frames(2);
        // Still level 1, so the press that slid off the skip button did not skip.
        Assert.Equal(1, NowLevel);
        g.Host.Press(270, 480);
        g.Frames(10);
        g.Host.Release();
        g.Frames(2);
        Assert.True(Shown(g));
        Assert.Equal(0, DragHintFlg);

        // The first drag, at uneven frame times: the hint goes at once.
        g.Host.Press(270, 480);
        g.Engine.Tick(1f / 144f);
        // Three moves from x 270 to 320 with frames of 33, 100 and 11 ms, so the drag must be
        // recognised whatever the frame time.
        foreach (var (x, dt) in new[] { (276f, 1f / 30f), (290f, 0.1f), (320f, 1f / 90f) })
        {
            g.Host.Move(x, 480);
            g.Engine.Tick(dt);
        }
        g.Frames(1);
        Assert.False(Shown(g));
        Assert.Equal(1, g.Prefs.GetInt("DragHintFlg"));
        g.Host.Release();
        g.Frames(30);
        Assert.False(Shown(g));

        // The next start of level 1 remembers it.
        var again = TestGame.Start(fillStore: p => p.SetInt("DragHintFlg", g.Prefs.GetInt("DragHintFlg")));
        again.Frames(2);
        Assert.False(Shown(again));
    }

    [Fact]
    public void The_hint_is_for_level_one_while_it_is_played_only()
    {
        var later = TestGame.Start(fillStore: p => p.SetInt("NowLevel", 2));
        later.Frames(2);
        Assert.False(Shown(later));

        var g = TestGame.Start();
        g.Frames(2);
        GameMode = E_GAME_MODE.FAILED;
        g.Frames(1);
        Assert.False(Shown(g));
        // Retrying brings the hint back, because failing is not a drag and left the flag at 0.
        g.Tap("BtnFailedRetry");
        g.Frames(2);
        Assert.True(Shown(g));
    }
}
