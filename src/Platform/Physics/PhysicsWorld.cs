using System.Diagnostics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TiltRoom.Platform;

/// <summary>
/// The engine's physics: a Jitter world stepped at the engine's fixed step, kept in step with the scene's
/// rigid bodies and box colliders, and the source of the contact and trigger callbacks.
/// <para>
/// Each step: join and leave (active, enabled, destroyed, owner, scale), push poses that code moved and drive
/// stage parts towards their transforms, step, write dynamic and kinematic poses back, then deliver contacts
/// (begin, every step while they last, end) and trigger overlaps (enter, exit). A callback goes to the
/// scripts of the collider's object and, when the collider belongs to a rigid body on an ancestor, to the
/// scripts of that body's object too; a collider that has left the simulation hears nothing more.
/// Trigger pairs need a rigid body on at least one side and never join two colliders of one body;
/// 2D colliders meet only 2D colliders, compared by their bounds in the x-y plane.
/// </para>
/// </summary>
internal sealed partial class PhysicsWorld : IEngineModule
{
    private readonly GameEngine _engine;
    private readonly List<RigidBody> _rigids = [];
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<BoxCollider> _live = [];
    private readonly List<BoxCollider> _scratch = [];
    private readonly List<int> _triggerIndices = [];
    private readonly List<int> _ownedIndices = [];
    private readonly List<RigidBody> _unlistedOwners = [];
    private readonly Dictionary<ulong, BoxCollider> _shapeOwners = [];
    private readonly PairTable _pairs;
    private ContactSlot[] _contactSlots = [];

    // Starts above the slots' default so an unused slot never matches.
    private int _shapeGeneration = 1;
    private OverlapEntry[] _entries = [];
    private OverlapBounds[] _near = [];
    private bool _dirty = true;
    private int _nextPairId;
    private int _triggerCount;
    private int _seenStructure;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _pairs = new PairTable(engine);
        World = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            // Slow slides on a gentle tilt would fall asleep and stop.
            AllowDeactivation = false,
        };
        World.Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f);
    }

    public static PhysicsWorld For(GameEngine engine) => engine.Module<PhysicsWorld>();

    /// <summary>The Jitter world (benchmarks and diagnostics).</summary>
    internal World World { get; }

    internal float StepSeconds => _engine.Time.FixedDeltaTime;

    internal int BodyCount => _bodies.Count;

    /// <summary>Colliders taking part in overlap tests as triggers (3D and 2D).</summary>
    internal int TriggerCount => _triggerCount;

    /// <summary>Stopwatch ticks spent inside the Jitter step alone, summed over all steps.</summary>
    internal long StepTicks { get; private set; }

    /// <summary>
    /// Stopwatch ticks spent inside Jitter moving a body the game placed (its broad phase follows at once),
    /// summed over all steps: the physics library's work, though asked for between steps.
    /// </summary>
    internal long PoseTicks { get; private set; }

    internal void AddPoseTicks(long ticks) => PoseTicks += ticks;

    internal long StepCount { get; private set; }

    /// <summary>Managed bytes allocated inside the Jitter step alone (this thread), summed over all steps.</summary>
    internal long StepAllocatedBytes { get; private set; }

    /// <summary>Pairs prepared per collider: a box resting in a pile touches about three others and the floor.</summary>
    private const int PairsPerCollider = 4;

    // ---- registration ---------------------------------------------------------------------

    internal void Add(RigidBody rb)
    {
        _rigids.Add(rb);
        _dirty = true;
    }

    internal void Add(BoxCollider c)
    {
        _colliders.Add(c);
        _dirty = true;
    }

    internal void Remove(RigidBody rb)
    {
        _rigids.Remove(rb);
        if (rb.Body is { } b)
        {
            RemoveBody(b);
            rb.Body = null;
        }
        rb.ForgetVelocity();
        _dirty = true;
    }

    internal void Remove(BoxCollider c)
    {
        _colliders.Remove(c);
        c.Participating = false;
        if (c.StaticBody is { } b)
        {
            RemoveBody(b);
            c.StaticBody = null;
        }
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    internal void RememberShape(RigidBodyShape shape, BoxCollider c)
    {
        _shapeOwners[shape.ShapeId] = c;
        _shapeGeneration++;
    }

    internal void ForgetShape(RigidBodyShape shape)
    {
        _shapeOwners.Remove(shape.ShapeId);
        _shapeGeneration++;
    }

    private void RemoveBody(PhysicsBody b)
    {
        b.RemoveFromWorld();
        _bodies.Remove(b);
    }

    // ---- the step -------------------------------------------------------------------------

    public void PhysicsStep(float dt)
    {
        SyncStructure();
        // Nothing below adds or removes bodies (callbacks come after both loops).
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        foreach (var b in bodies)
        {
            b.PushPose(dt);
        }

        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        World.Step(dt, false);
        StepTicks += Stopwatch.GetTimestamp() - t0;
        StepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
        StepCount++;

        foreach (var b in bodies)
        {
            b.WriteBack();
            // A velocity set just before a body fell asleep would be lost.
            var j = b.Jitter;
            if (!j.IsActive && j.MotionType != MotionType.Static && (j.Velocity.LengthSquared() > 0f || j.AngularVelocity.LengthSquared() > 0f))
            {
                j.SetActivationState(true);
            }
        }

        _pairs.BeginStep();
        CollectContacts();
        CollectOverlaps();
        _pairs.EndStep();
    }
}
