/*
 * Gives UI tests a running engine with a single canvas and lets them act on it as a player would.
 * The constructor registers and loads the scene, then steps one frame; tests add elements with
 * Element, attach counters with Count and send input through the pointer, text and wheel methods.
 * Positions are given in canvas units and converted to screen pixels by UiSystem, so the same test
 * coordinates work at any window size. Input methods step the host themselves, so a test can
 * assert right after them.
 */
using System.Numerics;

namespace TiltRoom.Platform.Tests;

/// <summary>A loaded scene with one canvas, driven through the headless host in canvas coordinates.</summary>
internal sealed class UiFixture
{
    public UiFixture(int screenWidth = 540, int screenHeight = 960, IEnumerable<Func<GameEngine, IEngineModule>>? modules = null)
    {
        Engine = new GameEngine(modules: modules);
        Host = new HeadlessHost(Engine, screenWidth: screenWidth, screenHeight: screenHeight);
        Engine.Scenes.Register("Ui", e => e.CreateObject("Canvas").AddComponent<Canvas>());
        Engine.LoadSceneNow("Ui");
        Canvas = Engine.Find("Canvas")!;
        Host.Step();
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public SceneObject Canvas { get; }

    public UiSystem Ui => UiSystem.Of(Engine);

    /// <summary>An element placed by its bottom-left corner in its parent's rectangle.</summary>
    public static SceneObject Element(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var o = parent.CreateChild(name);
        // With both anchors and the pivot at zero, the position is the bottom-left corner and
        // SizeDelta is the full size, with no share of the parent's size added.
        o.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) });
        if (image)
        {
            o.AddComponent<UiImage>();
        }
        return o;
    }

    /// <summary>Counts the pointer-down, pointer-up and click handlers of an element.</summary>
    public static Counter Count(SceneObject o)
    {
        var c = new Counter();
        // Reuses components the element already has, so the counters run beside its own handlers.
        var events = o.GetComponent<UiPointerEvents>() ?? o.AddComponent<UiPointerEvents>();
        events.AddPointerDown(() => c.Down++);
        events.AddPointerUp(() => c.Up++);
        (o.GetComponent<UiButton>() ?? o.AddComponent<UiButton>()).AddClick(() => c.Clicks++);
        return c;
    }

    public void Press(float x, float y)
    {
        var s = Ui.CanvasToScreen(new Vector2(x, y));
        Host.Press(s.X, s.Y);
        Host.Step();
    }

    public void Move(float x, float y)
    {
        var s = Ui.CanvasToScreen(new Vector2(x, y));
        Host.Move(s.X, s.Y);
        Host.Step();
    }

    public void Release()
    {
        Host.Release();
        Host.Step();
    }

    public void Click(float x, float y)
    {
        // Press and release fall in separate frames, so a click takes two steps.
        Press(x, y);
        Release();
    }

    public void Type(string text)
    {
        Engine.Input.AddText(text);
        Host.Step();
    }

    public void Wheel(float steps, float x, float y)
    {
        // The pointer is moved first, in a frame of its own, so that the scroll is handled with
        // the pointer already at this spot.
        Move(x, y);
        Engine.Input.AddScroll(steps);
        Host.Step();
    }

    internal sealed class Counter
    {
        public int Down;
        public int Up;
        public int Clicks;
    }
}
