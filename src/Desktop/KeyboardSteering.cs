using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// Arrow keys, WASD and a gamepad's left stick steer through the same floating stick a drag makes: a press at
/// the middle of the window, then the pointer held off it in the steered direction, so the character takes the
/// same eight directions with the same dead zone. Buttons are pressed by the <see cref="FocusWalk"/>.
/// </summary>
public sealed class KeyboardSteering
{
    /// <summary>How far a full key or stick press drags, as a share of the window: well past the dead zone.</summary>
    public const float Reach = 0.25f;

    private bool _steering;
    private Vector2 _last;

    /// <summary>Whether keys or the stick hold the pointer (the mouse is then not fed).</summary>
    public bool Active => _steering;

    /// <summary>
    /// Feeds this frame's pointer from the steering (x right, y up, each -1 to 1); false, and nothing fed, when
    /// it is not in use, so the mouse has the pointer.
    /// </summary>
    public bool Feed(GameEngine engine, Vector2 steer)
    {
        var input = engine.Input;
        var size = new Vector2(input.ScreenWidth, input.ScreenHeight);
        var steering = steer != Vector2.Zero && engine.App.SteeringOn();
        if (steering)
        {
            var centre = size / 2f;
            // The first frame only presses, at the stick's centre, as a finger going down does.
            _last = _steering ? centre + steer * Reach * size : centre;
            input.SetPointer(true, _last);
            _steering = true;
            return true;
        }
        if (_steering)
        {
            input.SetPointer(false, _last);
            _steering = false;
            return true;
        }
        return false;
    }
}
