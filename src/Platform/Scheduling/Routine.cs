/*
 * Carries one routine's state for Scheduler, which advances Body only when both ResumeAt and
 * ResumeFrame are reached, and drops it once Finished.
 */
using System.Collections;

namespace TiltRoom.Platform;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal Routine(SceneScript owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal SceneScript Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt { get; set; }
    internal long ResumeFrame { get; set; }
    public bool Finished { get; internal set; }
}
