using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            var moved = !MathUtil.SameBits(value, _localPosition);
            _localPosition = value;
            Changed(moved);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            var moved = !MathUtil.SameBits(q, _localRotation);
            _localRotation = q;
            Changed(moved);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                // Setting the same scale each frame (an animation at rest) must not send physics looking for changes.
                Interlocked.Increment(ref s_structureVersion);
            }
            var moved = !MathUtil.SameBits(value, _localScale);
            _localScale = value;
            Changed(moved);
        }
    }

    private static int s_structureVersion;
    private static long s_placementClock;
    private long _placementStamp;
    private Quaternion _worldRotation;
    // Below every stamp, so the first read works the rotation out; a new parent stamps this transform.
    private long _worldRotationClock = -1;

    /// <summary>A clock that moves on every local change of any transform (across engines: only ever forwards).</summary>
    internal static long PlacementClock => Volatile.Read(ref s_placementClock);

    /// <summary>
    /// True when this transform or an ancestor changed its local placement or parent after <paramref name="clock"/>
    /// (a value of <see cref="PlacementClock"/>): what was derived from the world placement then may be stale.
    /// </summary>
    internal bool PlacementChangedSince(long clock)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t._placementStamp > clock)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Changes with any re-parenting or local scale anywhere: a cheap hint that owners or world scales may differ.</summary>
    internal static int StructureVersion => Volatile.Read(ref s_structureVersion);

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }
            // Kept until something on the chain moves: stage parts under a tilting room ask for it several times a step.
            if (PlacementChangedSince(_worldRotationClock))
            {
                var clock = PlacementClock;
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _worldRotationClock = clock;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale as the product of the local scales (no shear).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Raised after any change of this transform's local placement (not of a parent's).</summary>
    internal event Action? LocalChanged;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localDelta) => Position += TransformDirection(localDelta);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement stays, else the local one.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent \"{SceneObject.Name}\" under its own descendant.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Interlocked.Increment(ref s_structureVersion);
        SceneObject.ParentChanged();
        Changed();
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            return Find(name[..slash])?.Find(name[(slash + 1)..]);
        }
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>First descendant (depth first) with the name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
            var d = c.FindDeep(name);
            if (d is not null)
            {
                return d;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    // Physics writes every body's pose each step: one written back unchanged keeps what was derived from it
    // (trigger boxes, the world rotation below it). Listeners still hear every write, as they always have.
    private void Changed(bool moved = true)
    {
        if (moved)
        {
            _placementStamp = Interlocked.Increment(ref s_placementClock);
        }
        LocalChanged?.Invoke();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
