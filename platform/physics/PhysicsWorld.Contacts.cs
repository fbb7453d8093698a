using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

// What touches after a step: solid pairs from Jitter's contacts, trigger pairs from our own overlap tests
// (Jitter never sees trigger pairs, so they get no contact response).
public sealed partial class PhysicsWorld
{
    private void GatherContacts()
    {
        var contacts = _world.RawData.Contacts;
        var first = _reporter.ReportedCount;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            if ((data.UsageMask & ContactData.MaskContactAll) == 0
                || !_byShape.TryGetValue(data.Key.Key1, out var a)
                || !_byShape.TryGetValue(data.Key.Key2, out var b))
            {
                continue;
            }

            // A pair that may no longer touch (a layer, the matrix or a motion type changed) loses its contact now.
            if (a.IsTrigger || b.IsTrigger
                || (a.Body!.MotionType != MotionType.Dynamic && b.Body!.MotionType != MotionType.Dynamic)
                || !LayerCollisions.CollidesUnchecked(a.GameObject.Layer, b.GameObject.Layer))
            {
                _staleContacts.Add(data.Key);
                continue;
            }

            Summarise(ref data, a, b, out var summary);
            if (a.InstanceId > b.InstanceId)
            {
                // Which of the two the world names first is its own affair: the lower id goes first, seen from it.
                (a, b) = (b, a);
                summary.Normal = -summary.Normal;
                summary.RelativeVelocity = -summary.RelativeVelocity;
            }

            _reporter.Report(a, b, trigger: false, summary);
        }

        _reporter.OrderReportsFrom(first);

        foreach (var key in _staleContacts)
        {
            if (_world.GetArbiter(key.Key1, key.Key2, out var arbiter))
            {
                _world.Remove(arbiter);
            }
        }

        _staleContacts.Clear();
    }

    private static void Summarise(ref ContactData data, Collider a, Collider b, out ContactSummary summary)
    {
        summary = default;
        var positionA = a.Body!.Position;
        var positionB = b.Body!.Position;
        AddContact(ref summary, ref data.Contact0, (data.UsageMask & ContactData.MaskContact0) != 0, positionA, positionB);
        AddContact(ref summary, ref data.Contact1, (data.UsageMask & ContactData.MaskContact1) != 0, positionA, positionB);
        AddContact(ref summary, ref data.Contact2, (data.UsageMask & ContactData.MaskContact2) != 0, positionA, positionB);
        AddContact(ref summary, ref data.Contact3, (data.UsageMask & ContactData.MaskContact3) != 0, positionA, positionB);
        var velocityA = a.Attached?.PreStepVelocity ?? Vector3.Zero;
        var velocityB = b.Attached?.PreStepVelocity ?? Vector3.Zero;
        summary.RelativeVelocity = velocityB - velocityA;
    }

    private static void AddContact(ref ContactSummary summary, ref ContactData.Contact contact, bool used, in JVector positionA, in JVector positionB)
    {
        if (!used)
        {
            return;
        }

        // Jitter keeps each contact as offsets from the two bodies; the point is halfway between its two ends.
        var onA = positionA + contact.RelativePosition1;
        var onB = positionB + contact.RelativePosition2;
        summary.Points[summary.Count++] = ((onA + onB) * 0.5f).ToNumerics();
        summary.Normal = contact.Normal.ToNumerics();
        summary.NormalImpulse += contact.Impulse;
    }

    private void GatherTriggers()
    {
        // Reports wait for the flush, so nothing here changes the tree: its tests are one pass.
        var tree = _world.DynamicTree;
        BeginClearPass();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var (trigger, shape) = _triggers[i];
            var box = shape.WorldBoundingBox;
            if (AloneInTree(shape, box, pass: true))
            {
                continue;
            }

            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, box);
            for (var j = 0; j < _candidates.Count; j++)
            {
                if (_candidates[j] is not ColliderShape other || other == shape)
                {
                    continue;
                }

                var collider = other.Collider;
                if (collider.Body == trigger.Body
                    || (collider.IsTrigger && collider.InstanceId < trigger.InstanceId)
                    || (trigger.Attached is null && collider.Attached is null)
                    || !LayerCollisions.CollidesUnchecked(trigger.GameObject.Layer, collider.GameObject.Layer)
                    || !Overlaps(shape, other))
                {
                    continue;
                }

                _reporter.Report(trigger, collider, trigger: true, default);
            }
        }

        _candidates.Clear();
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }
}
