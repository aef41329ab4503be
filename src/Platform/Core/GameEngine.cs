namespace TiltRoom.Platform;

/// <summary>
/// The engine: the live scene, the frame loop, and the services scripts reach.
/// One frame: input, physics steps, starts, frame ticks, delayed calls and routines, end of frame.
/// </summary>
public sealed partial class GameEngine
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<SceneScript> _frameScripts = [];
    private readonly List<SceneScript> _physicsScripts = [];
    private readonly List<SceneScript> _pendingStart = [];
    private readonly List<SceneScript> _startBatch = [];
    private readonly List<Component> _pendingAttach = [];
    private readonly List<(SceneObject Target, double DueAt)> _destroyQueue = [];
    private readonly List<SceneObject> _destroyNow = [];
    private int _batchDepth;
    private bool _listsDirty;

    /// <summary>
    /// An engine with its modules, made from <paramref name="modules"/> in that order (the order they see each
    /// frame in); none given, the <see cref="EngineModules.Standard"/> ones.
    /// </summary>
    public GameEngine(AppServices? app = null, PreferenceStore? prefs = null, int seed = 0, IEnumerable<Func<GameEngine, IEngineModule>>? modules = null)
    {
        App = app ?? new AppServices();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(this);
        foreach (var make in modules ?? EngineModules.Standard)
        {
            AddModule(make(this));
        }
    }

    public GameTime Time { get; } = new();

    public PointerInput Input { get; } = new();

    public GameRandom Random { get; }

    public AppServices App { get; }

    public PreferenceStore Prefs { get; }

    public Resources Resources { get; } = new();

    public SceneRegistry Scenes { get; } = new();

    public Scheduler Scheduler { get; }

    public string? SceneName { get; private set; }

    public bool Paused { get; private set; }

    public bool QuitRequested => App.QuitRequested;

    /// <summary>Live objects, roots and children alike, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;
}
