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

    /// <summary>True while the module holds the pointer (a full-screen ad over the UI): presses are not the UI's.</summary>
    bool HoldsPointer => false;

    /// <summary>Screen pixels the module draws over along the bottom edge (a banner ad); the UI is laid out above them.</summary>
    int CoveredBottomPx => 0;

    /// <summary>The application closes, after the scripts saw it pause.</summary>
    void Shutdown() { }
}
