using System.Buffers;
using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>A named, tagged object of the scene with a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Creates an object at the root of the engine's scene. Prefer <see cref="GameEngine.CreateObject"/>.</summary>
    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        engine.Register(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>Survives scene loads (the flag is taken from the root of its tree).</summary>
    public bool KeepOnLoad { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Joined the live scene: its components have been attached.</summary>
    internal bool IsLive { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object.");
        }
        component.SceneObject = this;
        _components.Add(component);
        if (component is SceneScript)
        {
            ScriptCount++;
        }
        Engine.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        GetComponents(into);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Direct child by name (or a '/' path), or none.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.SceneObject;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }
            return o;
        }
    }

    public override string ToString() => Name;

    /// <summary>Scripts among the components: callbacks skip objects without any.</summary>
    internal int ScriptCount { get; private set; }

    /// <summary>Scripts that hear lasting contacts: the step's stay callbacks skip objects without any.</summary>
    internal int ContactContinueCount { get; set; }

    /// <summary>Scripts that hear a contact end: a contact's points are kept current for them.</summary>
    internal int ContactEndCount { get; set; }

    internal List<Component> ComponentList => _components;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void ParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        var parentActive = Parent?._activeInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now == _activeInHierarchy)
        {
            return; // the children's parent state is unchanged too
        }
        _activeInHierarchy = now;
        if (IsLive)
        {
            var components = Snapshot(_components, out var count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    components[i].ActiveStateChanged();
                }
            }
            finally
            {
                Release(components, count);
            }
        }
        var children = Snapshot(Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                children[i].SceneObject.RefreshActive();
            }
        }
        finally
        {
            Release(children, childCount);
        }
    }

    /// <summary>
    /// A copy of the list as it is now, in a pooled array: the callbacks may add or remove components and
    /// children, and showing or hiding an object in play must not allocate.
    /// </summary>
    private static T[] Snapshot<T>(IReadOnlyList<T> items, out int count)
    {
        count = items.Count;
        var copy = count == 0 ? [] : ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = items[i];
        }
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        if (count > 0)
        {
            Array.Clear(copy, 0, count);
            ArrayPool<T>.Shared.Return(copy);
        }
    }

    /// <summary>Convenience for builders: a child object at a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Engine.CreateObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
