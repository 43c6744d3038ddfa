/*
 * Turns the solver's contacts and the trigger overlaps of a step into enter, stay and exit
 * callbacks on behaviours. CollectAndDispatch first fills one event queue from contacts, then from
 * triggers, and only then runs the callbacks, so handlers do not run while the pair tables are
 * being walked. Both halves compare a "now" table with a "before" table keyed by collider pair: a
 * key in both means stay, only in now means enter, only in before means exit. Pair records and
 * Collision objects are pooled and reused in later steps.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvel.Engine;

internal static partial class PhysicsWorld
{
    /// <summary>
    /// Colliders made of several shapes can yield several contact blocks of up to four points each;
    /// points past this cap are dropped.
    /// </summary>
    const int MaxContactsPerPair = 8;

    /// <summary>The contacts of one collider pair in a step; normals point from <see cref="b"/> toward <see cref="a"/>.</summary>
    internal sealed class PairRecord
    {
        /// <summary>
        /// a is the collider with the lower InstanceId, so the sides do not depend on the order in
        /// which the solver names the shapes.
        /// </summary>
        internal Collider a = null!, b = null!;
        /// <summary>
        /// Captured when the record is filled, so an exit event still reaches the body the collider
        /// had while touching.
        /// </summary>
        internal Rigidbody? aBody, bBody;
        internal readonly Vector3[] points = new Vector3[MaxContactsPerPair];
        internal readonly Vector3[] normals = new Vector3[MaxContactsPerPair];
        internal readonly float[] separations = new float[MaxContactsPerPair];
        internal readonly float[] impulses = new float[MaxContactsPerPair];
        /// <summary>
        /// Only the first count entries of the arrays are valid; the rest are left over from
        /// earlier use of the pooled record.
        /// </summary>
        internal int count;
        /// <summary>
        /// active: at least one of the bodies was awake in this step. missed: the pair has already
        /// been carried through one step without contacts.
        /// </summary>
        internal bool active, missed;
    }

    enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    struct PhysicsEvent
    {
        /// <summary>
        /// The record is set only for collision enter and stay; exits and trigger events leave it
        /// null. The two velocities are filled for collision events alone.
        /// </summary>
        public EventKind kind;
        public Collider a, b;
        public Rigidbody? aBody, bBody;
        public PairRecord? record;
        public Vector3 va, vb;
    }

    readonly struct TriggerPair(Collider trigger, Collider other)
    {
        /// <summary>
        /// The bodies are read when the pair is found, so the exit event can use them even if a
        /// collider has since changed its body.
        /// </summary>
        public readonly Collider trigger = trigger, other = other;
        public readonly Rigidbody? triggerBody = trigger.attached, otherBody = other.attached;
    }

    static Dictionary<long, PairRecord> pairsNow = new(), pairsBefore = new();
    static Dictionary<long, TriggerPair> triggersNow = new(), triggersBefore = new();
    /// <summary>
    /// Records return here one step after they leave pairsNow, so events still waiting in the queue
    /// never point at a record that is being refilled.
    /// </summary>
    static readonly Stack<PairRecord> recordPool = new();
    static readonly List<long> carried = new();
    static readonly List<PhysicsEvent> events = new();
    static readonly List<Collision> collisionPool = new();
    static int collisionsUsed;

    static void ResetEvents()
    {
        // Pairs are forgotten without exit events; contacts that persist after a reset are
        // reported as new ones.
        pairsNow.Clear(); pairsBefore.Clear(); triggersNow.Clear(); triggersBefore.Clear();
        recordPool.Clear(); events.Clear(); collisionPool.Clear(); carried.Clear();
        collisionsUsed = 0;
    }

    static void CollectAndDispatch()
    {
        events.Clear();
        CollectContacts();
        CollectTriggers();
        if (events.Count == 0) return;
        Dispatch();
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        // Returns a reference into the solver's own data, so no contact is copied. k runs from 0
        // to 3.
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static void CollectContacts()
    {
        // pairsBefore still holds the records of two steps ago, which nothing in the queue uses
        // now. They are recycled first, then the tables swap, which leaves last step's pairs in
        // pairsBefore and an empty pairsNow.
        foreach (var r in pairsBefore.Values) recordPool.Push(r);
        pairsBefore.Clear();
        (pairsBefore, pairsNow) = (pairsNow, pairsBefore);

        var all = W.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            // Low bits: contacts valid now; high bits: contacts the solver used this step (a sliding contact may
            // have broken at the end of the step it still pushed in).
            uint valid = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
            // Example: a mask of 0x21 has contact 0 in the low bits and contact 1 in the high
            // bits, so valid is 0x3 and both are read.
            if (valid == 0) continue;
            // Shapes without a collider are passed over, as are two shapes of the same collider.
            if (!shapeOwner.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwner.TryGetValue(cd.Key.Key2, out var c2) || c1 == c2) continue;
            // The key names colliders, not shapes, so contact blocks from several shapes of one
            // pair add up in one record.
            long key = PairKey(c1, c2);
            if (!pairsNow.TryGetValue(key, out var rec))
            {
                rec = recordPool.Count > 0 ? recordPool.Pop() : new PairRecord();
                bool firstIsLower = c1.InstanceId < c2.InstanceId;
                rec.a = firstIsLower ? c1 : c2;
                rec.b = firstIsLower ? c2 : c1;
                rec.aBody = rec.a.attached;
                rec.bBody = rec.b.attached;
                rec.count = 0;
                rec.active = false;
                rec.missed = false;
                pairsNow[key] = rec;
            }
            ref var d1 = ref cd.Body1.Data;
            ref var d2 = ref cd.Body2.Data;
            // One awake body in one block is enough to keep the whole pair reporting.
            rec.active |= d1.IsActive || d2.IsActive;
            // The solver's normal runs from body 1 into body 2; records keep it pointing toward a.
            bool aIsFirst = rec.a == c1;
            for (int k = 0; k < 4; k++)
            {
                if ((valid & (1u << k)) == 0 || rec.count >= MaxContactsPerPair) continue;
                ref var ct = ref Slot(ref cd, k);
                Vector3 n = ct.Normal;
                // The point on body 1 is drawn back along the normal by ContactSkin, which adds
                // that much to the separation below: when the raw points coincide, the separation
                // equals ContactSkin.
                Vector3 p1 = (Vector3)d1.Position + (Vector3)ct.RelativePosition1 - n * ContactSkin;
                Vector3 p2 = (Vector3)d2.Position + (Vector3)ct.RelativePosition2;
                int j = rec.count++;
                rec.points[j] = (p1 + p2) * 0.5f;
                rec.normals[j] = aIsFirst ? -n : n;
                // Measured along the normal from body 1 to body 2: positive is a gap, negative a
                // penetration.
                rec.separations[j] = Vector3.Dot(p2 - p1, n);
                rec.impulses[j] = ct.Impulse;
            }
        }

        foreach (var (key, rec) in pairsNow)
        {
            bool before = pairsBefore.ContainsKey(key);
            // A sleeping pair sends no stay events, yet it remains in pairsNow and so does not
            // count as ended.
            if (before && !rec.active) continue;
            events.Add(new PhysicsEvent
            {
                kind = before ? EventKind.CollisionStay : EventKind.CollisionEnter,
                a = rec.a,
                b = rec.b,
                aBody = rec.aBody,
                bBody = rec.bBody,
                record = rec,
                va = VelocityOf(rec.a, !before),
                vb = VelocityOf(rec.b, !before),
            });
        }
        // A sliding contact can drop out of the solver for a single step and come back in the next: such a pair is
        // carried one step without contacts before it counts as ended.
        carried.Clear();
        foreach (var (key, rec) in pairsBefore)
        {
            if (pairsNow.ContainsKey(key)) continue;
            // A pair gets one step of grace. With contacts in step 10 and none in 11 or 12, the
            // exit comes in step 12; if they return in 12, that step reports a stay. A collider
            // that has left the simulation ends its pairs at once.
            if (!rec.missed && rec.a.registered && rec.b.registered)
            {
                carried.Add(key);
                continue;
            }
            events.Add(new PhysicsEvent
            {
                kind = EventKind.CollisionExit,
                a = rec.a,
                b = rec.b,
                aBody = rec.aBody,
                bBody = rec.bBody,
                va = VelocityOf(rec.a, false),
                vb = VelocityOf(rec.b, false),
            });
        }
        foreach (long key in carried)
        {
            // The record moves over from pairsBefore. Left in both tables, it would be recycled in
            // the next step while pairsNow still used it.
            var rec = pairsBefore[key];
            pairsBefore.Remove(key);
            rec.missed = true;
            rec.count = 0;
            rec.active = false;
            pairsNow[key] = rec;
        }
        carried.Clear();
    }

    static Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        // New contacts ask for the velocity from before the step, because the solver has already
        // changed the current one by resolving the hit. Kinematic bodies and colliders without a
        // simulated body count as still.
        if (c is CharacterController cc) return cc.velocity;
        var rb = c.attached;
        if (rb?.body is null || rb.isKinematic) return Vector3.Zero;
        return beforeStep ? rb.preStepVelocity : rb.body.Velocity;
    }

    static bool Moves(Collider c) => c.attached is not null || c is CharacterController;

    static void CollectTriggers()
    {
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        // Unlike contacts, the overlaps are found afresh in each step and have no grace step or
        // sleep check, so resting objects go on getting stay events.
        triggersNow.Clear();
        if (triggers.Count > 0)
        {
            var tree = W.DynamicTree;
            foreach (var t in triggers)
            {
                if (t.shapes.Count == 0) continue;
                // The tree is asked once per trigger, with a box around all its shapes; Touches
                // then does the exact test.
                var box = t.shapes[0].WorldBoundingBox;
                for (int i = 1; i < t.shapes.Count; i++)
                {
                    var b = t.shapes[i].WorldBoundingBox;
                    box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
                }
                candidates.Clear();
                var sink = new ProxySink(candidates);
                tree.Query(ref sink, in box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape s) continue;
                    var o = s.Owner;
                    // Two overlapping triggers find each other from both sides, and only the
                    // search from the lower id is kept: of triggers 4 and 9, the pair is taken
                    // when t is 4.
                    if (o == t || (o.isTrigger && o.InstanceId < t.InstanceId)) continue;
                    // Two colliders that both lack a body and are not characters never report each
                    // other.
                    if (!Moves(t) && !Moves(o)) continue;
                    if (LayersIgnored(t.sceneObject.layer, o.sceneObject.layer) || PairIgnored(t, o)) continue;
                    long key = PairKey(t, o);
                    // Another shape of the same collider has already matched, so the exact test
                    // can be spared.
                    if (triggersNow.ContainsKey(key)) continue;
                    if (!Touches(t, (RigidBodyShape)proxy)) continue;
                    triggersNow[key] = new TriggerPair(t, o);
                }
                candidates.Clear();
            }
        }
        foreach (var (key, p) in triggersNow)
            events.Add(new PhysicsEvent
            {
                kind = triggersBefore.ContainsKey(key) ? EventKind.TriggerStay : EventKind.TriggerEnter,
                a = p.trigger,
                b = p.other,
                aBody = p.triggerBody,
                bBody = p.otherBody,
            });
        foreach (var (key, p) in triggersBefore)
            if (!triggersNow.ContainsKey(key))
                events.Add(new PhysicsEvent { kind = EventKind.TriggerExit, a = p.trigger, b = p.other, aBody = p.triggerBody, bBody = p.otherBody });
    }

    static bool Touches(Collider t, RigidBodyShape other)
    {
        var ob = other.RigidBody;
        if (ob is null) return false;
        JQuaternion oo = ob.Orientation;
        JVector op = ob.Position;
        foreach (var s in t.shapes)
        {
            var tb = s.RigidBody;
            if (tb is null) continue;
            JQuaternion to = tb.Orientation;
            JVector tp = tb.Position;
            var sa = s;
            if (NarrowPhase.Overlap(in sa, in other, in to, in oo, in tp, in op)) return true;
        }
        return false;
    }

    static void Dispatch()
    {
        // Collision objects from the last dispatch are handed out again from here, so a handler
        // that keeps one will see its contents change.
        collisionsUsed = 0;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.kind)
                {
                    case EventKind.CollisionEnter:
                    case EventKind.CollisionStay:
                    case EventKind.CollisionExit:
                        // Relative velocity is the other side's minus one's own. If a rests and b
                        // falls at (0, -3, 0), a receives (0, -3, 0) and b receives (0, 3, 0). The
                        // flip flag marks b's view, since the stored normals point toward a.
                        DeliverSide(e.kind, e.a, e.aBody, RentCollision(e.a, e.b, e.record, false, e.vb - e.va), null);
                        DeliverSide(e.kind, e.b, e.bBody, RentCollision(e.b, e.a, e.record, true, e.va - e.vb), null);
                        break;
                    default:
                        DeliverSide(e.kind, e.a, e.aBody, null, e.b);
                        DeliverSide(e.kind, e.b, e.bBody, null, e.a);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
        }
    }

    static Collision RentCollision(Collider self, Collider other, PairRecord? record, bool flip, Vector3 relative)
    {
        if (collisionsUsed == collisionPool.Count) collisionPool.Add(new Collision());
        var c = collisionPool[collisionsUsed++];
        c.self = self;
        c.other = other;
        c.record = record;
        c.flip = flip;
        c.relative = relative;
        return c;
    }

    static void DeliverSide(EventKind kind, Collider self, Rigidbody? body, Collision? collision, Collider? other)
    {
        // An earlier handler in the same dispatch may have destroyed this collider; the other side
        // is still told.
        if (self.IsDestroyed || !self.IsAttached) return;
        var so = self.sceneObject;
        Deliver(so, kind, collision, other);
        // In a compound body the collider can sit on a child object, so the body's object is told
        // as well, but not twice when they are the same.
        if (body is not null && !body.IsDestroyed && body.IsAttached && body.sceneObject != so)
            Deliver(body.sceneObject, kind, collision, other);
    }

    static void Deliver(SceneObject so, EventKind kind, Collision? collision, Collider? other)
    {
        if (so.IsDestroyed) return;
        var comps = so.components;
        // The count is read again on each turn because a handler may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case EventKind.CollisionStay: b.OnCollisionStay(collision!); break;
                    case EventKind.CollisionExit: b.OnCollisionExit(collision!); break;
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other!); break;
                    default: b.OnTriggerExit(other!); break;
                }
            }
            catch (Exception e)
            {
                // A handler that throws is logged by name, and the remaining behaviours still get
                // the event.
                Log.Exception(e, $"{b.GetType().Name}.On{kind} on '{b.name}'");
            }
        }
    }
}
