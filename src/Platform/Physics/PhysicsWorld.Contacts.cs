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
        for (var i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (e.Collider.Transform.PlacementChangedSince(e.BoxClock))
            {
                e.Box = WorldBox.Of(e.Collider);
                e.BoxClock = clock;
            }
        }
        var owned = CollectionsMarshal.AsSpan(_ownedIndices);
        foreach (var i in CollectionsMarshal.AsSpan(_triggerIndices))
        {
            // A stage trigger can only meet colliders of a body: the rest of the stage never reports.
            if (entries[i].Owner is null)
            {
                foreach (var j in owned)
                {
                    TestOverlap(entries, i, j);
                }
            }
            else
            {
                for (var j = 0; j < n; j++)
                {
                    TestOverlap(entries, i, j);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestOverlap(OverlapEntry[] entries, int i, int j)
    {
        ref var a = ref entries[i];
        ref var b = ref entries[j];
        // Two parts of the stage never report (both owners null); parts of one body never report.
        if (j == i || b.Is2D != a.Is2D || (b.IsTrigger && j < i) || a.Owner == b.Owner)
        {
            return;
        }
        // The bounds first, inline: most pairs are far apart, and for 2D colliders the bounds are the whole test.
        var dx = MathF.Abs(b.Box.Center.X - a.Box.Center.X);
        var dy = MathF.Abs(b.Box.Center.Y - a.Box.Center.Y);
        if (!(dx < a.Box.Bounds.X + b.Box.Bounds.X && dy < a.Box.Bounds.Y + b.Box.Bounds.Y))
        {
            return;
        }
        if (a.Is2D)
        {
            _pairs.Touch(a.Collider, b.Collider, PairKind.Trigger2D);
        }
        else if (MathF.Abs(b.Box.Center.Z - a.Box.Center.Z) < a.Box.Bounds.Z + b.Box.Bounds.Z && WorldBox.Overlap(a.Box, b.Box))
        {
            _pairs.Touch(a.Collider, b.Collider, PairKind.Trigger);
        }
    }

    /// <summary>What the overlap tests read of a live collider, side by side: its box (worked out at <see cref="BoxClock"/>, -1: not yet) and how it may pair.</summary>
    private struct OverlapEntry
    {
        public WorldBox Box;
        public long BoxClock;
        public BoxCollider Collider;
        public RigidBody? Owner;
        public bool Is2D;
        public bool IsTrigger;
    }
}
