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

    /// <summary>The module of type <typeparamref name="T"/>; a missing one is a fault of the wiring.</summary>
    public T Module<T>() where T : class, IEngineModule
        => GetModule<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} module is registered on this engine.");

    private void AddModule(IEngineModule module)
    {
        foreach (var m in _modules)
        {
            if (m.GetType() == module.GetType())
            {
                throw new InvalidOperationException($"The {module.GetType().Name} module is registered twice.");
            }
        }
        _modules.Add(module);
    }

    /// <summary>Stopwatch ticks spent inside the physics engine's own step, summed over all steps (the play field bench reads it).</summary>
    public long PhysicsStepTicks => GetModule<PhysicsWorld>()?.StepTicks ?? 0;

    /// <summary>Stopwatch ticks spent inside the physics engine moving bodies the game placed between steps.</summary>
    public long PhysicsPoseTicks => GetModule<PhysicsWorld>()?.PoseTicks ?? 0;

    /// <summary>Some module holds the pointer: the UI leaves presses alone.</summary>
    public bool PointerHeldByModule => AnyModule(static m => m.HoldsPointer);

    /// <summary>Screen pixels along the bottom edge that a module draws over (a banner ad): the UI keeps above them.</summary>
    public int CoveredBottomPx
    {
        get
        {
            var px = 0;
            foreach (var m in _modules)
            {
                px = Math.Max(px, m.CoveredBottomPx);
            }
            return px;
        }
    }

    private bool IsHeld() => AnyModule(static m => m.HoldsGame);

    private bool AnyModule(Func<IEngineModule, bool> holds)
    {
        foreach (var m in _modules)
        {
            if (holds(m))
            {
                return true;
            }
        }
        return false;
    }
}
