using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// The one touch pointer: pressed or released this frame, held, position in pixels with y up,
/// and the screen size. The host writes the raw state; the engine derives the edges each frame.
/// </summary>
public sealed class PointerInput
{
    private bool _rawHeld;
    private bool _pressQueued;
    private bool _held;
    private bool _claimed;
    private Vector2 _rawPosition;
    private float _rawScroll;
    private readonly System.Text.StringBuilder _rawText = new();

    public bool Pressed { get; private set; }

    public bool Released { get; private set; }

    public bool Held { get; private set; }

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 Position { get; private set; }

    public int ScreenWidth { get; private set; } = 1080;

    public int ScreenHeight { get; private set; } = 1920;

    /// <summary>Mouse-wheel steps this frame (positive away from the user).</summary>
    public float Scroll { get; private set; }

    /// <summary>A module has taken the press now under way: nobody else sees it, up to and with its release.</summary>
    public bool IsClaimed => _claimed;

    /// <summary>The claimed press was let go this frame, at <see cref="Position"/>.</summary>
    public bool ClaimReleased { get; private set; }

    /// <summary>Characters typed this frame; '\b' stands for backspace.</summary>
    public string TypedText { get; private set; } = "";

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Host side: the pointer as it is now.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        if (held && !_rawHeld)
        {
            _pressQueued = true;
        }
        _rawHeld = held;
        _rawPosition = position;
    }

    public void AddScroll(float steps) => _rawScroll += steps;

    public void AddText(string text) => _rawText.Append(text);

    /// <summary>
    /// Module side, in frame step 1: takes the press of this frame, so the UI and the scripts see neither it
    /// nor its release (a press on the banner belongs to the ad).
    /// </summary>
    public void Claim()
    {
        if (!Pressed && !_claimed)
        {
            return;
        }
        _claimed = true;
        Pressed = false;
        Held = false;
        Released = false;
    }

    internal void BeginFrame()
    {
        var wasHeld = _held;
        _held = _rawHeld;
        // A press that was released again before the frame still counts as a press (and is held for the frame).
        var pressed = _pressQueued || _held && !wasHeld;
        var released = !_held && wasHeld && !pressed;
        if (pressed && !_held)
        {
            _held = true;
        }
        _pressQueued = false;
        ClaimReleased = false;
        if (_claimed && !pressed)
        {
            // The claimed press goes on unseen; its release is told to the module alone.
            ClaimReleased = released;
            _claimed = !released;
            pressed = released = false;
        }
        else
        {
            _claimed = false;
        }
        Pressed = pressed;
        Released = released;
        Held = _held && !_claimed;
        Position = _rawPosition;
        Scroll = _rawScroll;
        _rawScroll = 0;
        if (_rawText.Length == 0)
        {
            TypedText = "";
        }
        else
        {
            TypedText = _rawText.ToString();
            _rawText.Clear();
        }
    }
}
