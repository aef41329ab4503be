using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// A focus over the buttons of the screen shown, for keys and pads: moved by direction to the nearest button
/// that way (or to the next with Tab), pressed as a tap on its middle, so a button does exactly what a click
/// does. With no focus shown, a press goes to the screen's primary button (NEXT, RETRY, OK) where there is one.
/// </summary>
public sealed class FocusWalk
{
    private readonly List<Pressable> _items = [];
    private readonly List<UiDrawItem> _scratch = [];
    private Pressable? _focus;
    private Vector2? _tapAt;

    /// <summary>Whether the focus is shown (after a key or pad move; a mouse move hides it).</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused button's rectangle in pointer pixels (y up), when the focus is shown.</summary>
    public Pressable? Shown => Visible ? _focus : null;

    /// <summary>The pressables of the screen as last seen, at the last key or pad input while a focus was kept (tests read them).</summary>
    public IReadOnlyList<Pressable> Items => _items;

    /// <summary>The mouse took over: the focus stays where it was, unseen.</summary>
    public void Hide() => Visible = false;

    /// <summary>
    /// Takes this frame's keys and pad; true when it fed the pointer (a press or its release), so nothing else does.
    /// In play the arrows steer, so only the d-pad and Tab move the focus there.
    /// </summary>
    public bool Feed(GameEngine engine, NavInput nav, bool inPlay)
    {
        if (_tapAt is { } tap)
        {
            // The release of last frame's press, over the same button.
            engine.Input.SetPointer(false, tap);
            _tapAt = null;
            return true;
        }
        var move = nav.FocusMove(inPlay);
        if (_focus is null && !nav.Next && !nav.Press && move == Vector2.Zero)
        {
            // No focus to follow and nothing asked of one: the screen's buttons are not looked for each frame.
            return false;
        }
        Refresh(engine);
        if (nav.Next && _items.Count > 0)
        {
            var order = ReadingOrder();
            var at = _focus is { } f ? order.FindIndex(p => Same(p, f)) : -1;
            _focus = order[(at + 1) % order.Count];
            Visible = true;
        }
        else if (move != Vector2.Zero && _items.Count > 0)
        {
            _focus = _focus is { } f && Visible ? Step(f, move) : Default();
            Visible = true;
        }
        if (!nav.Press)
        {
            return false;
        }
        if (Visible && _focus is { } focused)
        {
            return Tap(engine, focused);
        }
        if (WithRole(ButtonRole.Primary) is { } primary)
        {
            return Tap(engine, primary);
        }
        if (!inPlay && _items.Count > 0)
        {
            // Nothing to press blindly: the first press shows where the focus is.
            _focus = Default();
            Visible = true;
        }
        return false;
    }

    /// <summary>Presses the screen's back button, or an ad's close; false when the screen has none.</summary>
    public bool PressBack(GameEngine engine)
    {
        if (_tapAt is not null)
        {
            return false;
        }
        Refresh(engine);
        if (_items is [{ Element: null } close])
        {
            return Tap(engine, close);
        }
        return WithRole(ButtonRole.Back) is { } back && Tap(engine, back);
    }

    private void Refresh(GameEngine engine)
    {
        Pressables.Fill(engine, _items, _scratch);
        // The same button keeps the focus while it moves; a button gone takes the focus with it.
        if (_focus is { } f)
        {
            // Every frame: a loop rather than a capturing lambda, which would allocate.
            Pressable? kept = null;
            foreach (var p in _items)
            {
                if (Same(p, f))
                {
                    kept = p;
                    break;
                }
            }
            _focus = kept;
        }
    }

    private bool Tap(GameEngine engine, Pressable target)
    {
        engine.Input.SetPointer(true, target.Centre);
        _tapAt = target.Centre;
        return true;
    }

    private static bool Same(Pressable a, Pressable b) => a.Element is null ? b.Element is null : a.Element == b.Element;

    /// <summary>The pressable marked with the role, the lowest rank first (a box's over the screen's below).</summary>
    private Pressable? WithRole(ButtonRole role)
    {
        Pressable? best = null;
        var bestRank = int.MaxValue;
        foreach (var p in _items)
        {
            if (p.Element?.GetComponent<UiButtonRole>() is { } mark && mark.Role == role && mark.Rank < bestRank)
            {
                best = p;
                bestRank = mark.Rank;
            }
        }
        return best;
    }

    private Pressable Default() => WithRole(ButtonRole.Primary) ?? ReadingOrder()[0];

    /// <summary>Top to bottom, then left to right, rows of the same height counted as one.</summary>
    private List<Pressable> ReadingOrder()
    {
        var order = new List<Pressable>(_items);
        order.Sort(static (a, b) =>
        {
            var rows = MathF.Abs(a.Centre.Y - b.Centre.Y) < MathF.Min(a.Rect.Height, b.Rect.Height) / 2f ? 0 : b.Centre.Y.CompareTo(a.Centre.Y);
            return rows != 0 ? rows : a.Centre.X.CompareTo(b.Centre.X);
        });
        return order;
    }

    /// <summary>The nearest button in the direction (y up), straight ahead counting more than off to the side; the same one when there is none.</summary>
    private Pressable Step(Pressable from, Vector2 direction)
    {
        var dir = Vector2.Normalize(direction);
        Pressable? best = null;
        var bestScore = float.MaxValue;
        foreach (var p in _items)
        {
            var v = p.Centre - from.Centre;
            var ahead = Vector2.Dot(v, dir);
            if (Same(p, from) || ahead <= 1f)
            {
                continue;
            }
            var aside = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
            }
        }
        return best ?? from;
    }
}
