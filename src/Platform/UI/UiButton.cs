namespace TiltRoom.Platform;

/// <summary>A button: its click handlers run on a release over the element that took the press.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _click = [];

    public IReadOnlyList<Action> ClickHandlers => _click;

    public bool Interactable { get; set; } = true;

    public void AddClick(Action handler) => _click.Add(handler);
}
