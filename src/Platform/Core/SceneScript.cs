using System.Collections;
using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// Base of every behaviour. The engine calls the overridden callbacks in the order of the frame:
/// physics ticks, start (once, before the first tick), frame tick, due delayed calls and routines.
/// </summary>
public abstract partial class SceneScript : Component
{
    internal bool CreatedCalled;
    internal bool StartCalled;
    internal bool InFrameList;
    internal bool InPhysicsList;
    internal bool Faulting;
    internal ScriptTraits Traits = null!;

    /// <summary>Once, when the script joins a live object, before any start.</summary>
    protected internal virtual void Created() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>Once, before the script's first physics or frame tick.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every fixed physics step, before the world steps.</summary>
    protected internal virtual void PhysicsTick() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void FrameTick() { }

    protected internal virtual void ApplicationPause(bool paused) { }

    protected internal virtual void Destroyed() { }

    protected GameTime Time => Engine.Time;

    protected PointerInput Input => Engine.Input;

    protected GameRandom Random => Engine.Random;

    /// <summary>Calls the named method of this script after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay);

    public void CancelInvoke() => Engine.Scheduler.CancelInvokes(this);

    /// <summary>Starts a timed routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);

    /// <summary>Starts the routine returned by the named parameterless method of this script.</summary>
    public Routine? StartRoutine(string methodName) => Engine.Scheduler.StartRoutine(this, methodName);

    public void StopAllRoutines() => Engine.Scheduler.StopRoutines(this);

    public void Destroy(SceneObject target, float delay = 0f) => Engine.Destroy(target, delay);

    public SceneObject Instantiate(Template template) => Engine.Instantiate(template);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Engine.Instantiate(template, position, rotation);

    public SceneObject? Find(string name) => Engine.Find(name);

    public SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    internal override void Attach() => Engine.ScriptAttached(this);

    internal override void ActiveStateChanged() => Engine.ScriptActiveChanged(this);

    internal override void Detach() => Engine.ScriptDetached(this);
}
