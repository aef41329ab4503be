namespace TiltRoom.Platform;

public sealed partial class GameEngine
{
    private readonly List<IEngineModule> _modules = [];

    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules)
        {
            if (m is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T GetOrAddModule<T>(Func<GameEngine, T> create) where T : class, IEngineModule
    {
        var m = GetModule<T>();
        if (m is null)
        {
            m = create(this);
            _modules.Add(m);
        }
        return m;
    }

    private bool IsHeld()
    {
        foreach (var m in _modules)
        {
            if (m.HoldsGame)
            {
                return true;
            }
        }
        return false;
    }
}
