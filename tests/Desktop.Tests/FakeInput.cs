using System.Numerics;
using Raylib_cs;

namespace TiltRoom.Desktop.Tests;

/// <summary>A keyboard whose keys the test presses: a press lasts one read, a hold until let go.</summary>
public sealed class FakeKeyboard : IKeyboard
{
    private readonly HashSet<KeyboardKey> _pressed = [];
    private readonly HashSet<KeyboardKey> _held = [];

    public void Tap(params KeyboardKey[] keys) => _pressed.UnionWith(keys);

    public void Hold(KeyboardKey key, bool down)
    {
        if (down)
        {
            _held.Add(key);
        }
        else
        {
            _held.Remove(key);
        }
    }

    public bool Down(KeyboardKey key) => _held.Contains(key) || _pressed.Contains(key);

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>A new frame: the last one's taps are over.</summary>
    public void NextFrame() => _pressed.Clear();

    /// <summary>The frame's keys, read once; the taps are used up.</summary>
    public NavInput Read(IGamepad pad)
    {
        var nav = NavInput.Read(this, pad);
        _pressed.Clear();
        return nav;
    }
}

/// <summary>A pad the test presses (raylib's cannot be driven under Xvfb).</summary>
public sealed class FakePad : IGamepad
{
    private readonly HashSet<PadButton> _pressed = [];

    public bool Connected { get; set; } = true;

    public Vector2 LeftStick { get; set; }

    public void Tap(params PadButton[] buttons) => _pressed.UnionWith(buttons);

    public bool Pressed(PadButton button) => _pressed.Contains(button);

    /// <summary>The frame's pad, read once with no key down; the taps are used up.</summary>
    public NavInput Read()
    {
        var nav = NavInput.Read(NoKeys.Instance, this);
        _pressed.Clear();
        return nav;
    }

    private sealed class NoKeys : IKeyboard
    {
        public static readonly NoKeys Instance = new();

        public bool Down(KeyboardKey key) => false;

        public bool Pressed(KeyboardKey key) => false;
    }
}
