/*
 * Turns the overlaps and contacts of each physics step into begin, stay and end events per
 * collider pair and hands them to components. CollectEvents runs the two find methods, which stamp
 * a PairRecord with StepCount for the pairs they see, and Report compares the stamps to choose the
 * event. Dispatch then delivers the gathered events to both sides and empties the list, so it has
 * to run after CollectEvents. StepCount must hold still during one collection and differ in the
 * next. Colliders that leave the world go through EndPairsOf, whose endings wait in queuedEvents
 * for the next collection.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

// Trigger overlaps and contacts, tracked per collider pair and reported after each step.
public sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders that overlap (trigger) or touch (contact); pooled.</summary>
    private sealed class PairRecord
    {
        /// <summary>
        /// Rent swaps the two colliders if needed to keep this order, which does not depend on
        /// which one a search met first. The sign of normals and impulses rests on it.
        /// </summary>
        public Collider A = null!;          // the lower id
        public Collider B = null!;
        public SceneObject? BodyObjectA, BodyObjectB;
        /// <summary>
        /// Rent sets -1 so that a new record does not look as if it was already handled in this
        /// step.
        /// </summary>
        public long Stamp;                  // last step the pair was seen
        /// <summary>
        /// Stays true until Report has emitted the begin event, so it also tells EndPairs whether
        /// anyone was ever told of the pair.
        /// </summary>
        public bool Fresh;                  // first seen in this step
        public bool Awake;                  // contact in an awake island
        public ContactPointBuffer Points;   // normals point toward B
        public int Count;
        public Vector3 ImpulseOnB, VelocityA, VelocityB;

        /// <summary>
        /// The find methods build their keys in the order they meet the colliders, while this one
        /// puts the lower id first. Both orders must give equal keys, or the removals in Report and
        /// EndPairs would miss the entry.
        /// </summary>
        public PairKey Key => new(A.Id, B.Id);
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, ContactBegin, ContactStay, ContactEnd }

    /// <summary>
    /// A snapshot of a record's fields. The record may be changed or go back to the pool before the
    /// event is delivered, so events must not point to the record itself.
    /// </summary>
    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public SceneObject? BodyObjectA, BodyObjectB;
        public ContactPointBuffer Points;
        public int Count;
        public Vector3 ImpulseOnB, VelocityA, VelocityB;
    }

    // Sized for a busy scene (a magazine's casings bouncing, a crowd at the player's feet) when the world
    // is made, so the first fight does not grow them frame by frame.
    private const int ExpectedPairs = 256;
    /// <summary>
    /// Only the starting stock: Rent makes a new record when the pool is empty, and returned
    /// records can grow the pool beyond this.
    /// </summary>
    private const int PooledRecords = 128;

    /// <summary>
    /// Each kind of pair has a dictionary for lookup by key and a list for walking and compacting.
    /// Both hold the same records, so a record must be added to or removed from the two together.
    /// </summary>
    private readonly Dictionary<PairKey, PairRecord> triggerPairs = new(ExpectedPairs / 4);
    private readonly Dictionary<PairKey, PairRecord> contactPairs = new(ExpectedPairs);
    private readonly List<PairRecord> triggerList = new(ExpectedPairs / 4);
    private readonly List<PairRecord> contactList = new(ExpectedPairs);
    private readonly Stack<PairRecord> recordPool = NewRecordPool();
    private readonly List<PhysicsEvent> events = new(ExpectedPairs);
    /// <summary>
    /// Kept apart from events because a handler may remove a collider while Dispatch walks that
    /// list. An ending added there could be delivered in the same pass; here it survives the final
    /// Clear and waits.
    /// </summary>
    private readonly List<PhysicsEvent> queuedEvents = new(ExpectedPairs / 4);

    private static Stack<PairRecord> NewRecordPool()
    {
        var pool = new Stack<PairRecord>(PooledRecords);
        for (int i = 0; i < PooledRecords; i++) pool.Push(new PairRecord());
        return pool;
    }
    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>
    /// Queued endings go in before the new searches, so a collider that was removed and added again
    /// between two steps gets its old exit before its new enter. Trigger events precede contact
    /// events within a step.
    /// </summary>
    private void CollectEvents()
    {
        // Endings caused by colliders leaving the world since the last step come first.
        events.AddRange(queuedEvents);
        queuedEvents.Clear();
        FindTriggerOverlaps();
        Report(triggerList, triggerPairs, EventKind.TriggerEnter, EventKind.TriggerStay, EventKind.TriggerExit);
        FindContacts();
        Report(contactList, contactPairs, EventKind.ContactBegin, EventKind.ContactStay, EventKind.ContactEnd);
    }

    /// <summary>
    /// Every trigger is tested against what its box touches. A pair counts when at least one side rides on
    /// a rigid body (kinematic ones included): two parts of the static world never report each other.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        // Each pass takes one trigger, asks the tree for shapes near its merged box, and filters
        // them from cheap tests to the exact one. A known pair that no longer overlaps is simply
        // not stamped, which makes Report end it.
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var own = trigger.Binding;
            if (own is null || trigger.Shapes.Count == 0) continue;
            var box = BoxOf(trigger);
            candidates.Clear();
            jitter.DynamicTree.Query(candidates, in box);
            for (int i = 0; i < candidates.Count; i++)
            {
                if (candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned) continue;
                var other = owned.Owner;
                var binding = other.Binding;
                // Colliders that share a binding are parts of the same body and do not report each
                // other.
                if (other == trigger || binding is null || binding == own) continue;
                if (own.IsStatic && binding.IsStatic) continue;
                if (!filter.AllowsPair(trigger, other)) continue;
                var key = new PairKey(trigger.Id, other.Id);
                triggerPairs.TryGetValue(key, out var record);
                // A pair can come up again when the other collider has several shapes or is itself
                // a trigger with its own pass. Once stamped in this step it needs no second narrow
                // test.
                if (record is not null && record.Stamp == StepCount) continue;
                if (!Overlaps(trigger, shape)) continue;
                if (record is null)
                {
                    // Rented only after a confirmed overlap, so a near miss leaves no record
                    // behind.
                    record = Rent(trigger, other);
                    triggerPairs.Add(key, record);
                    triggerList.Add(record);
                }
                record.Stamp = StepCount;
            }
        }
        // Drops the references to the last trigger's candidates so the list does not keep them
        // alive until the next step.
        candidates.Clear();
    }

    /// <summary>
    /// Merges the world boxes of the collider's shapes into one, so a compound trigger needs a
    /// single tree query. The collider must have at least one shape; the caller checks that.
    /// </summary>
    private static JBoundingBox BoxOf(Collider c)
    {
        var box = c.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.Shapes.Count; i++)
        {
            var next = c.Shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(in box, in next);
        }
        return box;
    }

    /// <summary>
    /// True as soon as one shape of the collider overlaps the given shape. The merged box can cover
    /// empty space between shapes, so the candidates still need this test shape by shape.
    /// </summary>
    private static bool Overlaps(Collider c, RigidBodyShape shape)
    {
        var otherBody = shape.RigidBody;
        JQuaternion otherTurn = otherBody.Orientation;
        JVector otherPosition = otherBody.Position;
        var otherBox = shape.WorldBoundingBox;
        foreach (var own in c.Shapes)
        {
            var ownBox = own.WorldBoundingBox;
            // Shapes whose boxes are apart cannot overlap, which spares them the costlier narrow
            // test.
            if (JBoundingBox.Disjoint(in ownBox, in otherBox)) continue;
            var body = own.RigidBody;
            JQuaternion turn = body.Orientation;
            JVector position = body.Position;
            var a = own;
            var b = shape;
            if (NarrowPhase.Overlap(in a, in b, in turn, in otherTurn, in position, in otherPosition)) return true;
        }
        return false;
    }

    /// <summary>Reads Jitter2's contacts into collider pairs; sleeping contacts keep their pair alive without reports.</summary>
    private void FindContacts()
    {
        var data = jitter.RawData;
        foreach (ref var cd in data.ActiveContacts) NoteContact(ref cd, awake: true);
        foreach (ref var cd in data.InactiveContacts) NoteContact(ref cd, awake: false);
    }

    /// <summary>
    /// Folds one Jitter2 contact entry into the record of its collider pair. Entries are per shape
    /// pair, so colliders with several shapes, such as a mesh with one shape per triangle, can
    /// bring many entries into one record during a step.
    /// </summary>
    private void NoteContact(ref ContactData cd, bool awake)
    {
        // One bit per contact slot in use: with bits 0 and 2 set, the loop below reads Contact0
        // and Contact2 and skips the others.
        uint valid = cd.UsageMask & ContactData.MaskContactAll;
        if (valid == 0) return;
        // Shapes without a registered collider have nobody to report to.
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var first) || !shapeOwners.TryGetValue(cd.Key.Key2, out var second)) return;
        if (first == second) return;
        var key = new PairKey(first.Id, second.Id);
        if (!contactPairs.TryGetValue(key, out var record))
        {
            record = Rent(first, second);
            contactPairs.Add(key, record);
            contactList.Add(record);
        }
        // The first entry of a step clears what the last step left; later entries add to it.
        // Without this test, each entry would wipe the points and impulse of the one before.
        bool firstArbiter = record.Stamp != StepCount;
        if (firstArbiter)
        {
            record.Stamp = StepCount;
            record.Count = 0;
            record.ImpulseOnB = Vector3.Zero;
            record.Awake = awake;
        }
        else record.Awake |= awake;

        // Jitter2's normal pushes the second body along it; ours point toward B.
        float toB = second == record.B ? 1f : -1f;
        ref var d1 = ref cd.Body1.Data;
        ref var d2 = ref cd.Body2.Data;
        for (int i = 0; i < 4; i++)
        {
            if ((valid & (1u << i)) == 0) continue;
            ref var k = ref ContactAt(ref cd, i);
            // The stored positions are relative to each body's position, so adding that gives
            // world points. The contact point is their midpoint, and the separation is their
            // distance along Jitter2's unflipped normal: with the normal at +Y, p1 at height 0.02
            // and p2 at 0, it is -0.02, an overlap.
            Vector3 p1 = d1.Position + k.RelativePosition1;
            Vector3 p2 = d2.Position + k.RelativePosition2;
            Vector3 n = k.Normal;
            if (record.Count < Contact.MaxPoints)
                record.Points[record.Count++] = new ContactPoint((p1 + p2) * 0.5f, n * toB, Vector3.Dot(p2 - p1, n));
            // Outside the point limit on purpose of the sum: contacts beyond Contact.MaxPoints are
            // not listed, but their impulse still counts toward the total.
            record.ImpulseOnB += n * (toB * k.Impulse);
        }
        // Velocities are sampled once per step at the first point, and the pair's later entries do
        // not replace them. A collider without a binding counts as standing still.
        if (firstArbiter && record.Count > 0)
        {
            var at = record.Points[0].Point;
            record.VelocityA = record.A.Binding?.PointVelocityBefore(at) ?? Vector3.Zero;
            record.VelocityB = record.B.Binding?.PointVelocityBefore(at) ?? Vector3.Zero;
        }
    }

    /// <summary>
    /// Returns a reference into the contact data, so the caller reads the slot in place. Index 3
    /// falls to the default branch, and the caller passes only 0 to 3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>New pairs begin, pairs seen again stay, pairs not seen this step end.</summary>
    private void Report(List<PairRecord> list, Dictionary<PairKey, PairRecord> pairs, EventKind begin, EventKind stay, EventKind end)
    {
        // Survivors slide down over ended records in one pass and keep their order. With three
        // records of which the second ended, the third moves to slot 1, write ends at 2, and one
        // leftover slot is cut off.
        int write = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record.Stamp != StepCount)
            {
                // An ending carries no contact points, but its impulse and velocities are still
                // those of the last step in which the pair was seen.
                record.Count = 0;
                Emit(events, end, record);
                pairs.Remove(record.Key);
                // Returned only after Emit has copied the fields and the key has been used,
                // because the next Rent overwrites them.
                recordPool.Push(record);
                continue;
            }
            // A fresh pair begins even if its contact is asleep; only the stay event depends on
            // Awake.
            if (record.Fresh) Emit(events, begin, record);
            else if (record.Awake) Emit(events, stay, record); // trigger pairs are always awake
            record.Fresh = false;
            list[write++] = record;
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>A collider left the world: its pairs end now and are reported after the next step.</summary>
    private void EndPairsOf(Collider c)
    {
        EndPairs(c, triggerList, triggerPairs, EventKind.TriggerExit);
        EndPairs(c, contactList, contactPairs, EventKind.ContactEnd);
    }

    private void EndPairs(Collider c, List<PairRecord> list, Dictionary<PairKey, PairRecord> pairs, EventKind end)
    {
        int write = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record.A != c && record.B != c)
            {
                list[write++] = record;
                continue;
            }
            record.Count = 0;
            // A pair that is still fresh had no begin event, so it goes without an end event too.
            if (!record.Fresh) Emit(queuedEvents, end, record);
            pairs.Remove(record.Key);
            recordPool.Push(record);
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>
    /// Every field that could carry over from an earlier pair is reset here, except the points,
    /// which Count = 0 makes unread.
    /// </summary>
    private PairRecord Rent(Collider a, Collider b)
    {
        var record = recordPool.Count > 0 ? recordPool.Pop() : new PairRecord();
        // This swap sets the lower-id order that NoteContact later compares against to find the
        // normal's sign.
        if (a.Id > b.Id) (a, b) = (b, a);
        record.A = a;
        record.B = b;
        record.BodyObjectA = record.BodyObjectB = null;
        record.Stamp = -1;
        record.Fresh = true;
        record.Awake = true;
        record.Count = 0;
        record.ImpulseOnB = record.VelocityA = record.VelocityB = Vector3.Zero;
        return record;
    }

    private static void Emit(List<PhysicsEvent> into, EventKind kind, PairRecord record)
    {
        // The body objects are remembered so an ending still reaches a body the collider has left.
        record.BodyObjectA = record.A.Binding?.Component?.Object ?? record.BodyObjectA;
        record.BodyObjectB = record.B.Binding?.Component?.Object ?? record.BodyObjectB;
        into.Add(new PhysicsEvent
        {
            Kind = kind,
            A = record.A,
            B = record.B,
            BodyObjectA = record.BodyObjectA,
            BodyObjectB = record.BodyObjectB,
            Points = record.Points,
            Count = record.Count,
            ImpulseOnB = record.ImpulseOnB,
            VelocityA = record.VelocityA,
            VelocityB = record.VelocityB,
        });
    }

    // ===================================================================== dispatch

    private void Dispatch()
    {
        // Side A hears of each event before side B, and events go out in the order they were
        // collected.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(in e, toA: true);
            Deliver(in e, toA: false);
        }
        events.Clear();
    }

    private void Deliver(in PhysicsEvent e, bool toA)
    {
        var self = toA ? e.A : e.B;
        var other = toA ? e.B : e.A;
        // Endings are exempt from the world check below, since a collider that has left is often
        // the very reason for them.
        bool ending = e.Kind is EventKind.TriggerExit or EventKind.ContactEnd;
        // A side that left the world during this dispatch gets its ending after the next step instead.
        if (!ending && (self.World != this || other.World != this)) return;
        DeliverTo(self.Object, in e, toA, other);
        var bodyObject = toA ? e.BodyObjectA : e.BodyObjectB;
        // A collider on a child object also reports to the object of its rigid body. When both are
        // the same object, the test keeps it from hearing the event twice.
        if (bodyObject is not null && bodyObject != self.Object) DeliverTo(bodyObject, in e, toA, other);
    }

    private static void DeliverTo(SceneObject target, in PhysicsEvent e, bool toA, Collider other)
    {
        if (!target || !target.ActiveInHierarchy) return;
        var components = target.Components;
        // The count is read again on each pass, so a handler that adds or removes components
        // cannot drive the index past the end.
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            try
            {
                // Components that do not implement the handler interface are passed over. For them
                // the conditional call also skips its argument, so no Contact is built.
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: (component as ITriggerHandler)?.TriggerEntered(other); break;
                    case EventKind.TriggerStay: (component as ITriggerHandler)?.TriggerStayed(other); break;
                    case EventKind.TriggerExit: (component as ITriggerHandler)?.TriggerExited(other); break;
                    case EventKind.ContactBegin: (component as IContactHandler)?.ContactBegan(ContactFor(in e, toA)); break;
                    case EventKind.ContactStay: (component as IContactHandler)?.ContactStayed(ContactFor(in e, toA)); break;
                    case EventKind.ContactEnd: (component as IContactHandler)?.ContactEnded(ContactFor(in e, toA)); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{component.GetType().Name} on '{target.Name}' failed in its {e.Kind} handler and was switched off: {ex}");
                // Switching the component off keeps it from failing again every step, and the
                // catch lets the remaining components and events go on.
                component.Enabled = false;
            }
        }
    }

    /// <summary>The contact as one side sees it: normals and impulse point toward that side.</summary>
    private static Contact ContactFor(in PhysicsEvent e, bool toA)
    {
        // Stored normals and impulse already point toward B, so B gets them as they are and A gets
        // them negated. The velocity is the other side's relative to the receiver: if A moves at
        // (0, -5, 0) against a resting B, B sees (0, -5, 0) and A sees (0, 5, 0).
        if (!toA)
            return new Contact(e.B, e.A, in e.Points, e.Count, e.ImpulseOnB, e.VelocityA - e.VelocityB);
        var flipped = new ContactPointBuffer();
        for (int i = 0; i < e.Count; i++)
        {
            var p = e.Points[i];
            // Point and separation are the same from either side; only the normal changes sign.
            flipped[i] = new ContactPoint(p.Point, -p.Normal, p.Separation);
        }
        return new Contact(e.A, e.B, in flipped, e.Count, -e.ImpulseOnB, e.VelocityB - e.VelocityA);
    }
}
