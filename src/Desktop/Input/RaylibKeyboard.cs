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
