/*
 * Mirrors the engine's colliders and rigid bodies into a Jitter2 world and runs its step. Removals
 * take effect at once, while additions and shape rebuilds are queued and raise topologyDirty; Sync
 * works the queues off through ProcessTopology, then SyncPoses pushes moved transforms into the
 * solver. Step syncs first, turns stored forces into velocities, advances the solver, writes
 * active non-kinematic bodies back to their transforms, and ends with joint breaks and events. A
 * solver body under a Rigidbody has its origin at the centre of mass, not at the transform, so
 * PlaceBody and WriteBack must stay exact inverses.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Tarvel.Engine;

/// <summary>
/// The simulation behind <see cref="Physics"/>: one solver world holding every enabled collider (static ones on
/// bodies of their own, the rest on their rigid body's), kept in step with the transforms before every query and
/// physics step. Main thread only.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Contacts keep this much deeper than the solver's own slop, so resting bodies touch instead of sinking.</summary>
    const float ContactSkin = 0.01f;

    /// <summary>
    /// Null until W is first read, and again after Reset.
    /// </summary>
    static JWorld? world;
    /// <summary>
    /// Registered colliders. Each one's registryIndex is its slot here, and removal moves the last
    /// entry into the gap, so the order is not stable.
    /// </summary>
    internal static readonly List<Collider> colliders = new();
    internal static readonly List<Collider> triggers = new();
    internal static readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Colliders waiting for Attach. Collider.pending mirrors membership, which stops a collider
    /// from being queued twice.
    /// </summary>
    static readonly List<Collider> pending = new();
    /// <summary>
    /// Bodies waiting for RebuildBody; Rigidbody.shapesDirty mirrors membership.
    /// </summary>
    static readonly List<Rigidbody> reshapeBodies = new();
    static readonly List<Collider> rebuildList = new();
    /// <summary>
    /// Snapshot buffer for loops that call Detach, which edits the list they would otherwise be
    /// walking. It is shared, so such loops must not nest.
    /// </summary>
    static readonly List<Collider> scratchColliders = new();
    /// <summary>
    /// Solver shape id to collider. BuildShapes fills it, and Detach and RebuildBody remove ids
    /// before the shapes are dropped; CombineMaterials uses it to get from a contact to its
    /// colliders.
    /// </summary>
    internal static readonly Dictionary<ulong, Collider> shapeOwner = new();
    /// <summary>
    /// Transform.Version as of the last completed Sync.
    /// </summary>
    static long syncedVersion = long.MinValue;
    static bool topologyDirty;
    /// <summary>
    /// The step length damping was last refreshed for. Step rejects dt of zero or less, so -1
    /// forces a refresh on the first step.
    /// </summary>
    static float dampingStep = -1f;

    /// <summary>Bit j of entry i: layers i and j do not collide.</summary>
    internal static readonly uint[] ignoreLayers = new uint[32];
    /// <summary>
    /// Keys come from PairKey, so the order of the two colliders does not matter.
    /// </summary>
    static readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Number of joints between two rigid bodies; the pair stays exempt from contact until the last
    /// joint is gone.
    /// </summary>
    static readonly Dictionary<long, int> jointPairs = new();
    internal static Vector3 gravity = new(0f, -9.81f, 0f);
    internal static bool queriesHitTriggers = true;
    internal static bool materialsInUse;

    internal static JWorld W => world ??= CreateWorld();

    static JWorld CreateWorld()
    {
        var w = new JWorld
        {
            Gravity = gravity,
            BroadPhaseFilter = new PairFilter(),
            SubstepCount = 4,
            AllowDeactivation = true,
        };
        // Wraps the filter the world already has, so that one still runs first and can still
        // reject a contact.
        w.NarrowPhaseFilter = new SkinFilter(w.NarrowPhaseFilter);
        return w;
    }

    /// <summary>A new world: every static setting back to its default.</summary>
    internal static void Reset()
    {
        world?.Dispose();
        world = null;
        colliders.Clear(); triggers.Clear(); bodies.Clear(); pending.Clear(); reshapeBodies.Clear();
        rebuildList.Clear(); shapeOwner.Clear(); ignoredPairs.Clear(); jointPairs.Clear();
        joints.Clear();
        Array.Clear(ignoreLayers);
        syncedVersion = long.MinValue;
        topologyDirty = false;
        dampingStep = -1f;
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        materialsInUse = false;
        ResetEvents();
        ResetQueries();
    }

    // Layers and pairs -----------------------------------------------------------------------------

    internal static bool LayersIgnored(int a, int b) => (ignoreLayers[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>
    /// Writes both directions to keep the table symmetric, so LayersIgnored may be asked in either
    /// order. Ignoring 3 and 8 sets bit 8 of entry 3 and bit 3 of entry 8. Both arguments index the
    /// array unmasked, so they must be 0 to 31.
    /// </summary>
    internal static void IgnoreLayers(int a, int b, bool ignore)
    {
        if (ignore)
        {
            ignoreLayers[a] |= 1u << b;
            ignoreLayers[b] |= 1u << a;
        }
        else
        {
            ignoreLayers[a] &= ~(1u << b);
            ignoreLayers[b] &= ~(1u << a);
        }
        // Sleeping bodies have to wake to react to the new rule, for example to fall through a
        // floor they no longer collide with.
        WakeAll();
    }

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    internal static int CollidingMask(int layer) => (int)~ignoreLayers[layer & 31];

    /// <summary>
    /// Sorts the two ids and packs the smaller into the upper 32 bits, so (a, b) and (b, a) give
    /// one key. Ids 7 and 3 give 3 * 2^32 + 7 = 12884901895. The uint cast stops a negative lower
    /// id from sign-extending over the upper half.
    /// </summary>
    internal static long PairKey(EngineObject a, EngineObject b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>
    /// The pair is stored by instance id, so it can be set before either collider is attached and
    /// it survives a Reshape. The wake-up is skipped for a collider that has no body at the moment.
    /// </summary>
    internal static void IgnorePair(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        if (ignore) ignoredPairs.Add(PairKey(a, b));
        else ignoredPairs.Remove(PairKey(a, b));
        a.body?.SetActivationState(true);
        b.body?.SetActivationState(true);
    }

    /// <summary>
    /// The count test avoids building a key per candidate pair while nothing is ignored.
    /// </summary>
    internal static bool PairIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    internal static void AddJointPair(Rigidbody a, Rigidbody b)
    {
        long k = PairKey(a, b);
        jointPairs[k] = jointPairs.GetValueOrDefault(k) + 1;
    }

    /// <summary>
    /// Undoes one AddJointPair: a count of 2 drops to 1 and the pair stays exempt, a count of 1
    /// removes the entry. An unknown pair is left alone.
    /// </summary>
    internal static void RemoveJointPair(Rigidbody a, Rigidbody b)
    {
        long k = PairKey(a, b);
        if (!jointPairs.TryGetValue(k, out int n)) return;
        if (n <= 1) jointPairs.Remove(k);
        else jointPairs[k] = n - 1;
    }

    /// <summary>Whether the simulation lets these two colliders touch.</summary>
    internal static bool ShouldCollide(Collider a, Collider b)
    {
        if (a == b || a.isTrigger || b.isTrigger) return false;
        if (LayersIgnored(a.sceneObject.layer, b.sceneObject.layer)) return false;
        if (PairIgnored(a, b)) return false;
        var ra = a.attached;
        var rb = b.attached;
        // Colliders of one rigid body never touch each other. The null test matters because two
        // static colliders both have no attached body and must not count as sharing one.
        if (ra is not null && ra == rb) return false;
        if (ra is not null && rb is not null && jointPairs.Count > 0 && jointPairs.ContainsKey(PairKey(ra, rb))) return false;
        return true;
    }

    static void WakeAll()
    {
        foreach (var rb in bodies) rb.body?.SetActivationState(true);
    }

    sealed class PairFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Runs on broad-phase candidates. Proxies that are not collider shapes have no owner to
        /// ask about, so they are let through.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not IColliderShape a || proxyB is not IColliderShape b || ShouldCollide(a.Owner, b.Owner);
    }

    /// <summary>Deepens every contact by <see cref="ContactSkin"/> so the solver's allowed overlap becomes a touch.</summary>
    sealed class SkinFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            // Shifts point A along the normal by the skin, and only for contacts the inner filter
            // has accepted.
            pointA += normal * ContactSkin;
            return true;
        }
    }

    // Colliders ------------------------------------------------------------------------------------

    internal static void AddCollider(Collider c)
    {
        // Only queues the collider; the solver learns of it at the next Sync. The guards make
        // repeated calls harmless and keep destroyed colliders out.
        if (c.registered || c.pending || c.destroyPending || c.IsDestroyed) return;
        c.pending = true;
        pending.Add(c);
        topologyDirty = true;
    }

    /// <summary>
    /// Covers both states a collider can be in: still queued, or already in the solver. Unlike
    /// adding, this takes effect at once.
    /// </summary>
    internal static void RemoveCollider(Collider c)
    {
        if (c.pending)
        {
            c.pending = false;
            pending.Remove(c);
        }
        if (c.registered) Detach(c);
    }

    /// <summary>Shape data changed: take it out now (queries stop seeing the old shape) and rebuild at the next sync.</summary>
    internal static void Reshape(Collider c)
    {
        // A collider that is still queued will be built from its current data anyway, so there is
        // nothing to take out.
        if (!c.registered) return;
        Detach(c);
        AddCollider(c);
    }

    /// <summary>The collider is gone for good: drop its ignore pairs.</summary>
    internal static void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        if (ignoredPairs.Count == 0) return;
        int id = c.InstanceId;
        // Unpacks both halves of the PairKey and drops entries where either is this id, so the set
        // does not keep pairs of colliders that are gone.
        ignoredPairs.RemoveWhere(k => (int)(k >> 32) == id || (int)k == id);
    }

    /// <summary>
    /// Walks from the collider's own transform to the root and returns the nearest live rigid body.
    /// A Rigidbody counts only once AddRigidbody has given it a body; null means the collider
    /// becomes static.
    /// </summary>
    static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.body is not null && !rb.destroyPending) return rb;
        }
        return null;
    }

    /// <summary>
    /// Registers the collider, then either hands it to a rigid body or creates a static body for
    /// it.
    /// </summary>
    static void Attach(Collider c)
    {
        var t = c.transform;
        c.registered = true;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        if (c.isTrigger)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
        }
        c.syncedMatrix = t.localToWorldMatrix;
        c.syncedScale = t.lossyScale;
        // A character controller always gets a body of its own, even below a rigid body.
        var rb = c is CharacterController ? null : FindRigidbody(c);
        if (rb is not null)
        {
            c.attached = rb;
            c.body = rb.body;
            rb.colliders.Add(c);
            // No shapes are built here: their position depends on the centre of mass of all the
            // body's colliders, which RebuildBody works out once every queued collider has been
            // attached.
            MarkReshape(rb);
            return;
        }
        var b = W.CreateRigidBody();
        b.Tag = c;
        b.MotionType = MotionType.Static;
        b.Friction = c.sharedMaterial?.dynamicFriction ?? 0.6f;
        b.Restitution = Math.Clamp(c.sharedMaterial?.bounciness ?? 0f, 0f, 1f);
        // Must be set before the next two calls, since PlaceOwnBody and BuildShapes both read
        // ownBody.
        c.ownBody = c.body = b;
        PlaceOwnBody(c);
        BuildShapes(c, Vector3.Zero, Quaternion.Identity, Vector3.Zero, false);
        foreach (var s in c.shapes) b.AddShape(s, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Reverses Attach at once. An own body is removed whole; on a rigid body the collider's shapes
    /// are removed one by one and the body is marked for rebuild, because its centre of mass may
    /// shift.
    /// </summary>
    static void Detach(Collider c)
    {
        if (c.ownBody is not null)
        {
            if (c.ownBody.IsValid) W.Remove(c.ownBody);
            c.ownBody = null;
        }
        else if (c.attached is not null)
        {
            var rb = c.attached;
            if (rb.body is not null && rb.body.IsValid)
                foreach (var s in c.shapes)
                    if (s.RigidBody == rb.body) rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            MarkReshape(rb);
        }
        // The ids are read from the shape list, so this has to come before the list is cleared.
        foreach (var s in c.shapes) shapeOwner.Remove(s.ShapeId);
        c.shapes.Clear();
        RemoveAt(colliders, c.registryIndex, static (x, i) => x.registryIndex = i);
        c.registryIndex = -1;
        if (c.triggerIndex >= 0)
        {
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
        c.registered = false;
        c.attached = null;
        c.body = null;
    }

    /// <summary>
    /// Constant-time removal: the last item fills the gap and setIndex tells it its new slot.
    /// Removing index 1 from [A, B, C, D] gives [A, D, C] with D at 1. An index of -1, meaning not
    /// in the list, is ignored.
    /// </summary>
    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Puts a static collider's own body at its primitive's world pose.</summary>
    static void PlaceOwnBody(Collider c)
    {
        var t = c.transform;
        var b = c.ownBody!;
        Vector3 scale = t.lossyScale;
        Quaternion rot = c is CharacterController ? Quaternion.Identity : t.rotation;
        // Mesh vertices already carry their own offset, so a mesh body sits at the transform. A
        // primitive's body sits at its scaled centre: centre (0, 1, 0) with scale 2 on an
        // unrotated transform at the origin puts it at (0, 2, 0).
        Vector3 pos = c.IsMesh ? t.position : t.position + Vector3.Transform(c.ShapeCenter * scale, t.rotation);
        JVector jp = pos;
        JQuaternion jq = Quaternion.Normalize(rot * c.ShapeAxis);
        b.Position = jp;
        b.Orientation = jq;
    }

    /// <summary>
    /// Builds the collider's solver shapes into <see cref="Collider.shapes"/>. <paramref name="offset"/> and
    /// <paramref name="rot"/> place the collider's transform in the body's frame (zero and identity for a collider
    /// on a body of its own, whose pose already carries the centre and axis); <paramref name="com"/> is the body
    /// origin in that frame.
    /// </summary>
    static void BuildShapes(Collider c, Vector3 offset, Quaternion rot, Vector3 com, bool convexOnly)
    {
        // Clears only the collider's list. The caller must already have taken the old shapes off
        // the body and out of shapeOwner.
        c.shapes.Clear();
        Vector3 scale = c.transform.lossyScale;
        if (c.IsMesh)
        {
            BuildMesh((MeshCollider)c, scale, offset, rot, com, c.ownBody is not null, convexOnly);
        }
        else if (c.ownBody is not null)
        {
            c.shapes.Add(c.CreatePrimitive(scale, true)!);
        }
        else
        {
            // The primitive's centre in the body's frame, measured from the centre of mass,
            // because that is where the solver body has its origin.
            Vector3 pos = offset + Vector3.Transform(c.ShapeCenter * scale, rot) - com;
            Quaternion q = Quaternion.Normalize(rot * c.ShapeAxis);
            // With no offset and no rotation the primitive can be used directly, without a
            // transform wrapper. The squared length limit equals a distance of 1e-6, and Abs
            // accepts q and -q, which are the same rotation.
            bool plain = pos.LengthSquared() < 1e-12f && MathF.Abs(q.W) > 0.9999999f;
            if (plain) c.shapes.Add(c.CreatePrimitive(scale, true)!);
            else
            {
                var inner = c.CreatePrimitive(scale, false)!;
                JVector jp = pos;
                JQuaternion jq = q;
                c.shapes.Add(new ColliderTransformedShape(c, inner, jp, JMatrix.CreateFromQuaternion(jq)));
            }
        }
        foreach (var s in c.shapes) shapeOwner[s.ShapeId] = c;
    }

    static void BuildMesh(MeshCollider c, Vector3 scale, Vector3 offset, Quaternion rot, Vector3 com, bool ownBody, bool convexOnly)
    {
        var mesh = c.sharedMesh;
        // A missing or empty mesh yields no shapes; the collider stays registered without any.
        if (!mesh.IsAlive() || mesh!.vertexCount == 0) return;
        var src = mesh.vertices;
        var verts = new Vector3[src.Length];
        // Bakes the placement into the vertices. On an own body only the scale is applied, as the
        // body's pose carries position and rotation; on a rigid body the vertices go into its
        // frame relative to the centre of mass.
        for (int i = 0; i < src.Length; i++)
            verts[i] = ownBody ? src[i] * scale : Vector3.Transform(src[i] * scale, rot) + offset - com;
        // Non-kinematic rigid bodies pass convexOnly, so their meshes become hulls whatever the
        // collider's own setting.
        bool hull = c.convex || convexOnly;
        try
        {
            if (hull)
            {
                var jv = new JVector[verts.Length];
                for (int i = 0; i < verts.Length; i++) jv[i] = verts[i];
                c.shapes.Add(new ColliderHullShape(c, jv));
                return;
            }
            var tris = mesh.triangles;
            if (tris.Length < 3) return;
            // A scale that mirrors an odd number of axes turns the winding inside out.
            bool flip = scale.X * scale.Y * scale.Z < 0f;
            // Drops a trailing incomplete triangle: 8 indices give 8 - 2 = 6.
            int n = tris.Length - tris.Length % 3;
            var idx = new int[n];
            for (int i = 0; i < n; i += 3)
            {
                idx[i] = tris[i];
                // Swapping the last two corners restores the winding. Scale (-1, 1, 1) has product
                // -1 and turns 0, 1, 2 into 0, 2, 1; scale (-1, -1, 1) has product 1 and changes
                // nothing.
                idx[i + 1] = flip ? tris[i + 2] : tris[i + 1];
                idx[i + 2] = flip ? tris[i + 1] : tris[i + 2];
            }
            // The unsigned comparison catches negative and too large indices in one test, as -1
            // becomes 4294967295. One bad index rejects the whole mesh.
            for (int i = 0; i < n; i++)
                if ((uint)idx[i] >= (uint)verts.Length) { Log.Warning($"Mesh collider on '{c.name}': triangle index out of range"); return; }
            var tm = TriangleMesh.Create<Vector3>(verts, idx, true);
            int count = tm.Indices.Length;
            // One solver shape per triangle, all sharing the same TriangleMesh. The count is read
            // from the built mesh, not from n / 3, so it matches what Create kept.
            for (int i = 0; i < count; i++) c.shapes.Add(new ColliderTriangleShape(c, tm, i));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Leaves the collider with no shapes rather than with part of a mesh.
            c.shapes.Clear();
            Log.Warning($"Mesh collider on '{c.name}' has no usable triangles: {e.Message}");
        }
    }

    // Rigid bodies ---------------------------------------------------------------------------------

    internal static void AddRigidbody(Rigidbody rb)
    {
        // A non-null body means the rigid body is already in the world, so a second call does
        // nothing.
        if (rb.body is not null || rb.destroyPending || rb.IsDestroyed) return;
        var b = W.CreateRigidBody();
        b.Tag = rb;
        rb.body = b;
        rb.registryIndex = bodies.Count;
        bodies.Add(rb);
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        b.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        b.Friction = 0.6f;
        ApplyConstraints(rb);
        ApplyDamping(rb);
        var t = rb.transform;
        // There are no shapes yet, so body and transform coincide; RebuildBody later sets the real
        // centre and moves the body to it.
        rb.com = Vector3.Zero;
        rb.syncedPos = t.position;
        rb.syncedRot = t.rotation;
        JVector p = rb.syncedPos;
        JQuaternion q = rb.syncedRot;
        b.Position = p;
        b.Orientation = q;
        if (!rb.isKinematic)
        {
            b.SetMassInertia(rb.mass);
            b.Velocity = rb.StoredVelocity;
            b.AngularVelocity = rb.StoredAngularVelocity;
        }
        // Colliders at and below this body (up to the next rigid body) move over to it at the next sync.
        scratchColliders.Clear();
        rb.sceneObject.GetComponentsInChildren(false, scratchColliders);
        foreach (var c in scratchColliders)
        {
            // A collider still in the queue needs no move, because Attach will look for its rigid
            // body then and find this one.
            if (!c.registered || c is CharacterController) continue;
            if (c.attached == rb) continue;
            // A collider held by a rigid body strictly below this one stays there, since the
            // nearest body wins.
            if (c.attached is not null && c.attached.transform.IsChildOf(t) && c.attached.transform != t) continue;
            // Detaching and queueing again makes Attach repeat the rigid body search, which now
            // reaches this body.
            Detach(c);
            AddCollider(c);
        }
        scratchColliders.Clear();
        // Raised even when no collider moved, so that the next Sync also runs BuildPendingJoints.
        topologyDirty = true;
    }

    /// <summary>
    /// Takes the body out and queues its colliders again. At the next Sync they join a rigid body
    /// further up or become static.
    /// </summary>
    internal static void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        // Forces not yet applied must not carry over to a body created later for the same
        // component.
        rb.pendingForce = rb.pendingTorque = rb.pendingAcceleration = rb.pendingAngularAcceleration = Vector3.Zero;
        scratchColliders.Clear();
        // Detach removes each collider from rb.colliders, so the loop needs a copy.
        scratchColliders.AddRange(rb.colliders);
        foreach (var c in scratchColliders)
        {
            Detach(c);
            AddCollider(c);
        }
        scratchColliders.Clear();
        rb.colliders.Clear();
        // The Detach calls above marked this body for rebuild; that request is withdrawn because
        // the body is about to go.
        reshapeBodies.Remove(rb);
        rb.shapesDirty = false;
        if (b.IsValid) W.Remove(b);
        rb.body = null;
        RemoveAt(bodies, rb.registryIndex, static (x, i) => x.registryIndex = i);
        rb.registryIndex = -1;
        RemoveJointsOf(rb);
    }

    /// <summary>
    /// Queues a body once, however many of its colliders change. While shapesDirty is set,
    /// Teleport, ApplyMass and SyncPoses leave the body alone, as RebuildBody will place it and set
    /// its mass.
    /// </summary>
    static void MarkReshape(Rigidbody rb)
    {
        if (rb.shapesDirty || rb.body is null) return;
        rb.shapesDirty = true;
        reshapeBodies.Add(rb);
        topologyDirty = true;
    }

    /// <summary>Rebuilds every shape of a rigid body around its new centre of mass, then its mass properties.</summary>
    static void RebuildBody(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var b = rb.body;
        if (b is null) return;
        var rt = rb.transform;
        Vector3 rp = rt.position;
        Quaternion rr = rt.rotation;
        Quaternion inv = Quaternion.Inverse(rr);
        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        foreach (var c in rb.colliders)
        {
            var ct = c.transform;
            // Pose relative to the rigid body's transform. SyncPoses compares against it later to
            // see whether the collider moved within the body.
            c.relPos = Vector3.Transform(ct.position - rp, inv);
            c.relRot = Quaternion.Normalize(inv * ct.rotation);
            // Triggers get a relative pose but add no weight to the centre of mass.
            if (c.isTrigger) continue;
            Vector3 scale = ct.lossyScale;
            Vector3 centre = c.IsMesh && ((MeshCollider)c).sharedMesh.IsAlive()
                ? ((MeshCollider)c).sharedMesh!.bounds.center * scale
                : c.ShapeCenter * scale;
            float v = c.Volume(scale);
            // Centre of mass weighted by volume: volume 1 at x = 0 and volume 3 at x = 4 give 12 /
            // 4 = 3.
            weighted += (c.relPos + Vector3.Transform(centre, c.relRot)) * v;
            total += v;
        }
        // With no solid volume, for example only triggers, the body's origin stays at the
        // transform.
        rb.com = total > 0f ? weighted / total : Vector3.Zero;
        bool convexOnly = !rb.isKinematic;
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes)
            {
                // Old shapes leave the body and the owner table here, before BuildShapes clears
                // the list that names them.
                if (s.RigidBody == b) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                shapeOwner.Remove(s.ShapeId);
            }
            BuildShapes(c, c.relPos, c.relRot, rb.com, convexOnly);
            foreach (var s in c.shapes) b.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.syncedMatrix = c.transform.localToWorldMatrix;
            c.syncedScale = c.transform.lossyScale;
        }
        // A solver body has one friction and one restitution, so the first collider's material
        // supplies them; CombineMaterials refines this per contact.
        if (rb.colliders.Count > 0 && rb.colliders[0].sharedMaterial is { } m)
        {
            b.Friction = m.dynamicFriction;
            b.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
        }
        // The centre of mass may have changed although the transform did not, so the body has to
        // be placed again.
        PlaceBody(rb, rp, rr);
        // Shapes were added with Preserve, which leaves mass alone, so it is computed once here
        // with all of them in place.
        if (!rb.isKinematic) SetMass(rb);
    }

    static void SetMass(Rigidbody rb)
    {
        var b = rb.body!;
        try { b.SetMassInertia(rb.mass); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Fallback when the library cannot derive inertia from the shapes: the requested mass
            // with an identity inertia tensor.
            b.SetMassInertia(JSymmetricMatrix.Identity, rb.mass, false);
        }
    }

    static void PlaceBody(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        var b = rb.body!;
        // The solver position is the centre of mass in world space. With com (0, 1, 0) and an
        // unrotated transform at y = 5 the body goes to y = 6, and WriteBack subtracts the 1
        // again.
        JVector p = pos + Vector3.Transform(rb.com, rot);
        JQuaternion q = rot;
        b.Position = p;
        b.Orientation = q;
        // Remembering the pose keeps SyncPoses from pushing it a second time.
        rb.syncedPos = pos;
        rb.syncedRot = rot;
    }

    internal static void ApplyMass(Rigidbody rb)
    {
        if (rb.body is null || rb.isKinematic) return;
        if (rb.shapesDirty) return; // set after the rebuild
        SetMass(rb);
    }

    internal static void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is null) return;
        float dt = Time.fixedDeltaTime;
        // Scales drag by the fixed step and limits it to 1: with a step of 0.02, drag 2 gives 0.04
        // and drag 100 would give 2 but is clamped to 1.
        rb.body.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
    }

    internal static void ApplyMotionType(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Velocity left over from the dynamic phase would otherwise keep moving the body.
        if (rb.isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        // Triangle shapes cannot move dynamically: the body's shapes are rebuilt as hulls (or back).
        MarkReshape(rb);
        b.SetActivationState(true);
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        var f = rb.constraints;
        // Starts with all axes free and clears one bit per freeze flag, so FreezePositionY with
        // FreezeRotationX removes just LinearY and AngularX.
        var m = MotionAxes.All;
        if ((f & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((f & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((f & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((f & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((f & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((f & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        b.AllowedMotion = m;
    }

    /// <summary>The rigid body's transform was set through it: move the body there now.</summary>
    internal static void Teleport(Rigidbody rb)
    {
        if (rb.body is null) return;
        if (rb.shapesDirty) return; // placed by the rebuild
        var t = rb.transform;
        PlaceBody(rb, t.position, t.rotation);
    }

    /// <summary>World inverse inertia times a vector (an angular impulse to a change of angular velocity).</summary>
    internal static Vector3 InverseInertiaTimes(RigidBody b, Vector3 v)
    {
        JVector j = v;
        return JVector.Transform(j, b.Data.InverseInertiaWorld);
    }

    // Synchronisation ------------------------------------------------------------------------------

    /// <summary>Brings the solver up to date with every transform and component change; cheap when nothing moved.</summary>
    internal static void Sync()
    {
        if (!topologyDirty && Transform.Version == syncedVersion) return;
        // Topology goes first so that SyncPoses sees newly attached colliders.
        if (topologyDirty) ProcessTopology();
        if (Transform.Version != syncedVersion)
        {
            SyncPoses();
            // SyncPoses can queue work itself, through Reshape or MarkReshape; a second pass
            // finishes it so that the caller sees a complete world.
            if (topologyDirty) ProcessTopology();
            syncedVersion = Transform.Version;
        }
    }

    static void ProcessTopology()
    {
        // Cleared before the work, so a change queued meanwhile raises it again for another pass.
        topologyDirty = false;
        // An index loop tolerates entries being appended while it runs, where foreach would throw.
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.pending = false;
            // The collider may have been disabled or destroyed since it was queued, so its state
            // is checked again.
            if (!c.isActiveAndEnabled || c.destroyPending || c.IsDestroyed || c.registered) continue;
            Attach(c);
        }
        pending.Clear();
        // Runs after all attaches, so each body is rebuilt once with its full set of colliders.
        // Joints follow once the bodies are in place.
        for (int i = 0; i < reshapeBodies.Count; i++) RebuildBody(reshapeBodies[i]);
        reshapeBodies.Clear();
        BuildPendingJoints();
    }

    static void SyncPoses()
    {
        foreach (var rb in bodies)
        {
            if (rb.shapesDirty) continue;
            var t = rb.transform;
            Vector3 p = t.position;
            Quaternion r = t.rotation;
            // Exact comparison works because WriteBack and PlaceBody store the pose they last
            // used, so a body moved only by the solver is skipped.
            if (p == rb.syncedPos && r == rb.syncedRot) continue;
            PlaceBody(rb, p, r);
        }
        rebuildList.Clear();
        foreach (var c in colliders)
        {
            var t = c.transform;
            var m = t.localToWorldMatrix;
            if (m == c.syncedMatrix) continue;
            c.syncedMatrix = m;
            Vector3 scale = t.lossyScale;
            if (scale != c.syncedScale)
            {
                c.syncedScale = scale;
                // A collider on a body of its own is resized in place; rebuilding would allocate on every change.
                if (c.ownBody is null || c.shapes.Count != 1 || !c.Resize(c.shapes[0], scale))
                {
                    // Deferred until after the loop, because Reshape changes the colliders list
                    // being walked.
                    rebuildList.Add(c);
                    continue;
                }
            }
            if (c.ownBody is not null)
            {
                PlaceOwnBody(c);
            }
            else if (c.attached is { } rb && t != rb.transform)
            {
                var rt = rb.transform;
                Quaternion inv = Quaternion.Inverse(rt.rotation);
                Vector3 rp = Vector3.Transform(t.position - rt.position, inv);
                Quaternion rr = Quaternion.Normalize(inv * t.rotation);
                // When the whole body moves, a child collider's matrix changes but its relative
                // pose does not, so no rebuild is needed. The tolerances absorb rounding, and Abs
                // treats q and -q as the same rotation.
                if (Vector3.DistanceSquared(rp, c.relPos) > 1e-12f || MathF.Abs(Quaternion.Dot(rr, c.relRot)) < 0.9999999f)
                    MarkReshape(rb);
            }
        }
        foreach (var c in rebuildList) Reshape(c);
        rebuildList.Clear();
    }

    // The physics step ------------------------------------------------------------------------------

    internal static void Step(float dt)
    {
        if (dt <= 0f) return;
        var w = W;
        Sync();
        // Damping depends on the step length, so it is refreshed for every body only when that
        // changes.
        if (dt != dampingStep)
        {
            dampingStep = dt;
            foreach (var rb in bodies) ApplyDamping(rb);
        }
        w.Gravity = gravity;
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.isKinematic)
            {
                // Kinematic bodies ignore forces; they are discarded so they do not pile up and
                // act if the body turns dynamic.
                rb.preStepVelocity = Vector3.Zero;
                rb.pendingForce = rb.pendingTorque = rb.pendingAcceleration = rb.pendingAngularAcceleration = Vector3.Zero;
                continue;
            }
            if (rb.pendingForce != Vector3.Zero || rb.pendingAcceleration != Vector3.Zero)
            {
                // Applies force over mass plus acceleration as a velocity change: force 10 on mass
                // 2 for 0.02 s adds 0.1.
                b.Velocity = (Vector3)b.Velocity + (rb.pendingForce / rb.mass + rb.pendingAcceleration) * dt;
                b.SetActivationState(true);
            }
            if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero)
            {
                // Torque passes through the world inverse inertia, while angular acceleration is
                // added directly, independent of mass.
                b.AngularVelocity = (Vector3)b.AngularVelocity + (InverseInertiaTimes(b, rb.pendingTorque) + rb.pendingAngularAcceleration) * dt;
                b.SetActivationState(true);
            }
            // Stored forces act for a single step and must be added again for the next.
            rb.pendingForce = rb.pendingTorque = rb.pendingAcceleration = rb.pendingAngularAcceleration = Vector3.Zero;
            // Includes this step's forces but not yet the solver's gravity or contact response.
            rb.preStepVelocity = b.Velocity;
        }
        if (materialsInUse) CombineMaterials();
        // False keeps the solver on the calling thread, where PairFilter reads collider and layer
        // state without locks.
        w.Step(dt, false);
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            // Sleeping bodies have not moved, and kinematic ones are driven by their transforms,
            // so neither is written back.
            if (rb.isKinematic || !b.IsActive) continue;
            Vector3 av = b.AngularVelocity;
            float max = rb.maxAngularVelocity;
            // Scales the spin down to the limit and keeps its axis: speed 10 with a limit of 7 is
            // multiplied by 0.7.
            if (av.LengthSquared() > max * max) b.AngularVelocity = av * (max / av.Length());
            WriteBack(rb);
        }
        CheckJointBreaks(dt);
        // Comes last, so events are raised after the new poses are in the transforms.
        CollectAndDispatch();
    }

    static void WriteBack(Rigidbody rb)
    {
        var b = rb.body!;
        Quaternion r = b.Orientation;
        // Removes the rotated centre of mass that PlaceBody added, which gives the transform's
        // position.
        Vector3 p = (Vector3)b.Position - Vector3.Transform(rb.com, r);
        var t = rb.transform;
        t.SetPositionAndRotation(p, r);
        // Read back from the transform instead of using p and r, so that the exact comparison in
        // SyncPoses holds even if the transform rounds them.
        rb.syncedPos = t.position;
        rb.syncedRot = t.rotation;
        // Without the fresh matrices SyncPoses would take every collider of this body for moved.
        foreach (var c in rb.colliders) c.syncedMatrix = c.transform.localToWorldMatrix;
    }

    /// <summary>Sets every live contact's friction and bounciness from the two colliders' materials.</summary>
    static void CombineMaterials()
    {
        var contacts = W.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            // Taken by reference so that the writes below land in the solver's contact data and
            // not in a copy.
            ref var cd = ref contacts[i];
            if (!shapeOwner.TryGetValue(cd.Key.Key1, out var a) || !shapeOwner.TryGetValue(cd.Key.Key2, out var b)) continue;
            var ma = a.sharedMaterial;
            var mb = b.sharedMaterial;
            // Without any material the contact keeps the values it already has.
            if (ma is null && mb is null) continue;
            // If only one side has a material, the other counts as friction 0.6, bounciness 0 and
            // Average, the same defaults Attach gives a static body.
            cd.Friction = MathF.Max(0f, PhysicsMaterial.Combine(
                ma?.dynamicFriction ?? 0.6f, ma?.frictionCombine ?? PhysicsMaterialCombine.Average,
                mb?.dynamicFriction ?? 0.6f, mb?.frictionCombine ?? PhysicsMaterialCombine.Average));
            cd.Restitution = Math.Clamp(PhysicsMaterial.Combine(
                ma?.bounciness ?? 0f, ma?.bounceCombine ?? PhysicsMaterialCombine.Average,
                mb?.bounciness ?? 0f, mb?.bounceCombine ?? PhysicsMaterialCombine.Average), 0f, 1f);
        }
    }
}
