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
/// What a renderer reads from objects' components, found once: the objects that have any of it are listed in the
/// scene's order, and looked for again only when the scene's content changes (an object made or let go, a
/// component added; none is ever taken off). A frame then visits those objects alone instead of searching every
/// object's components by type. Whether an object is active or a component enabled is still asked each frame.
/// </summary>
internal sealed class ComponentCache<TEntry>(Func<SceneObject, TEntry?> find) where TEntry : class
{
    private readonly Dictionary<SceneObject, (int Components, TEntry? Entry)> _found = new(256);
    private readonly List<(SceneObject Object, TEntry Entry)> _having = new(256);
    private readonly List<SceneObject> _gone = [];
    private GameEngine? _engine;
    private int _version;

    /// <summary>The live objects with something to read, in the scene's order, each with what it has.</summary>
    public List<(SceneObject Object, TEntry Entry)> Having(GameEngine engine)
    {
        if (engine != _engine || engine.ContentVersion != _version)
        {
            _engine = engine;
            _version = engine.ContentVersion;
            _having.Clear();
            var objects = engine.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (!o.IsDestroyed && Of(o) is { } entry)
                {
                    _having.Add((o, entry));
                }
            }
            Prune(objects.Count);
        }
        return _having;
    }

    /// <summary>What one object has, or null for nothing.</summary>
    public TEntry? Of(SceneObject o)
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
    private void Prune(int liveObjects)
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
