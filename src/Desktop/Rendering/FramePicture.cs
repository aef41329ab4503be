using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// One picture of the game, layer over layer: the room, the goal marker, the UI, the result portrait, a shown
/// ad, a stage file's fault, the notices and the veil of a scene change; while paused, a still of the last
/// picture under the pause overlay.
/// </summary>
internal sealed class FramePicture(SceneRenderer scene, UiRenderer ui, GoalMarker marker)
{
    private readonly AdOverlayRenderer _ads = new();
    private readonly ResultPortrait _portrait = new();
    private readonly PauseOverlay _overlay = new();
    private readonly StageFileErrorRenderer _stageFileError = new();

    /// <summary>The veil over a scene change (it also holds the pointer back).</summary>
    public SceneFader Fader { get; } = new();

    /// <summary>Whether a paused window has a picture to show again: a still needs redrawing now and then.</summary>
    public bool Due(bool paused, bool minimised) => !paused || _overlay.Due(minimised);

    /// <summary>The paused picture is drawn anew once the game resumes.</summary>
    public void Resumed() => _overlay.Forget();

    /// <summary>The picture; while paused the still under the pause overlay or the open menu, else the focus ring over the game.</summary>
    public void Draw(GameEngine engine, bool paused, KeysAndPad keys)
    {
        if (!paused || !_overlay.HasStill)
        {
            scene.Draw(engine);
            marker.Draw(engine, scene);
            ui.Draw(engine);
            _portrait.Draw(engine, scene);
            _ads.Draw(engine, ui.Font);
            _stageFileError.Draw(engine);
            NoticeRenderer.Draw(engine, ui.Font);
            Fader.Draw(GetTime());
        }
        if (paused)
        {
            if (!_overlay.HasStill)
            {
                _overlay.Capture();
            }
            if (keys.Menu.IsOpen)
            {
                _overlay.DrawStill();
                PauseMenuRenderer.Draw(keys.Menu, ui.Font);
            }
            else
            {
                _overlay.Draw(ui.Font);
            }
        }
        else
        {
            FocusRing.Draw(keys.Focus);
        }
    }

    public void Unload()
    {
        _overlay.Forget();
        ui.Unload();
        _portrait.Unload();
        scene.Unload();
    }
}
