namespace TiltRoom.Platform;

/// <summary>Resources by path: templates, sprites, clips, text assets. A missing path loads as none.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<object>> _factories = [];
    private readonly Dictionary<string, object> _loaded = [];

    public void RegisterTemplate(string path, Func<GameEngine, SceneObject> build)
    {
        var t = new Template(path, build);
        Register(path, () => t);
    }

    /// <summary>Registers a resource made on first load and kept.</summary>
    public void Register<T>(string path, Func<T> factory) where T : class
    {
        _factories[path] = factory;
        _loaded.Remove(path);
    }

    public bool Contains(string path) => _factories.ContainsKey(path);

    public T? Load<T>(string path) where T : class
    {
        if (_loaded.TryGetValue(path, out var o))
        {
            return o as T;
        }
        if (!_factories.TryGetValue(path, out var f))
        {
            return null;
        }
        o = f();
        _loaded[path] = o;
        return o as T;
    }

    public Template? LoadTemplate(string path) => Load<Template>(path);

    public IEnumerable<string> Paths => _factories.Keys;
}
