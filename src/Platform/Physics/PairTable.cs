namespace TiltRoom.Platform;

/// <summary>
/// The pairs found in the last step. Each step marks what it finds; the difference to the previous step
/// gives begin, stay and end, which are then delivered to the scripts of both sides.
/// </summary>
internal sealed class PairTable
{
    // A full stage holds about 45 pairs at once; made up front, play adds no pair objects.
    private const int Prepared = 64;

    private readonly GameEngine _engine;
    private readonly Dictionary<long, ColliderPair> _map = new(Prepared);
    private readonly List<ColliderPair> _active = new(Prepared);
    private readonly List<ColliderPair> _ended = new(Prepared);
    private readonly Stack<ColliderPair> _pool = new(Prepared);
    private readonly List<(ColliderPair Pair, PairPhase Phase)> _events = new(Prepared);
    private int _stamp;

    public PairTable(GameEngine engine)
    {
        _engine = engine;
        for (var i = 0; i < Prepared; i++)
        {
            _pool.Push(new ColliderPair());
        }
    }

    public int Count => _active.Count;

    /// <summary>Makes pair objects and room for them up to this many pairs at once.</summary>
    public void Reserve(int pairs)
    {
        for (var made = _active.Count + _pool.Count; made < pairs; made++)
        {
            _pool.Push(new ColliderPair());
        }
        _map.EnsureCapacity(pairs);
        _active.EnsureCapacity(pairs);
        _ended.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs);
        _pool.EnsureCapacity(pairs);
    }

    public void BeginStep() => _stamp++;

    public ColliderPair Touch(BoxCollider x, BoxCollider y, PairKind kind)
    {
        var (a, b) = x.PairId < y.PairId ? (x, y) : (y, x);
        var key = ((long)a.PairId << 32) | (uint)b.PairId;
        if (!_map.TryGetValue(key, out var p))
        {
            p = _pool.Count > 0 ? _pool.Pop() : new ColliderPair();
            p.A = a;
            p.B = b;
            p.Key = key;
            p.Kind = kind;
            p.Fresh = true;
            p.ForA.Collider = b;
            p.ForA.OwnCollider = a;
            p.ForB.Collider = a;
            p.ForB.OwnCollider = b;
            p.ForA.ContactList.Clear();
            p.ForB.ContactList.Clear();
            _map.Add(key, p);
            _active.Add(p);
        }
        p.Stamp = _stamp;
        return p;
    }

    /// <summary><see cref="Touch(BoxCollider, BoxCollider, PairKind)"/> that first tries the pair it gave this caller last time.</summary>
    public ColliderPair Touch(BoxCollider x, BoxCollider y, PairKind kind, ref ColliderPair? last)
    {
        // A pair in use is the table's only pair of its two colliders; a pooled one has none.
        if (last is { } p && ((p.A == x && p.B == y) || (p.A == y && p.B == x)))
        {
            p.Stamp = _stamp;
            return p;
        }
        return last = Touch(x, y, kind);
    }

    public void EndStep()
    {
        // Events are fixed before any is delivered: callbacks may enable, disable or destroy colliders.
        _events.Clear();
        var w = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var p = _active[i];
            if (p.Stamp == _stamp)
            {
                if (p.Fresh || p.Kind == PairKind.Contact)
                {
                    _events.Add((p, p.Fresh ? PairPhase.Begin : PairPhase.Stay));
                }
                p.Fresh = false;
                _active[w++] = p;
            }
            else
            {
                _events.Add((p, PairPhase.End));
                _map.Remove(p.Key);
                _ended.Add(p);
            }
        }
        _active.RemoveRange(w, _active.Count - w);

        foreach (var (p, phase) in _events)
        {
            if (phase == PairPhase.Stay && !HearsStay(p.A) && !HearsStay(p.B))
            {
                continue;
            }
            Deliver(p.A, p.B, p.ForA, p.Kind, phase);
            Deliver(p.B, p.A, p.ForB, p.Kind, phase);
        }
        _events.Clear();
        foreach (var p in _ended)
        {
            p.A = null!;
            p.B = null!;
            _pool.Push(p);
        }
        _ended.Clear();
    }

    // Every resting contact stays every step; most objects have no script that hears it.
    private static bool HearsStay(BoxCollider c) => c.SceneObject.ContactContinueCount > 0 || c.Owner?.SceneObject.ContactContinueCount > 0;

    /// <summary>Some script may read this collider's contact points after the step it begins: it hears the stay or the end.</summary>
    public static bool HearsLasting(BoxCollider c) => HearsStay(c) || c.SceneObject.ContactEndCount > 0 || c.Owner?.SceneObject.ContactEndCount > 0;

    private void Deliver(BoxCollider receiver, BoxCollider other, Collision collision, PairKind kind, PairPhase phase)
    {
        // A collider that left the simulation (disabled, deactivated, destroyed) hears nothing more.
        if (!receiver.IsActiveAndEnabled)
        {
            return;
        }
        var own = receiver.SceneObject;
        DeliverTo(own, other, collision, kind, phase);
        var owner = receiver.Owner;
        if (owner is not null && owner.SceneObject != own && !owner.SceneObject.IsDestroyed && owner.SceneObject.ActiveInHierarchy)
        {
            DeliverTo(owner.SceneObject, other, collision, kind, phase);
        }
    }

    private void DeliverTo(SceneObject target, BoxCollider other, Collision collision, PairKind kind, PairPhase phase)
    {
        if (target.ScriptCount == 0 || (phase == PairPhase.Stay && target.ContactContinueCount == 0))
        {
            return;
        }
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not SceneScript s || !s.CreatedCalled || !s.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind, phase)
                {
                    case (PairKind.Contact, PairPhase.Begin): s.ContactBegin(collision); break;
                    case (PairKind.Contact, PairPhase.Stay): s.ContactContinue(collision); break;
                    case (PairKind.Contact, PairPhase.End): s.ContactEnd(collision); break;
                    case (PairKind.Trigger, PairPhase.Begin): s.TriggerEnter(other); break;
                    case (PairKind.Trigger, PairPhase.End): s.TriggerExit(other); break;
                    case (PairKind.Trigger2D, PairPhase.Begin): s.TriggerEnter2D(other); break;
                    case (PairKind.Trigger2D, PairPhase.End): s.TriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                _engine.ReportScriptFault(s, CallbackName(kind, phase), e);
            }
        }
    }

    private static string CallbackName(PairKind kind, PairPhase phase) => (kind, phase) switch
    {
        (PairKind.Contact, PairPhase.Begin) => nameof(SceneScript.ContactBegin),
        (PairKind.Contact, PairPhase.Stay) => nameof(SceneScript.ContactContinue),
        (PairKind.Contact, _) => nameof(SceneScript.ContactEnd),
        (PairKind.Trigger, PairPhase.Begin) => nameof(SceneScript.TriggerEnter),
        (PairKind.Trigger, _) => nameof(SceneScript.TriggerExit),
        (_, PairPhase.Begin) => nameof(SceneScript.TriggerEnter2D),
        _ => nameof(SceneScript.TriggerExit2D),
    };
}
