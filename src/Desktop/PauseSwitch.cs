namespace TiltRoom.Desktop;

/// <summary>
/// Decides from the window's state whether the game is paused: minimised, or out of the focus it had, until the
/// focus comes back or the player clicks the paused window.
/// </summary>
internal sealed class PauseSwitch
{
    private bool _everFocused;
    private bool _wasFocused;
    private bool _clicked;

    public bool Paused { get; private set; }

    /// <summary>The press that resumed the game is not the game's: it is held back until released.</summary>
    public bool HoldsPointer { get; private set; }

    /// <summary>Takes this frame's window state; true when the pause begins or ends.</summary>
    public bool Update(bool focused, bool minimised, bool pressed, bool down)
    {
        // Without a window manager the window may never get focus; only losing focus it had pauses.
        _everFocused |= focused;
        if (minimised || (_wasFocused && !focused))
        {
            _clicked = false;
        }
        _wasFocused = focused;
        if (Paused && pressed && !minimised)
        {
            _clicked = true;
            HoldsPointer = true;
        }
        HoldsPointer &= down;
        var paused = minimised || (_everFocused && !focused && !_clicked);
        if (paused == Paused)
        {
            return false;
        }
        Paused = paused;
        return true;
    }
}
