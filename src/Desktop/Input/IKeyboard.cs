using Raylib_cs;

namespace TiltRoom.Desktop;

/// <summary>The keyboard, read once a frame (raylib's in the window; tests give their own).</summary>
public interface IKeyboard
{
    bool Down(KeyboardKey key);

    /// <summary>Whether the key went down this frame, or repeats while held.</summary>
    bool Pressed(KeyboardKey key);
}
