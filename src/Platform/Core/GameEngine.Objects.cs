/*
 * Creates, finds and destroys the objects of the scene. Lookups scan _objects in creation order
 * and pass over inactive or destroyed ones. Components added between BeginBatch and the outermost
 * EndBatch wait in _pendingAttach, so no script runs against a half-built tree. Destroy only
 * queues a target with its due time; DestroyImmediate does the teardown, and Compact later takes
 * the dead objects off the lists.
 */
using System.Numerics;

namespace TiltRoom.Platform;

public sealed partial class GameEngine
{
    public SceneObject CreateObject(string name) => new(this, name);

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                // Only the object's activity is tested: a component that is itself disabled is
                // still returned.
                var c = o.GetComponent<T>();
                if (c is not null)
                {
                    return c;
                }
            }
        }
        return null;
    }

    /// <summary>Builds a template's object tree; its scripts are created once the whole tree exists.</summary>
    public SceneObject Instantiate(Template template)
    {
        BeginBatch();
        try
        {
            return template.Build(this);
        }
        finally
        {
            EndBatch();
        }
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            var root = template.Build(this);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorld: false);
            }
            // Parent and pose are set before EndBatch, so Created already sees the object in its
            // final place.
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        // A negative delay counts as zero: at Now = 10, a delay of 2 is due at 12 and one of -3 at
        // 10.
        _destroyQueue.Add((target, Time.Now + Math.Max(0f, delay)));
    }

    /// <summary>The object is due to be destroyed (a timed effect, say): it is on its way out, not left behind.</summary>
    public bool IsDestroyPending(SceneObject target) => _destroyQueue.Exists(d => d.Target == target);

    /// <summary>Groups object creation so that scripts are created after the whole tree is built.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // Batches nest: ending an inner one takes the depth from 2 to 1 and attaches nothing.
        if (--_batchDepth > 0)
        {
            return;
        }
        _batchDepth = 0;
        while (_pendingAttach.Count > 0)
        {
            // Copied and cleared before any script runs: a Created that instantiates a template
            // ends a batch of its own, which would otherwise attach these components a second
            // time.
            var batch = _pendingAttach.ToArray();
            _pendingAttach.Clear();
            foreach (var c in batch)
            {
                c.SceneObject.IsLive = true;
            }
            foreach (var c in batch)
            {
                // A callback earlier in this batch may have destroyed the object, for instance
                // through LoadSceneNow.
                if (!c.SceneObject.IsDestroyed)
                {
                    c.Attach();
                }
            }
        }
    }

    private void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        // Children go first, so their scripts hear Destroyed before the parent's do.
        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyImmediate(child.SceneObject);
        }
        // Marked before the scripts detach, so their Destroyed callbacks no longer find this
        // object and a repeated call returns at the top.
        o.MarkDestroyed();
        foreach (var c in o.Components.ToArray())
        {
            // An object destroyed before its batch ended was never attached, so it has nothing to
            // detach.
            if (o.IsLive)
            {
                c.Detach();
            }
        }
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
        _listsDirty = true;
    }
}
