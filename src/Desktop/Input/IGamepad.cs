using System.Numerics;

namespace TiltRoom.Desktop;

/// <summary>The first gamepad, read once a frame (raylib's; tests give their own, as no pad can be plugged into Xvfb).</summary>
public interface IGamepad
{
    bool Connected { get; }

    /// <summary>The left stick: x right, y up, each -1 to 1.</summary>
    Vector2 LeftStick { get; }

    /// <summary>Whether the button went down this frame.</summary>
    bool Pressed(PadButton button);
}
