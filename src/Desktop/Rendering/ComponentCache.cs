using TiltRoom.Platform;

namespace TiltRoom.Desktop;

internal static class ComponentCache
{
    /// <summary>The object's components of a type, in their order.</summary>
    public static T[] All<T>(SceneObject o) where T : class
    {
        var found = new List<T>();
        o.GetComponents(found);
        return [.. found];
    }
}

/// <summary>
/// What the renderers read from an object's components, found once and again only when the object gains a
/// component (none is ever taken off): a frame then looks at each object once instead of searching its
/// components by type for every question. Whether a component is enabled is still asked each frame.
/// </summary>
internal sealed class ComponentCache<TEntry>(Func<SceneObject, TEntry> find) where TEntry : class
{
    private readonly Dictionary<SceneObject, (int Components, TEntry Entry)> _found = new(256);
    private readonly List<SceneObject> _gone = [];

    public TEntry Of(SceneObject o)
    {
        var count = o.Components.Count;
        if (_found.TryGetValue(o, out var known) && known.Components == count)
        {
            return known.Entry;
        }
        var entry = find(o);
        _found[o] = (count, entry);
        return entry;
    }

    /// <summary>Drops destroyed objects once they could be as many as the live ones (a scene change, spawned pieces gone).</summary>
    public void Prune(int liveObjects)
    {
        if (_found.Count <= 2 * liveObjects + 64)
        {
            return;
        }
        _gone.Clear();
        foreach (var o in _found.Keys)
        {
            if (o.IsDestroyed)
            {
                _gone.Add(o);
            }
        }
        foreach (var o in _gone)
        {
            _found.Remove(o);
        }
    }
}
