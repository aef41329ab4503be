using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TiltRoom.Platform;

/// <summary>
/// The engine's physics: a Jitter world stepped at the engine's fixed step, kept in step with the scene's
/// rigid bodies and box colliders, and the source of the contact and trigger callbacks.
/// Created the first time a rigid body or collider joins a live scene.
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
internal sealed class PhysicsWorld : IEngineModule
{
    private readonly GameEngine _engine;
    private readonly List<RigidBody> _rigids = [];
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<BoxCollider> _live = [];
    private readonly List<BoxCollider> _scratch = [];
    private readonly List<int> _triggerIndices = [];
    private readonly List<int> _ownedIndices = [];
    private readonly Dictionary<ulong, BoxCollider> _shapeOwners = [];
    private readonly PairTable _pairs;
    private WorldBox[] _boxes = [];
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

    internal long StepCount { get; private set; }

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

    internal void RememberShape(RigidBodyShape shape, BoxCollider c) => _shapeOwners[shape.ShapeId] = c;

    internal void ForgetShape(RigidBodyShape shape) => _shapeOwners.Remove(shape.ShapeId);

    private void RemoveBody(PhysicsBody b)
    {
        b.RemoveFromWorld();
        _bodies.Remove(b);
    }

    // ---- the step -------------------------------------------------------------------------

