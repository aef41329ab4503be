using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The window's keyboard. Presses are taken from raylib's queue of pressed keys, which also holds a key pressed
/// and let go between two frames (a quick tap), which the key's state alone misses.
/// </summary>
internal sealed class RaylibKeyboard : IKeyboard
{
    private readonly HashSet<KeyboardKey> _pressed = [];

    /// <summary>Takes this frame's presses; once a frame, before reading.</summary>
    public void Poll()
    {
        _pressed.Clear();
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            _pressed.Add((KeyboardKey)key);
        }
    }

    public bool Down(KeyboardKey key) => IsKeyDown(key) || _pressed.Contains(key);

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key) || IsKeyPressedRepeat(key);
}

/// <summary>The first gamepad raylib sees.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    public bool Connected => IsGamepadAvailable(0);

    // The stick's own y points down.
    public Vector2 LeftStick => Connected ? new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : Vector2.Zero;

    public bool Pressed(PadButton button) => Connected && IsGamepadButtonPressed(0, button switch
    {
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        _ => GamepadButton.MiddleRight,
    });
}
