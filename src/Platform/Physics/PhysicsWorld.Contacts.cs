using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;

namespace TiltRoom.Platform;

/// <summary>What a step touched: contacts from the solver, trigger overlaps from the boxes, as callbacks.</summary>
internal sealed partial class PhysicsWorld
{
    // ---- contacts -------------------------------------------------------------------------

    private void CollectContacts()
    {
        var contacts = World.RawData.Contacts;
        if (_contactSlots.Length < contacts.Length)
        {
            Array.Resize(ref _contactSlots, Math.Max(contacts.Length, _contactSlots.Length * 2));
        }
        var slots = _contactSlots;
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
            // A resting contact keeps its slot from step to step: the colliders found last time, in body order, serve
            // until the structure changes (owners and bodies change only then, and a shape keeps its body).
            ref var slot = ref slots[i];
            BoxCollider c1, c2;
            if (slot.Generation == _shapeGeneration && slot.Key1 == cd.Key.Key1 && slot.Key2 == cd.Key.Key2)
            {
                c1 = slot.C1;
                c2 = slot.C2;
            }
            else
            {
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out c1!) || !_shapeOwners.TryGetValue(cd.Key.Key2, out c2!))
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
                slot = new ContactSlot { Generation = _shapeGeneration, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, C1 = c1, C2 = c2 };
            }
            var pair = _pairs.Touch(c1, c2, PairKind.Contact, ref slot.Pair);
            // The points are read only in callbacks: a lasting contact nobody hears (a box resting on the floor)
            // needs none after its first step. Emptied, not left stale, for a script that starts hearing it later.
            if (!pair.Fresh && !PairTable.HearsLasting(c1) && !PairTable.HearsLasting(c2))
            {
                if (pair.ForA.ContactList.Count != 0 || pair.ForB.ContactList.Count != 0)
                {
                    pair.ForA.ContactList.Clear();
                    pair.ForB.ContactList.Clear();
                }
                continue;
            }
            // Jitter's normal points from body 1 to body 2, that is from c1 towards c2.
            var forC1 = pair.CollisionFor(c1);
            var forC2 = pair.CollisionFor(c2);
            // The points are written in place: a resting pile renews four points on each side of every contact each step.
            var count = BitOperations.PopCount(usage & ContactData.MaskContactAll);
            CollectionsMarshal.SetCount(forC1.ContactList, count);
            CollectionsMarshal.SetCount(forC2.ContactList, count);
            var side1 = CollectionsMarshal.AsSpan(forC1.ContactList);
            var side2 = CollectionsMarshal.AsSpan(forC2.ContactList);
            var p1 = PhysicsBody.ToV(cd.Body1.Data.Position);
            var p2 = PhysicsBody.ToV(cd.Body2.Data.Position);
            var k = 0;
            AddPoint(ref cd.Contact0, ContactData.MaskContact0, usage, p1, p2, side1, side2, ref k);
            AddPoint(ref cd.Contact1, ContactData.MaskContact1, usage, p1, p2, side1, side2, ref k);
            AddPoint(ref cd.Contact2, ContactData.MaskContact2, usage, p1, p2, side1, side2, ref k);
            AddPoint(ref cd.Contact3, ContactData.MaskContact3, usage, p1, p2, side1, side2, ref k);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddPoint(ref ContactData.Contact c, uint mask, uint usage, Vector3 p1, Vector3 p2, Span<ContactPoint> side1, Span<ContactPoint> side2, ref int k)
    {
        if ((usage & mask) == 0)
        {
            return;
        }
        var point = (p1 + PhysicsBody.ToV(c.RelativePosition1) + p2 + PhysicsBody.ToV(c.RelativePosition2)) * 0.5f;
        var n = PhysicsBody.ToV(c.Normal);
        side1[k] = new ContactPoint(point, -n);
        side2[k] = new ContactPoint(point, n);
        k++;
    }

    private static PhysicsBody? BodyOf(BoxCollider c) => (PhysicsBody?)c.Owner?.Body ?? c.StaticBody;

    // ---- triggers -------------------------------------------------------------------------

    private void CollectOverlaps()
    {
        if (_triggerCount == 0)
        {
            return;
        }
        // A box is worked out again only when its transform or a parent moved: a resting stage keeps its boxes.
        var clock = Transform.PlacementClock;
        var n = _live.Count;
        var entries = _entries;
        var near = _near;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (e.Collider.Transform.PlacementChangedSince(e.BoxClock))
            {
                e.Box.Update(e.Collider);
                e.BoxClock = clock;
                near[i].Center = e.Box.Center;
                near[i].Bounds = e.Box.Bounds;
            }
        }
        var owned = CollectionsMarshal.AsSpan(_ownedIndices);
        var all = near.AsSpan(0, n);
        foreach (var i in CollectionsMarshal.AsSpan(_triggerIndices))
        {
            // The trigger's own bounds are read once for all its tests; the tests and their order are as pair by pair.
            var probe = new Probe(i, near[i]);
            // A stage trigger can only meet colliders of a body: the rest of the stage never reports.
            if (probe.Owner == 0)
            {
                foreach (var j in owned)
                {
                    TestOverlap(in probe, j, in all[j]);
                }
            }
            else
            {
                for (var j = 0; j < all.Length; j++)
                {
                    TestOverlap(in probe, j, in all[j]);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestOverlap(in Probe a, int j, in OverlapBounds b)
    {
        // Two parts of the stage never report (both owners 0); parts of one body never report (nor a collider with itself).
        if (a.Owner == b.Owner || ((a.Kind ^ b.Kind) & OverlapBounds.Flat) != 0 || ((b.Kind & OverlapBounds.Trigger) != 0 && j < a.Index))
        {
            return;
        }
        // The bounds first, inline (the same sums and comparisons as the tests they stand in front of): most pairs
        // are far apart, and for 2D colliders the bounds are the whole test.
        var dx = MathF.Abs(b.Center.X - a.X);
        var sx = a.BoundsX + b.Bounds.X;
        if ((a.Kind & OverlapBounds.Flat) == 0)
        {
            if (dx >= sx || MathF.Abs(b.Center.Y - a.Y) >= a.BoundsY + b.Bounds.Y || MathF.Abs(b.Center.Z - a.Z) >= a.BoundsZ + b.Bounds.Z)
            {
                return;
            }
        }
        else
        {
            if (dx < sx && MathF.Abs(b.Center.Y - a.Y) < a.BoundsY + b.Bounds.Y)
            {
                _pairs.Touch(_entries[a.Index].Collider, _entries[j].Collider, PairKind.Trigger2D);
            }
            return;
        }
        if (WorldBox.Overlap(_entries[a.Index].Box, _entries[j].Box))
        {
            _pairs.Touch(_entries[a.Index].Collider, _entries[j].Collider, PairKind.Trigger);
        }
    }

    /// <summary>A trigger's bounds as plain numbers, held while it is tested against every candidate.</summary>
    private readonly struct Probe(int index, in OverlapBounds b)
    {
        public readonly int Index = index;
        public readonly int Owner = b.Owner;
        public readonly int Kind = b.Kind;
        public readonly float X = b.Center.X;
        public readonly float Y = b.Center.Y;
        public readonly float Z = b.Center.Z;
        public readonly float BoundsX = b.Bounds.X;
        public readonly float BoundsY = b.Bounds.Y;
        public readonly float BoundsZ = b.Bounds.Z;
    }

    /// <summary>The colliders and pair of the contact last seen at one index of Jitter's contact list.</summary>
    private struct ContactSlot
    {
        public int Generation;
        public ulong Key1;
        public ulong Key2;
        public BoxCollider C1;
        public BoxCollider C2;
        public ColliderPair? Pair;
    }

    /// <summary>A live collider's box, worked out at <see cref="BoxClock"/> (-1: not yet).</summary>
    private struct OverlapEntry
    {
        public WorldBox Box;
        public long BoxClock;
        public BoxCollider Collider;
    }

    /// <summary>What every pair test reads first, packed side by side: the box's bounds and how the collider may pair.</summary>
    private struct OverlapBounds
    {
        public const int Flat = 1;
        public const int Trigger = 2;

        public Vector3 Center;
        public Vector3 Bounds;

        /// <summary>0 for a part of the stage, else one number per rigid body.</summary>
        public int Owner;

        public int Kind;
    }
}
