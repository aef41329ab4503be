namespace TiltRoom.Platform;

/// <summary>Scenes by name: each a builder of the scene's objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<GameEngine>> _scenes = [];

    public void Register(string name, Action<GameEngine> build) => _scenes[name] = build;

    public bool Contains(string name) => _scenes.ContainsKey(name);

    public bool TryGet(string name, out Action<GameEngine> build) => _scenes.TryGetValue(name, out build!);

    public IEnumerable<string> Names => _scenes.Keys;
}
