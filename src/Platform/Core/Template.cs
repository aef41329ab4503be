namespace TiltRoom.Platform;

/// <summary>An object template: builds a fresh object tree each time it is instantiated.</summary>
public sealed class Template(string path, Func<GameEngine, SceneObject> build)
{
    public string Path { get; } = path;

    internal SceneObject Build(GameEngine engine) => build(engine);
}
