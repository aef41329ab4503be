/*
 * Takes scripts from attachment through showing and hiding to removal. ComponentAdded attaches a
 * component at once or leaves it to EndBatch; a script's Attach, ActiveStateChanged and Detach
 * then lead back to the three Script methods here. These run the callbacks through Guard, fill the
 * tick lists and queue scripts in _pendingStart, while CreatedCalled and StartCalled record what
 * has already run. Entries of destroyed objects stay listed until Compact.
 */
namespace TiltRoom.Platform;

public sealed partial class GameEngine
{
    /// <summary>
    /// Changes whenever an object is made, gains a component or is let go after its destruction: a cheap hint for
    /// readers that keep what they found on the scene's objects (the renderers) that they must look again.
    /// </summary>
    public int ContentVersion { get; private set; }

    internal void Register(SceneObject o)
    {
        _objects.Add(o);
        ContentVersion++;
    }

    internal void ComponentAdded(Component c)
    {
        ContentVersion++;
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
        if (s.Traits.ContactContinue)
        {
            // Counted as it attaches, before it can hear anything; never taken back, so at worst a stay is offered in vain.
            s.SceneObject.ContactContinueCount++;
        }
        if (s.Traits.ContactEnd)
        {
            s.SceneObject.ContactEndCount++;
        }
        if (s.Traits.FrameTick)
        {
            // Listed even while its object is inactive; hiding the object later does not take it
            // off here.
            _frameScripts.Add(s);
            s.InFrameList = true;
        }
        if (s.Traits.PhysicsTick)
        {
            _physicsScripts.Add(s);
            s.InPhysicsList = true;
        }
        // Under an inactive object Created is put off until ScriptActiveChanged first finds the
        // script active and enabled.
        if (s.SceneObject.ActiveInHierarchy)
        {
            // Set before the call, so a Created that toggles its own object does not run again
            // through ScriptActiveChanged.
            s.CreatedCalled = true;
            Guard(s, nameof(SceneScript.Created), static x => ((SceneScript)x).Created());
            // Tested afresh, since Created may have hidden the object or the script may be
            // disabled.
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
            // Disabling only the script leaves its routines running; they stop when the object
            // goes inactive.
            if (!s.SceneObject.ActiveInHierarchy)
            {
                Scheduler.StopRoutines(s);
            }
        }
    }

    internal void ScriptDetached(SceneScript s)
    {
        // A script whose object was never active had no Created, so it gets no Destroyed either.
        if (s.CreatedCalled)
        {
            Guard(s, nameof(SceneScript.Destroyed), static x => ((SceneScript)x).Destroyed());
        }
        Scheduler.Forget(s);
        _listsDirty = true;
    }

    /// <summary>
    /// Leaves _destroyQueue and _pendingAttach alone: LoadSceneNow prunes the first itself, and
    /// EndBatch skips destroyed objects in the second.
    /// </summary>
    private void Compact()
    {
        if (_objects.RemoveAll(static o => o.IsDestroyed) > 0)
        {
            ContentVersion++;
        }
        _frameScripts.RemoveAll(static s => s.SceneObject.IsDestroyed);
        _physicsScripts.RemoveAll(static s => s.SceneObject.IsDestroyed);
        _pendingStart.RemoveAll(static s => s.SceneObject.IsDestroyed);
        _listsDirty = false;
    }
}
