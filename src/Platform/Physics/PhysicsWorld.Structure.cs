namespace TiltRoom.Platform;

/// <summary>Keeping the world in step with the scene: who joins and leaves, as which body, in what order.</summary>
internal sealed partial class PhysicsWorld
{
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
        // Joins and leaves renumber colliders and change owners: the contact slots look everything up again.
        _shapeGeneration++;
        CollectLiveColliders();
        SyncRigidBodies();
        SyncFixedColliders();
        OrderBodies();
        IndexTriggersAndOwned();
        // Made here, as bodies join, not inside a step when a pile settles into more contacts than ever before.
        _pairs.Reserve(PairsPerCollider * _live.Count);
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
                rb.Body = new RigidPhysicsBody(this, rb);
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
                c.StaticBody = new FixedPhysicsBody(this, c);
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
        _unlistedOwners.Clear();
        _triggerIndices.Clear();
        _ownedIndices.Clear();
        if (_entries.Length < _live.Count)
        {
            _entries = new OverlapEntry[Math.Max(_live.Count, _entries.Length * 2)];
            _near = new OverlapBounds[_entries.Length];
        }
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            // Boxes are worked out afresh after a change of who takes part (or of a size or centre).
            _entries[i] = new OverlapEntry { BoxClock = -1, Collider = c };
            _near[i] = new OverlapBounds
            {
                Owner = OwnerNumber(c.Owner),
                Kind = (c.Is2D ? OverlapBounds.Flat : 0) | (c.IsTrigger ? OverlapBounds.Trigger : 0),
            };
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

    /// <summary>0 for the stage, else a number that two colliders share exactly when they share their rigid body.</summary>
    private int OwnerNumber(RigidBody? owner)
    {
        if (owner is null)
        {
            return 0;
        }
        var i = _rigids.IndexOf(owner);
        if (i < 0)
        {
            i = _unlistedOwners.IndexOf(owner);
            if (i < 0)
            {
                _unlistedOwners.Add(owner);
                i = _unlistedOwners.Count - 1;
            }
            i += _rigids.Count;
        }
        return i + 1;
    }
}
