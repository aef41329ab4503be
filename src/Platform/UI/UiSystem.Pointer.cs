/*
 * Turns each input sample into presses, scroll drags, clicks, wheel scrolling and typed text.
 * Press records the target, the scroll view and the starting point; Drag and Release work from
 * that record, and Release calls Click only if the press was neither dragged nor cancelled.
 * Handlers run synchronously inside the sample, and their exceptions are logged, so one failing
 * handler does not stop the rest.
 */
using System.Numerics;

namespace TiltRoom.Platform;

public sealed partial class UiSystem
{
    void IEngineModule.InputSampled()
    {
        var input = _engine.Input;
        // The pressed element outlives its release by one sample, so code running later in the
        // release frame can still read it.
        if (_clearPressNextFrame)
        {
            PressedElement = null;
            _clearPressNextFrame = false;
        }
        // Grids are placed before any hit test, so presses meet the cells where they now stand.
        UpdateLayout();
        if (_engine.PointerHeldByModule)
        {
            // A full-screen ad owns the pointer: a press already taken will not click.
            _pressCancelled = PressedElement is not null;
            IsDragging = false;
            _dragScroll = null;
            // Release is skipped on this path, so the pressed element has to be scheduled for
            // clearing here.
            if (input.Released)
            {
                _clearPressNextFrame = true;
            }
            return;
        }
        if (input.Pressed)
        {
            Press(input.Position);
        }
        else if (input.Held || input.Released)
        {
            Drag(input.Position);
        }
        // Tested apart from the press, so a press and release within one sample still click.
        if (input.Released)
        {
            Release(input.Position);
        }
        if (input.Scroll != 0f)
        {
            var view = ScrollViewOf(HitTest(input.Position));
            if (view is not null)
            {
                // Positive wheel steps move towards the top: an offset of 300 with one step of 120
                // becomes 180. The setter clamps the result.
                view.ScrollOffset -= input.Scroll * view.WheelStep;
            }
        }
        if (FocusedField is { } field)
        {
            if (field.SceneObject.IsDestroyed || !field.IsActiveAndEnabled)
            {
                Focus(null);
            }
            else if (input.TypedText.Length > 0)
            {
                field.Type(input.TypedText);
            }
        }
    }

    /// <summary>
    /// Drops references into the scene being unloaded; Focus also resets the field's own flag.
    /// </summary>
    void IEngineModule.SceneUnloading()
    {
        PressedElement = null;
        _dragScroll = null;
        IsDragging = false;
        Focus(null);
    }

    private void Press(Vector2 position)
    {
        var hit = HitTest(position);
        var target = HandlerOf(hit) ?? hit;
        PressedElement = target;
        _clearPressNextFrame = false;
        _pressCancelled = false;
        // Searched from the element hit, not from the handler carrier, since the scroll view may
        // lie between the two.
        _dragScroll = ScrollViewOf(hit);
        _pressScreen = position;
        _dragStartOffset = _dragScroll?.ScrollOffset ?? 0f;
        IsDragging = false;
        if (FocusedField is not null && FocusedField.SceneObject != target)
        {
            Focus(null);
        }
        if (target?.GetComponent<UiPointerEvents>() is { Enabled: true } events)
        {
            Run(events.PointerDownHandlers, target, "pointer-down");
        }
    }

    private void Drag(Vector2 position)
    {
        var view = _dragScroll;
        if (view is null || view.SceneObject.IsDestroyed)
        {
            return;
        }
        // Once set, this holds until the release, so moving back within the threshold does not
        // turn the drag into a click again.
        if (!IsDragging && Vector2.Distance(position, _pressScreen) > view.DragThreshold)
        {
            IsDragging = true;
        }
        if (IsDragging)
        {
            // Measured from the press point rather than summed per frame. From offset 100, moving
            // up 60 pixels at scale 0.5 gives 100 + 60 / 0.5 = 220.
            view.ScrollOffset = _dragStartOffset + (position.Y - _pressScreen.Y) / Scale;
        }
    }

    private void Release(Vector2 position)
    {
        var target = PressedElement;
        var dragged = IsDragging || _pressCancelled;
        _pressCancelled = false;
        _dragScroll = null;
        IsDragging = false;
        _clearPressNextFrame = true;
        if (target is null || dragged || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        var hit = HitTest(position);
        // Resolved the same way as in Press, so pressing a button's icon and releasing over its
        // label still clicks.
        if ((HandlerOf(hit) ?? hit) == target)
        {
            Click(target);
        }
    }

    private void Click(SceneObject target)
    {
        if (target.GetComponent<UiPointerEvents>() is { Enabled: true } events)
        {
            Run(events.PointerUpHandlers, target, "pointer-up");
        }
        if (target.GetComponent<UiButton>() is { Enabled: true, Interactable: true } button)
        {
            Run(button.ClickHandlers, target, "click");
        }
        if (target.GetComponent<UiToggle>() is { Enabled: true, Interactable: true } toggle)
        {
            // Flipped before the handlers run; each is passed the value current at its turn,
            // including a change made by an earlier handler.
            toggle.IsOn = !toggle.IsOn;
            var handlers = toggle.ValueChangedHandlers;
            var n = handlers.Count;
            for (var i = 0; i < n && i < handlers.Count; i++)
            {
                try
                {
                    handlers[i](toggle.IsOn);
                }
                catch (Exception e)
                {
                    Fault("value-changed", target, e);
                }
            }
        }
        if (target.GetComponent<UiInputField>() is { Enabled: true, Interactable: true } field)
        {
            Focus(field);
        }
    }

    /// <summary>Every handler runs even when one before it throws; handlers added meanwhile wait for the next event.</summary>
    private static void Run(IReadOnlyList<Action> handlers, SceneObject target, string kind)
    {
        var n = handlers.Count;
        // The second bound covers a handler list that shrinks while it is being run.
        for (var i = 0; i < n && i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Fault(kind, target, e);
            }
        }
    }

    private static void Fault(string kind, SceneObject target, Exception e) =>
        Log.Error($"UI {kind} handler on \"{target.Name}\" failed: {e.GetType().Name}: {e.Message}");

    private static SceneObject? HandlerOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            // Interactable is not checked here: a non-interactable button still takes the press,
            // keeping it from ancestors, and Click then ignores that button.
            if (o.GetComponent<UiPointerEvents>() is { Enabled: true }
                || o.GetComponent<UiButton>() is { Enabled: true }
                || o.GetComponent<UiToggle>() is { Enabled: true }
                || o.GetComponent<UiInputField>() is { Enabled: true })
            {
                return o;
            }
            // The canvas's own handlers were checked above; stopping here keeps a nested canvas
            // from passing presses to elements outside it.
            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private static UiScrollView? ScrollViewOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollView>() is { Enabled: true } view)
            {
                return view;
            }
            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }
}
