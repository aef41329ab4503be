using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// What keys and a pad do each frame: the pause menu while it is open; else the focus walk over the screen's
/// buttons, Escape or B pressing the screen's back button (or opening the menu where there is none), Start
/// opening the menu, and steering in play.
/// </summary>
public sealed class KeysAndPad(GameEngine engine)
{
    public PauseMenu Menu { get; } = new(engine);

    public FocusWalk Focus { get; } = new();

    public KeyboardSteering Steering { get; } = new();

    /// <summary>
    /// The menu's part of the frame, first: true when the menu was open and took this frame's keys (and a click at
    /// a window point, y down), so the game does not see them as well.
    /// </summary>
    public bool HandleMenu(NavInput nav, Vector2? click, int width, int height)
    {
        if (!Menu.IsOpen)
        {
            return false;
        }
        Menu.Handle(nav);
        if (click is { } at && Menu.IsOpen)
        {
            Menu.Click(at, width, height);
        }
        return true;
    }

    /// <summary>The game's part, while it runs: true when keys or pad fed the pointer, so the mouse does not.</summary>
    public bool Feed(NavInput nav, bool mouseDown)
    {
        if (mouseDown)
        {
            Focus.Hide();
            return false;
        }
        if (UiSystem.Of(engine).FocusedField is not null)
        {
            // Typing into a field: its letters and Enter are the field's, not moves or presses.
            nav = nav with { KeyMove = Vector2.Zero, Next = false, Press = false };
        }
        var inPlay = engine.App.SteeringOn();
        var fed = Focus.Feed(engine, nav, inPlay);
        if (nav.Back && !fed)
        {
            fed = Focus.PressBack(engine);
            if (!fed)
            {
                Menu.Open();
            }
        }
        if (nav.Menu)
        {
            Menu.Open();
        }
        return fed || Steering.Feed(engine, nav.Steer);
    }
}
