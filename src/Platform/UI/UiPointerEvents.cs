namespace TiltRoom.Platform;

/// <summary>
/// Pointer handlers of a UI element, to which handlers are added at run time. Pointer-down handlers
/// run at the press, pointer-up handlers at a release over the element that took the press.
/// </summary>
public sealed class UiPointerEvents : Component
{
    private readonly List<Action> _pointerUp = [];
    private readonly List<Action> _pointerDown = [];

    public IReadOnlyList<Action> PointerUpHandlers => _pointerUp;

    public IReadOnlyList<Action> PointerDownHandlers => _pointerDown;

    public void AddPointerUp(Action handler) => _pointerUp.Add(handler);

    public void AddPointerDown(Action handler) => _pointerDown.Add(handler);
}