    public void PhysicsStep(float dt)
    {
        SyncStructure();
        foreach (var b in _bodies)
        {
            b.PushPose(dt);
        }

        var t0 = Stopwatch.GetTimestamp();
        World.Step(dt, false);
        StepTicks += Stopwatch.GetTimestamp() - t0;
        StepCount++;

        foreach (var b in _bodies)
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

    private static bool Wants(BoxCollider c) => c.Enabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed;

    private static RigidBody? FindOwner(BoxCollider c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb is not null && !o.IsDestroyed)
            {
                return rb;
            }
        }
        return null;
    }

    private static bool IsSolid3D(BoxCollider c) => !c.IsTrigger && !c.Is2D;

    /// <summary>Brings the bodies and their shapes in line with the scene: joins, leaves, owners, scales.</summary>
    private void SyncStructure()
    {
        if (!NeedsSync())
        {
            return;
        }
        CollectLiveColliders();
        SyncRigidBodies();
        SyncFixedColliders();
        OrderBodies();
        IndexTriggersAndOwned();
        if (_boxes.Length < _live.Count)
        {
            _boxes = new WorldBox[Math.Max(_live.Count, _boxes.Length * 2)];
        }
    }

    /// <summary>True when a join or leave was flagged, or a re-parenting or scaling changed an owner or a built scale.</summary>
    private bool NeedsSync()
    {
        var structure = Transform.StructureVersion;
        if (!_dirty)
        {
            // Owners and scales change only by re-parenting or scaling somewhere.
            if (structure == _seenStructure)
            {
                return false;
            }
            _seenStructure = structure;
            foreach (var c in _live)
            {
                if (FindOwner(c) != c.Owner || (IsSolid3D(c) && c.Transform.LossyScale != c.BuiltScale))
                {
                    _dirty = true;
                    break;
                }
            }
            if (!_dirty)
            {
                return false;
            }
        }
        _dirty = false;
        _seenStructure = structure;
        return true;
    }

    private void CollectLiveColliders()
    {
        _live.Clear();
        _triggerCount = 0;
        foreach (var c in _colliders)
        {
            var want = Wants(c);
            if (want && !c.Participating)
            {
                c.PairId = ++_nextPairId;
            }
            c.Participating = want;
            c.Owner = want ? FindOwner(c) : null;
            if (want)
            {
                _live.Add(c);
                if (c.IsTrigger)
                {
                    _triggerCount++;
                }
            }
        }
    }

    private void SyncRigidBodies()
    {
        foreach (var rb in _rigids)
        {
            var want = rb.SceneObject.ActiveInHierarchy && !rb.SceneObject.IsDestroyed;
            if (want && rb.Body is null)
            {
                rb.Body = PhysicsBody.ForRigidBody(this, rb);
            }
            else if (!want && rb.Body is { } gone)
            {
                gone.RemoveFromWorld();
                rb.Body = null;
                rb.ForgetVelocity();
            }
        }
    }

    /// <summary>A solid collider with no rigid body above it is a stage part with a fixed body of its own.</summary>
    private void SyncFixedColliders()
    {
        foreach (var c in _colliders)
        {
            var wantFixed = c.Participating && IsSolid3D(c) && c.Owner is null;
            if (wantFixed && c.StaticBody is null)
            {
                c.StaticBody = PhysicsBody.ForFixedCollider(this, c);
            }
            else if (!wantFixed && c.StaticBody is { } gone)
            {
                gone.RemoveFromWorld();
                c.StaticBody = null;
            }
        }
    }

    /// <summary>One list in a fixed order (rigid bodies, then stage parts) keeps runs reproducible; shapes are rebuilt where they changed.</summary>
    private void OrderBodies()
    {
        _bodies.Clear();
        foreach (var rb in _rigids)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }
            _scratch.Clear();
            foreach (var c in _live)
            {
                if (c.Owner == rb && IsSolid3D(c))
                {
                    _scratch.Add(c);
                }
            }
            AddBody(body);
        }
        foreach (var c in _colliders)
        {
            if (c.StaticBody is not { } body)
            {
                continue;
            }
            _scratch.Clear();
            _scratch.Add(c);
            AddBody(body);
        }
        _scratch.Clear();
    }

    /// <summary>Adds a body whose shapes are the colliders in the scratch list.</summary>
    private void AddBody(PhysicsBody body)
    {
        if (body.NeedsRebuild(_scratch))
        {
            body.Rebuild(_scratch);
        }
        _bodies.Add(body);
    }

    private void IndexTriggersAndOwned()
    {
        _triggerIndices.Clear();
        _ownedIndices.Clear();
        for (var i = 0; i < _live.Count; i++)
        {
            if (_live[i].IsTrigger)
            {
                _triggerIndices.Add(i);
            }
            if (_live[i].Owner is not null)
            {
                _ownedIndices.Add(i);
            }
        }
    }

    // ---- contacts -------------------------------------------------------------------------

    private void CollectContacts()
    {
        var contacts = World.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Bits 0-3: valid now; bits 4-7: used in this step's solve. A sliding box's contacts break by
            // drift within the step and are found again in the next, so both count as touching.
            var usage = cd.UsageMask & (ContactData.MaskContactAll | (ContactData.MaskContactAll << 4));
            if (usage == 0)
            {
                continue;
            }
            usage |= usage >> 4;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
            {
                continue;
            }
            var body1 = BodyOf(c1);
            if (body1 is null || BodyOf(c2) is null)
            {
                continue;
            }
            if (!body1.Jitter.Handle.Equals(cd.Body1))
            {
                (c1, c2) = (c2, c1);
            }
            var pair = _pairs.Touch(c1, c2, PairKind.Contact);
            // Jitter's normal points from body 1 to body 2, that is from c1 towards c2.
            var forC1 = pair.CollisionFor(c1);
            var forC2 = pair.CollisionFor(c2);
            forC1.ContactList.Clear();
            forC2.ContactList.Clear();
            var p1 = PhysicsBody.ToV(cd.Body1.Data.Position);
            var p2 = PhysicsBody.ToV(cd.Body2.Data.Position);
            AddPoint(ref cd.Contact0, ContactData.MaskContact0, usage, p1, p2, forC1, forC2);
            AddPoint(ref cd.Contact1, ContactData.MaskContact1, usage, p1, p2, forC1, forC2);
            AddPoint(ref cd.Contact2, ContactData.MaskContact2, usage, p1, p2, forC1, forC2);
            AddPoint(ref cd.Contact3, ContactData.MaskContact3, usage, p1, p2, forC1, forC2);
        }
    }

    private static void AddPoint(ref ContactData.Contact c, uint mask, uint usage, Vector3 p1, Vector3 p2, Collision forC1, Collision forC2)
    {
        if ((usage & mask) == 0)
        {
            return;
        }
        var point = (p1 + PhysicsBody.ToV(c.RelativePosition1) + p2 + PhysicsBody.ToV(c.RelativePosition2)) * 0.5f;
        var n = PhysicsBody.ToV(c.Normal);
        forC1.ContactList.Add(new ContactPoint(point, -n));
        forC2.ContactList.Add(new ContactPoint(point, n));
    }

    private static PhysicsBody? BodyOf(BoxCollider c) => c.Owner?.Body ?? c.StaticBody;

    // ---- triggers -------------------------------------------------------------------------

    private void CollectOverlaps()
    {
        if (_triggerCount == 0)
        {
            return;
        }
        var n = _live.Count;
        for (var i = 0; i < n; i++)
        {
            _boxes[i] = WorldBox.Of(_live[i]);
        }
        foreach (var i in _triggerIndices)
        {
            var a = _live[i];
            // A stage trigger can only meet colliders of a body: the rest of the stage never reports.
            if (a.Owner is null)
            {
                foreach (var j in _ownedIndices)
                {
                    TestOverlap(i, a, j);
                }
            }
            else
            {
                for (var j = 0; j < n; j++)
                {
                    TestOverlap(i, a, j);
                }
            }
        }
    }

    private void TestOverlap(int i, BoxCollider a, int j)
    {
        var b = _live[j];
        if (j == i || b.Is2D != a.Is2D || (b.IsTrigger && j < i))
        {
            return;
        }
        // Two parts of the stage never report; parts of one body never report.
        if ((a.Owner is null && b.Owner is null) || a.Owner == b.Owner)
        {
            return;
        }
        var hit = a.Is2D ? WorldBox.Overlap2D(_boxes[i], _boxes[j]) : WorldBox.Overlap(_boxes[i], _boxes[j]);
        if (hit)
        {
            _pairs.Touch(a, b, a.Is2D ? PairKind.Trigger2D : PairKind.Trigger);
        }
    }
}
