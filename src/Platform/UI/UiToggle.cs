namespace TiltRoom.Platform;

/// <summary>
/// An on/off switch flipped by a click. <see cref="Graphic"/> (the check mark) is shown exactly when on.
/// Value-changed handlers run when a click flips it, not when code sets <see cref="IsOn"/>.
/// </summary>
public sealed class UiToggle : Component
{
    private readonly List<Action<bool>> _changed = [];
    private bool _isOn;
    private SceneObject? _graphic;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            _graphic?.SetActive(value);
        }
    }

    public SceneObject? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            _graphic?.SetActive(_isOn);
        }
    }

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<Action<bool>> ValueChangedHandlers => _changed;

    public void AddValueChanged(Action<bool> handler) => _changed.Add(handler);
}
