/*
 * Runs script methods after a delay and steps enumerator routines across frames, all on the engine
 * clock. Invoke resolves a name to a cached delegate and queues it; StartRoutine runs the body to
 * its first yield and lists it. RunDue, called once per frame step, fires due calls first and then
 * advances routines whose wait is over. Stopping a routine only marks it Finished, and the sweep
 * at the end of RunDue takes it off the list.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TiltRoom.Platform;

/// <summary>Delayed calls of methods by name and timed routines, run after the frame ticks.</summary>
public sealed class Scheduler
{
    /// <summary>
    /// Shared by all schedulers, hence the locks around their use. A failed lookup is stored as
    /// null, so reflection searches only once per type and name.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<object>?> CallCache = [];
    private static readonly Dictionary<(Type, string), Func<object, IEnumerator>?> RoutineCache = [];

    private readonly GameEngine _engine;
    private readonly List<DelayedCall> _calls = [];
    private readonly List<Routine> _routines = [];
    /// <summary>
    /// Scratch list for RunDue, kept as a field to avoid a new list each frame.
    /// </summary>
    private readonly List<DelayedCall> _dueCalls = [];

    internal Scheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int PendingCalls => _calls.Count;

    public int RunningRoutines => _routines.Count;

    /// <summary>
    /// An unknown name is logged and nothing is queued. A negative delay counts as zero, and even
    /// then the call waits for RunDue instead of running here.
    /// </summary>
    public void Invoke(SceneScript target, string methodName, float delay)
    {
        var call = Resolve(target.GetType(), methodName);
        if (call is null)
        {
            Log.Error($"{target.GetType().Name} on {target.Name}: no method \"{methodName}\" to call.");
            return;
        }
        _calls.Add(new DelayedCall(target, call, methodName, _engine.Time.Now + Math.Max(0f, delay)));
    }

    public void CancelInvokes(SceneScript target) => _calls.RemoveAll(c => c.Target == target);

    /// <summary>
    /// The first step runs before this returns, so a body that ends without yielding comes back
    /// already Finished.
    /// </summary>
    public Routine StartRoutine(SceneScript owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public Routine? StartRoutine(SceneScript owner, string methodName)
    {
        var factory = ResolveRoutine(owner.GetType(), methodName);
        if (factory is null)
        {
            Log.Error($"{owner.GetType().Name} on {owner.Name}: no routine \"{methodName}\" to start.");
            return null;
        }
        return StartRoutine(owner, factory(owner));
    }

    /// <summary>
    /// Only marks the routines: this may be called from a routine that RunDue is stepping by index,
    /// and removing entries there would shift the list under it.
    /// </summary>
    public void StopRoutines(SceneScript owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Finished = true;
            }
        }
    }

    /// <summary>Frame step 5: due delayed calls, then routines whose wait is over.</summary>
    internal void RunDue()
    {
        var now = _engine.Time.Now;
        if (_calls.Count > 0)
        {
            _dueCalls.Clear();
            for (var i = 0; i < _calls.Count; i++)
            {
                if (_calls[i].DueAt <= now + GameTime.DueTolerance)
                {
                    _dueCalls.Add(_calls[i]);
                    _calls.RemoveAt(i);
                    // The next entry has moved into slot i, so step back or it would be skipped.
                    i--;
                }
            }
            // Runs from the separate list so that a called method may queue or cancel calls in
            // _calls without disturbing this loop. A call queued here waits for the next pass,
            // even with zero delay.
            foreach (var c in _dueCalls)
            {
                // Only a destroyed object drops its call; an inactive one is still called.
                if (!c.Target.SceneObject.IsDestroyed)
                {
                    _engine.Guard(c.Target, c.Name, c.Call);
                }
            }
            _dueCalls.Clear();
        }
        // Routines started during this pass wait for the next frame.
        var count = _routines.Count;
        // The count is fixed beforehand because a step may append routines. One started by a
        // delayed call above is within the count, but its ResumeFrame of the next frame holds it
        // back.
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.Finished && r.ResumeFrame <= _engine.Time.FrameCount && r.ResumeAt <= now + GameTime.DueTolerance)
            {
                Advance(r);
            }
        }
        _routines.RemoveAll(r => r.Finished);
    }

    /// <summary>Drops the calls and routines of scripts that no longer run.</summary>
    internal void Forget(SceneScript script)
    {
        _calls.RemoveAll(c => c.Target == script);
        StopRoutines(script);
    }

    /// <summary>
    /// Runs one step and sets when the next may come. An inactive owner ends the routine for good;
    /// it does not pause until the object is active again.
    /// </summary>
    private void Advance(Routine r)
    {
        if (r.Owner.SceneObject.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
        {
            r.Finished = true;
            return;
        }
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            // The fault is reported and ends this routine alone, so the others in the pass still
            // get their step.
            _engine.ReportScriptFault(r.Owner, "routine", e);
            r.Finished = true;
            return;
        }
        if (!more)
        {
            r.Finished = true;
            return;
        }
        // A WaitSeconds of 0.5 yielded at time 10 resumes at 10.5, and never before the next
        // frame, even for zero seconds. Any other value, null included, just waits one frame.
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.ResumeAt = _engine.Time.Now + w.Seconds;
                r.ResumeFrame = _engine.Time.FrameCount + 1;
                break;
            default:
                r.ResumeAt = 0;
                r.ResumeFrame = _engine.Time.FrameCount + 1;
                break;
        }
    }

    /// <summary>
    /// Accepts only parameterless instance methods returning void or IEnumerator; anything else
    /// resolves to null, which Invoke reports.
    /// </summary>
    private static Action<object>? Resolve([DynamicallyAccessedMembers(SceneScript.CalledMembers)] Type type, string name)
    {
        lock (CallCache)
        {
            if (!CallCache.TryGetValue((type, name), out var call))
            {
                var m = FindMethod(type, name);
                call = m is null || m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator) ? null : target => Call(m, target);
                CallCache[(type, name)] = call;
            }
            return call;
        }
    }

    private static Func<object, IEnumerator>? ResolveRoutine([DynamicallyAccessedMembers(SceneScript.CalledMembers)] Type type, string name)
    {
        lock (RoutineCache)
        {
            if (!RoutineCache.TryGetValue((type, name), out var f))
            {
                var m = FindMethod(type, name);
                f = m is not null && m.ReturnType == typeof(IEnumerator) ? target => (IEnumerator)Call(m, target)! : null;
                RoutineCache[(type, name)] = f;
            }
            return f;
        }
    }

    // Private methods of a base script are not found, as the derived script could not call them either.
    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(SceneScript.CalledMembers)] Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    // Unwrapped, so a fault in the called method reaches the engine's guard as the script threw it.
    private static object? Call(MethodInfo m, object target) => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);

    /// <summary>
    /// DueAt is absolute engine time in seconds, and Name is kept to label the call for the
    /// engine's guard.
    /// </summary>
    private readonly record struct DelayedCall(SceneScript Target, Action<object> Call, string Name, double DueAt);
}
