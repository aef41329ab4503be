using System.Numerics;
using Raylib_cs;

namespace TiltRoom.Desktop;

/// <summary>
/// One frame of keys and pad as the game's menus and steering read them. <see cref="Move"/> walks the focus
/// (arrows and WASD outside play, the d-pad always, Tab to the next button); <see cref="Steer"/> is the
/// floating stick of play (arrows and WASD held, else the left stick).
/// </summary>
public readonly record struct NavInput(Vector2 Move, bool Next, bool Press, bool Back, bool Menu, bool Fullscreen, Vector2 Steer, Vector2 KeyMove)
{
    /// <summary>Below this a gamepad stick counts as let go.</summary>
    private const float StickRest = 0.02f;

    public bool Any => Move != Vector2.Zero || KeyMove != Vector2.Zero || Next || Press || Back || Menu;

    /// <summary>Reads this frame's keys and pad.</summary>
    public static NavInput Read(IKeyboard keys, IGamepad pad)
    {
        var alt = keys.Down(KeyboardKey.LeftAlt) || keys.Down(KeyboardKey.RightAlt);
        var enter = keys.Pressed(KeyboardKey.Enter) || keys.Pressed(KeyboardKey.KpEnter);
        var keyMove = Edge(keys, KeyboardKey.Right, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.A, KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Down, KeyboardKey.S);
        var padMove = new Vector2(
            (pad.Pressed(PadButton.Right) ? 1f : 0f) - (pad.Pressed(PadButton.Left) ? 1f : 0f),
            (pad.Pressed(PadButton.Up) ? 1f : 0f) - (pad.Pressed(PadButton.Down) ? 1f : 0f));
        static float Axis(IKeyboard k, KeyboardKey a, KeyboardKey b, KeyboardKey c, KeyboardKey d)
            => (k.Down(a) || k.Down(b) ? 1f : 0f) - (k.Down(c) || k.Down(d) ? 1f : 0f);
        var steer = new Vector2(
            Axis(keys, KeyboardKey.Right, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.A),
            Axis(keys, KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Down, KeyboardKey.S));
        if (steer == Vector2.Zero && pad.Connected)
        {
            // A resting stick's jitter is no steering (the game's dead zone still applies).
            var stick = pad.LeftStick;
            steer = stick.Length() < StickRest ? Vector2.Zero : stick;
        }
        return new NavInput(
            Move: padMove,
            Next: keys.Pressed(KeyboardKey.Tab),
            Press: (enter && !alt) || keys.Pressed(KeyboardKey.Space) || pad.Pressed(PadButton.A),
            Back: keys.Pressed(KeyboardKey.Escape) || pad.Pressed(PadButton.B),
            Menu: pad.Pressed(PadButton.Start),
            Fullscreen: keys.Pressed(KeyboardKey.F11) || (enter && alt),
            Steer: steer,
            KeyMove: keyMove);
    }

    /// <summary>The focus move of this frame: the keys' outside play, the d-pad's always.</summary>
    public Vector2 FocusMove(bool inPlay) => Move != Vector2.Zero || inPlay ? Move : KeyMove;

    private static Vector2 Edge(IKeyboard k, KeyboardKey r1, KeyboardKey r2, KeyboardKey l1, KeyboardKey l2, KeyboardKey u1, KeyboardKey u2, KeyboardKey d1, KeyboardKey d2)
        => new((k.Pressed(r1) || k.Pressed(r2) ? 1f : 0f) - (k.Pressed(l1) || k.Pressed(l2) ? 1f : 0f),
            (k.Pressed(u1) || k.Pressed(u2) ? 1f : 0f) - (k.Pressed(d1) || k.Pressed(d2) ? 1f : 0f));
}
