using System.Numerics;
using Selvane;
using TiltRoom.Platform;

/// <summary>
/// The first-time hint of the control on level 1: a hand dragging across the play field over "Drag anywhere
/// to run". It goes with the player's first drag and, saved, never comes back.
/// </summary>
public sealed class DragHintScript : SceneScript
{
    private const float SWEEP_SECONDS = 1.6f;
    private const float SWEEP_WIDTH = 300f;
    // A press that moves this share of the screen's height is a drag, not a tap.
    private const float DRAG_SHARE = 0.02f;

    /// <summary>The hand and its caption, shown while a level is played.</summary>
    public SceneObject? Panel { get; set; }

    public UiRect? Hand { get; set; }

    private Vector2 _handHome;
    private Vector2 _pressAt;
    private bool _pressOnField;

    protected override void Start()
    {
        _handHome = Hand?.AnchoredPosition ?? Vector2.Zero;
        if (!Due())
        {
            Destroy(SceneObject);
        }
    }

    // Only on level 1, and never once the player has dragged.
    private static bool Due() => GlobalDataScript.DragHintFlg == 0 && GlobalDataScript.NowLevel == 1;

    protected override void FrameTick()
    {
        if (WatchForDrag())
        {
            GlobalDataScript.DragHintFlg = 1;
            Destroy(SceneObject);
            return;
        }
        // Out of the way of the result screens.
        Panel?.SetActive(GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY);
        if (Hand is not null)
        {
            // Press, slide to the right, lift: the drag the player is to make.
            var t = Time.SinceSceneLoad % SWEEP_SECONDS / SWEEP_SECONDS;
            var s = MathF.Min(1f, t / 0.8f);
            Hand.AnchoredPosition = _handHome + new Vector2(((s * s * (3f - 2f * s)) - 0.5f) * SWEEP_WIDTH, 0f);
        }
    }

    private bool WatchForDrag()
    {
        var input = Input;
        if (input.Pressed)
        {
            // A press on a button is not the play field's.
            _pressOnField = GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && !UiSystem.Of(Engine).IsPointerOverUi;
            _pressAt = input.Position;
            return false;
        }
        if (!_pressOnField || !(input.Held || input.Released))
        {
            return false;
        }
        var moved = Vector2.Distance(input.Position, _pressAt) >= DRAG_SHARE * input.ScreenHeight;
        _pressOnField &= input.Held;
        return moved;
    }
}
