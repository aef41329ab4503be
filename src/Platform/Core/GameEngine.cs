using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>A subsystem that takes part in the frame (physics, UI). Every method is optional.</summary>
public interface IEngineModule
{
    /// <summary>Frame step 1, after the pointer was sampled.</summary>
    void InputSampled() { }

    /// <summary>Frame step 2, once per fixed step after the scripts' physics ticks.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>Before the objects of a scene that is being replaced are destroyed.</summary>
    void SceneUnloading() { }

    /// <summary>True while the module holds the game (a full-screen ad over it): the clock and the scripts stand still.</summary>
    bool HoldsGame => false;

    /// <summary>The application closes, after the scripts saw it pause.</summary>
    void Shutdown() { }
}

/// <summary>
/// The engine: the live scene, the frame loop, and the services scripts reach.
/// One frame: input, physics steps, starts, frame ticks, delayed calls and routines, end of frame.
/// </summary>
public sealed class GameEngine
{
    private const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<SceneObject> _objects = [];
    private readonly List<SceneScript> _frameScripts = [];
    private readonly List<SceneScript> _physicsScripts = [];
    private readonly List<SceneScript> _pendingStart = [];
    private readonly List<SceneScript> _startBatch = [];
    private readonly List<Component> _pendingAttach = [];
    private readonly List<(SceneObject Target, double DueAt)> _destroyQueue = [];
    private readonly List<IEngineModule> _modules = [];
    private readonly List<SceneObject> _destroyNow = [];
    private readonly List<SceneScript> _pauseTargets = [];
    private double _physicsAccumulator;
    private int _batchDepth;
    private bool _listsDirty;
    private string? _pendingScene;

    public GameEngine(AppServices? app = null, PreferenceStore? prefs = null, int seed = 0)
    {
        App = app ?? new AppServices();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(this);
        Current = this;
    }

    /// <summary>The engine that is running; static game state reaches the store and random source through it.</summary>
    public static GameEngine? Current { get; private set; }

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

    public void MakeCurrent() => Current = this;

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

