/*
 * Drives the engine one frame at a time: Tick advances the clock, samples input, then runs pending
 * starts, fixed physics steps, frame scripts and the scheduler. EndOfFrame follows with due
 * destructions, list compaction, the preference flush and a pending scene change, so these wait
 * until the frame's scripts have run. Script callbacks go through Guard, which disables a script
 * that throws and lets the frame go on. SetPaused and Shutdown are called apart from this
 * sequence.
 */
namespace TiltRoom.Platform;

public sealed partial class GameEngine
{
    private const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<SceneScript> _pauseTargets = [];
    private double _physicsAccumulator;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds. The host samples the pointer first.</summary>
    public void Tick(float dt)
    {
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
            // A held frame gives its time back, so anything timed by Time.Now stands still;
            // FrameCount has still risen, and queued destructions and scene changes still happen.
            Time.Now = before;
            EndOfFrame();
            return;
        }

        // 2. physics
        RunStarts();
        _physicsAccumulator += dt;
        var steps = 0;
        var step = Time.FixedDeltaTime;
        // With a step of 0.02, a frame of 0.05 runs two steps and carries 0.01 over; the 1e-9
        // accepts a sum that rounding left just short of a step.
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
        // Scripts added beyond the count during this loop wait for the next frame; the second
        // bound covers a list that shrinks.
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
        // Targets were gathered first, so a callback that adds or removes objects does not disturb
        // the walk over _objects.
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
        // SetPaused returns before saving when the game was already paused, so the store is saved
        // here too.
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
                    // RemoveAt moves the next entry into this index, so step back or it would be
                    // skipped.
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
        // Repeats until nothing is pending, so scripts queued by a Start are handled in the same
        // call; the batch copy lets them queue during the walk.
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
                // Set before the call, so a Start that throws is not run again if the script is
                // enabled later.
                s.StartCalled = true;
                Guard(s, nameof(SceneScript.Start), static x => ((SceneScript)x).Start());
            }
            _startBatch.Clear();
        }
    }
}
