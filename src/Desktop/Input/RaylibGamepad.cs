/*
 * Answers each read straight from raylib's state of pad 0 and keeps none of its own; with no pad
 * there, the stick reads as centred and no button as pressed.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>The first gamepad raylib sees.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    public bool Connected => IsGamepadAvailable(0);

    // The stick's own y points down.
    public Vector2 LeftStick => Connected ? new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : Vector2.Zero;

    /// <summary>
    /// Start has no arm of its own but falls to the default, so a new PadButton value without an
    /// arm would read as Start.
    /// </summary>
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