    // ---- objects -------------------------------------------------------------------------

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
        _destroyQueue.Add((target, Time.Now + Math.Max(0f, delay)));
    }

    /// <summary>Groups object creation so that scripts are created after the whole tree is built.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        _batchDepth = 0;
        while (_pendingAttach.Count > 0)
        {
            var batch = _pendingAttach.ToArray();
            _pendingAttach.Clear();
            foreach (var c in batch)
            {
                c.SceneObject.IsLive = true;
            }
            foreach (var c in batch)
            {
                if (!c.SceneObject.IsDestroyed)
                {
                    c.Attach();
                }
            }
        }
    }

    // ---- scenes --------------------------------------------------------------------------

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

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> seconds. The host samples the pointer first.</summary>
    public void Tick(float dt)
    {
        Current = this;
        Time.DeltaTime = dt;
        var before = Time.Now;
        Time.Now += dt;
        Time.FrameCount++;

        // 1. input
        Input.BeginFrame();
        foreach (var m in _modules)
        {
            m.InputSampled();
        }
        if (IsHeld())
        {
            Time.Now = before;
            EndOfFrame();
            return;
        }

        // 2. physics
        RunStarts();
        _physicsAccumulator += dt;
        var steps = 0;
        var step = Time.FixedDeltaTime;
        while (_physicsAccumulator >= step - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            Time.PhysicsStepCount++;
            // The bound is re-checked: a scene replaced from inside a tick shrinks the list.
            var n = _physicsScripts.Count;
            for (var i = 0; i < n && i < _physicsScripts.Count; i++)
            {
                var s = _physicsScripts[i];
                if (s.StartCalled && s.IsActiveAndEnabled)
                {
                    Guard(s, nameof(SceneScript.PhysicsTick), static x => ((SceneScript)x).PhysicsTick());
                }
            }
            foreach (var m in _modules)
            {
                m.PhysicsStep(step);
            }
        }
        if (steps == MaxPhysicsStepsPerFrame)
        {
            // A long stall is not caught up: the simulation slows down instead of spiralling.
            _physicsAccumulator = 0;
        }

        // 3. start
        RunStarts();

        // 4. frame ticks
        var count = _frameScripts.Count;
        for (var i = 0; i < count && i < _frameScripts.Count; i++)
        {
            var s = _frameScripts[i];
            if (s.StartCalled && s.IsActiveAndEnabled)
            {
                Guard(s, nameof(SceneScript.FrameTick), static x => ((SceneScript)x).FrameTick());
            }
        }

        // 5. delayed calls and routines
        Scheduler.RunDue();

        // 6. end of frame
        EndOfFrame();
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

    /// <summary>The application is paused (focus lost, minimised) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused)
        {
            return;
        }
        Paused = paused;
        _pauseTargets.Clear();
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed)
            {
                o.GetComponents(_pauseTargets);
            }
        }
        foreach (var s in _pauseTargets)
        {
            if (s.CreatedCalled && s.IsActiveAndEnabled)
            {
                Guard(s, nameof(SceneScript.ApplicationPause), x => ((SceneScript)x).ApplicationPause(paused));
            }
        }
        _pauseTargets.Clear();
        Prefs.Save();
    }

    /// <summary>Closing the application is leaving it: the scripts see a pause, then the store and the modules finish.</summary>
    public void Shutdown()
    {
        SetPaused(true);
        Prefs.Save();
        foreach (var m in _modules)
        {
            m.Shutdown();
        }
    }

    private void EndOfFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            var now = Time.Now;
            _destroyNow.Clear();
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                if (_destroyQueue[i].DueAt <= now + GameTime.DueTolerance)
                {
                    _destroyNow.Add(_destroyQueue[i].Target);
                    _destroyQueue.RemoveAt(i);
                    i--;
                }
            }
            foreach (var o in _destroyNow)
            {
                DestroyImmediate(o);
            }
            _destroyNow.Clear();
        }
        if (_listsDirty)
        {
            Compact();
        }
        Prefs.FlushIfDirty();
        if (_pendingScene is not null)
        {
            LoadSceneNow(_pendingScene);
        }
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var s in _startBatch)
            {
                if (s.StartCalled || s.SceneObject.IsDestroyed)
                {
                    continue;
                }
                if (!s.IsActiveAndEnabled)
                {
                    continue; // started when it is first enabled
                }
                s.StartCalled = true;
                Guard(s, nameof(SceneScript.Start), static x => ((SceneScript)x).Start());
            }
            _startBatch.Clear();
        }
    }

    // ---- script bookkeeping ---------------------------------------------------------------

    internal void Register(SceneObject o) => _objects.Add(o);

    internal void ComponentAdded(Component c)
    {
        if (_batchDepth > 0)
        {
            _pendingAttach.Add(c);
            return;
        }
        c.SceneObject.IsLive = true;
        c.Attach();
    }

    internal void ScriptAttached(SceneScript s)
    {
        s.Traits = ScriptTraits.For(s.GetType());
        if (s.Traits.FrameTick)
        {
            _frameScripts.Add(s);
            s.InFrameList = true;
        }
        if (s.Traits.PhysicsTick)
        {
            _physicsScripts.Add(s);
            s.InPhysicsList = true;
        }
        if (s.SceneObject.ActiveInHierarchy)
        {
            s.CreatedCalled = true;
            Guard(s, nameof(SceneScript.Created), static x => ((SceneScript)x).Created());
            if (s.IsActiveAndEnabled)
            {
                Guard(s, nameof(SceneScript.OnEnabled), static x => ((SceneScript)x).OnEnabled());
                _pendingStart.Add(s);
            }
        }
    }

    internal void ScriptActiveChanged(SceneScript s)
    {
        if (s.SceneObject.IsDestroyed)
        {
            return;
        }
        if (s.IsActiveAndEnabled)
        {
            if (!s.CreatedCalled)
            {
                s.CreatedCalled = true;
                Guard(s, nameof(SceneScript.Created), static x => ((SceneScript)x).Created());
            }
            Guard(s, nameof(SceneScript.OnEnabled), static x => ((SceneScript)x).OnEnabled());
            if (!s.StartCalled)
            {
                _pendingStart.Add(s);
            }
        }
        else if (s.CreatedCalled)
        {
            Guard(s, nameof(SceneScript.OnDisabled), static x => ((SceneScript)x).OnDisabled());
            if (!s.SceneObject.ActiveInHierarchy)
            {
                Scheduler.StopRoutines(s);
            }
        }
    }

    internal void ScriptDetached(SceneScript s)
    {
        if (s.CreatedCalled)
        {
            Guard(s, nameof(SceneScript.Destroyed), static x => ((SceneScript)x).Destroyed());
        }
        Scheduler.Forget(s);
        _listsDirty = true;
    }

    private void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyImmediate(child.SceneObject);
        }
        o.MarkDestroyed();
        foreach (var c in o.Components.ToArray())
        {
            if (o.IsLive)
            {
                c.Detach();
            }
        }
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
        _listsDirty = true;
    }

    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _frameScripts.RemoveAll(static s => s.SceneObject.IsDestroyed);
        _physicsScripts.RemoveAll(static s => s.SceneObject.IsDestroyed);
        _pendingStart.RemoveAll(static s => s.SceneObject.IsDestroyed);
        _listsDirty = false;
    }

    // ---- faults --------------------------------------------------------------------------

    internal void Guard(SceneScript s, string callback, Action<object> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            ReportScriptFault(s, callback, e);
        }
    }

    /// <summary>A script that throws is logged once and disabled; the frame goes on.</summary>
    internal void ReportScriptFault(SceneScript s, string callback, Exception e)
    {
        if (s.Faulting)
        {
            return; // its OnDisabled threw while it was being disabled: the first line says enough
        }
        Log.Error($"{s.GetType().Name} on \"{s.Name}\" failed in {callback} and was disabled: {e.GetType().Name}: {e.Message}");
        s.Faulting = true;
        try
        {
            s.Enabled = false;
            // Its pending calls and other routines would run on a script in an unknown state.
            Scheduler.Forget(s);
        }
        finally
        {
            s.Faulting = false;
        }
    }
}
