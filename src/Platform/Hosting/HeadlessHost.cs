using System.Numerics;
using System.Runtime.CompilerServices;

namespace TiltRoom.Platform;

/// <summary>
/// Runs the engine's frame loop with a fixed frame delta and scripted pointer input, drawing nothing.
/// Tests, the bot, replays and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    private readonly List<PointerEvent> _script = [];
    private int _scriptIndex;
    private bool _held;
    private Vector2 _position;

    public HeadlessHost(GameEngine engine, float frameDelta = DefaultFrameDelta, int screenWidth = 540, int screenHeight = 960)
    {
        Engine = engine;
        FrameDelta = frameDelta;
        engine.Input.SetScreenSize(screenWidth, screenHeight);
    }

    public GameEngine Engine { get; }

    public float FrameDelta { get; }

    /// <summary>Frames run by this host.</summary>
    public long Frame { get; private set; }

    /// <summary>The length of each next frame, when frames are uneven as in a real window; none: <see cref="FrameDelta"/>.</summary>
    public Func<float>? FrameTimes { get; set; }

    /// <summary>Called with each pointer event as it is applied (recording).</summary>
    public Action<PointerEvent>? PointerObserver { get; set; }

    /// <summary>Queues pointer events by the host frame at which they apply (before that frame runs).</summary>
    public void Script(IEnumerable<PointerEvent> events)
    {
        _script.AddRange(events);
        _script.Sort((a, b) => a.Frame.CompareTo(b.Frame));
    }

    public void Press(float x, float y) => Apply(new PointerEvent(Frame + 1, PointerAction.Press, x, y));

    public void Move(float x, float y) => Apply(new PointerEvent(Frame + 1, PointerAction.Move, x, y));

    public void Release() => Apply(new PointerEvent(Frame + 1, PointerAction.Release, _position.X, _position.Y));

    /// <summary>Presses at a screen point (pixels, y up) and releases there: two frames, the release in the second.</summary>
    public void TapAt(Vector2 screen)
    {
        Press(screen.X, screen.Y);
        Step();
        Release();
        Step();
    }

    /// <summary>
    /// Presses and releases on the middle of a UI element, through the pointer and the UI's hit test, as a
    /// player would. False, and nothing pressed, when the element is gone, hidden or not laid out on a canvas.
    /// </summary>
    public bool Tap(SceneObject? element)
    {
        if (element is null || element.IsDestroyed || !element.ActiveInHierarchy || element.GetComponent<UiRect>() is not { } rect)
        {
            return false;
        }
        var ui = UiSystem.Of(Engine);
        ui.UpdateLayout();
        TapAt(ui.CanvasToScreen(rect.GetCanvasRect().Center));
        return true;
    }

    /// <summary>A UI element by name, shown or hidden, under the first live canvas that holds one; none when no canvas does.</summary>
    public SceneObject? FindUi(string name)
    {
        foreach (var o in Engine.Objects)
        {
            if (!o.IsDestroyed && o.GetComponent<Canvas>() is not null && o.Transform.FindDeep(name) is { } found)
            {
                return found.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var next = Frame + 1;
        while (_scriptIndex < _script.Count && _script[_scriptIndex].Frame <= next)
        {
            Apply(_script[_scriptIndex++]);
        }
        Engine.Tick(FrameTimes?.Invoke() ?? FrameDelta);
        Frame = next;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Step();
        }
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>Runs until the condition holds (checked after each frame); false when the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            Step();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Runs until the condition holds, as <see cref="RunUntil"/>; when the frame limit comes first it throws,
    /// naming what it waited for, so a caller never goes on in the wrong state.
    /// </summary>
    public void RunUntilOrFail(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!RunUntil(condition, maxFrames))
        {
            throw new TimeoutException($"Waited {maxFrames} frames (frame {Frame}, scene {Engine.SceneName}) for {what}.");
        }
    }

    private void Apply(PointerEvent e)
    {
        _position = new Vector2(e.X, e.Y);
        _held = e.Action switch
        {
            PointerAction.Press => true,
            PointerAction.Release => false,
            _ => _held,
        };
        Engine.Input.SetPointer(_held, _position);
        PointerObserver?.Invoke(e);
    }
}
