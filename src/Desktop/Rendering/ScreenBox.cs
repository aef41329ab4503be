namespace TiltRoom.Desktop;

/// <summary>A rectangle on the screen in window pixels: top-left corner and size, y down (as raylib draws).</summary>
public readonly record struct ScreenBox(float X, float Y, float Width, float Height);
