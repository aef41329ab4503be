using System.Numerics;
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
