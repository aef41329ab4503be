namespace TiltRoom.Platform;

/// <summary>Something attached to a scene object: a script, a collider, a renderer part.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public GameEngine Engine => SceneObject.Engine;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            EnabledChanged();
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called once when the component joins a live object (after the template or scene is built).</summary>
    internal virtual void Attach() { }

    /// <summary>Called when the object becomes active in the hierarchy or inactive, and when the enabled flag changes.</summary>
    internal virtual void ActiveStateChanged() { }

    /// <summary>Called when the component's object is destroyed.</summary>
    internal virtual void Detach() { }

    private void EnabledChanged()
    {
        if (SceneObject is not null && SceneObject.IsLive)
        {
            ActiveStateChanged();
        }
    }
}
