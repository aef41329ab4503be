namespace TiltRoom.Desktop;

/// <summary>The pad buttons the game reads: the d-pad, A (the bottom face button), B (the right one) and Start.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
}
