namespace TiltRoom.Platform;

public sealed partial class GameEngine
{
    private string? _pendingScene;

    /// <summary>Asks for a scene load at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene \"{name}\" is not registered; staying in \"{SceneName}\".");
            return;
        }
        _pendingScene = name;
    }

    public string? PendingScene => _pendingScene;

    /// <summary>Replaces the scene at once (start-up and tests); the new scripts are created and started.</summary>
    public void LoadSceneNow(string name)
    {
        if (!Scenes.TryGet(name, out var build))
        {
            Log.Error($"Scene \"{name}\" is not registered; staying in \"{SceneName}\".");
            return;
        }
        _pendingScene = null;
        foreach (var m in _modules)
        {
            m.SceneUnloading();
        }
        foreach (var o in _objects.ToArray())
        {
            if (o.Parent is null && !o.KeepOnLoad && !o.IsDestroyed)
            {
                DestroyImmediate(o);
            }
        }
        _destroyQueue.RemoveAll(d => d.Target.IsDestroyed);
        Compact();
        SceneName = name;
        Time.SceneLoadedAt = Time.Now;
        BeginBatch();
        try
        {
            build(this);
        }
        finally
        {
            EndBatch();
        }
        RunStarts();
    }
}
