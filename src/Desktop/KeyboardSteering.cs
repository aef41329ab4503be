using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// Arrow keys, WASD and a gamepad's left stick steer through the same floating stick a drag makes: a press at
/// the middle of the window, then the pointer held off it in the steered direction, so the character takes the
/// same eight directions with the same dead zone. Enter or Space presses the primary button of the panel shown.
/// </summary>
internal sealed class KeyboardSteering
{
    /// <summary>How far a full key or stick press drags, as a share of the window: well past the dead zone.</summary>
    public const float Reach = 0.25f;

    /// <summary>The primary buttons, topmost first: the message box's OK, then the result panels'.</summary>
    private static readonly string[] PrimaryButtons = ["ImgBtnOk", "BtnNext", "BtnFailedRetry"];

    private bool _steering;
    private Vector2? _tapAt;
    private Vector2 _last;

    /// <summary>Whether keys or the stick hold the pointer (the mouse is then not fed).</summary>
    public bool Active => _steering || _tapAt is not null;

    /// <summary>
    /// Feeds this frame's pointer from the steering (x right, y up, each -1 to 1) and the primary key; false, and
    /// nothing fed, when neither is in use, so the mouse has the pointer.
    /// </summary>
    public bool Feed(GameEngine engine, Vector2 steer, bool primaryPressed)
    {
        var input = engine.Input;
        var size = new Vector2(input.ScreenWidth, input.ScreenHeight);
        if (_tapAt is { } tap)
        {
            // The release of last frame's press, over the same button.
            input.SetPointer(false, tap);
            _tapAt = null;
            return true;
        }
        var steering = steer != Vector2.Zero && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY;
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
        if (primaryPressed && PrimaryButtonCentre(engine) is { } button)
        {
            input.SetPointer(true, button);
            _tapAt = button;
            return true;
        }
        return false;
    }

    private static Vector2? PrimaryButtonCentre(GameEngine engine)
    {
        var ui = UiSystem.Of(engine);
        foreach (var name in PrimaryButtons)
        {
            foreach (var o in engine.Objects)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name && o.GetComponent<UiRect>() is { } rect)
                {
                    ui.UpdateLayout();
                    return ui.CanvasToScreen(rect.GetCanvasRect().Center);
                }
            }
        }
        return null;
    }
}
