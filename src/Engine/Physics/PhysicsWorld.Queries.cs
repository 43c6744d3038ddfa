/*
 * Answers ray, sweep and overlap queries against the physics tree, for general callers and for the
 * character mover. A general query rejects unusable input, calls Sync, stores its filter in static
 * fields and asks the tree, whose callbacks read that filter through Accept. Queries with many
 * results gather candidates in shared lists, test each shape exactly and use a stamp to report a
 * collider once. These lists are reused, so results are copied out before the next query begins.
 * The mover's casts share the filter but skip Sync and the input checks.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tarvel.Engine;

internal static partial class PhysicsWorld
{
    /// <summary>Casts longer than this are cut to it (no scene is that large).</summary>
    internal const float MaxCast = 100000f;

    // The filter of the query being run; queries do not nest.
    static int qMask;
    /// <summary>
    /// Already resolved from the query's trigger option and the global setting, so the filter tests
    /// a plain bool.
    /// </summary>
    static bool qTriggers;
    /// <summary>
    /// The collider the query is made for, which must not hit itself. Single-hit queries set it
    /// back to null when done.
    /// </summary>
    static Collider? qSelf;
    static bool qSelfPairs;
    /// <summary>
    /// Raised once per gathering query. A collider whose queryStamp equals it has been recorded in
    /// this query, so old marks never need clearing.
    /// </summary>
    static int stamp;

    /// <summary>
    /// These delegates are created once and capture nothing, which is why the filter travels in
    /// static fields.
    /// </summary>
    static readonly DynamicTree.RayCastFilterPre rayPre = static p => Accept(p);
    /// <summary>
    /// A hit at distance 0, such as a cast that starts inside a shape, is dropped.
    /// </summary>
    static readonly DynamicTree.RayCastFilterPost rayPost = static r => r.Lambda > 0f;
    static readonly DynamicTree.SweepCastFilterPre sweepPre = static p => Accept(p);
    static readonly DynamicTree.SweepCastFilterPost sweepPost = static r => r.Lambda > 0f;

    static readonly List<IDynamicTreeProxy> candidates = new();
    static readonly List<RaycastHit> hitList = new();
    static readonly List<Collider> overlapList = new();
    static readonly Comparison<RaycastHit> byDistance = static (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>
    /// A struct passed by reference to the tree; it holds only the list reference, so even a copy
    /// would add to the same list.
    /// </summary>
    struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    static void ResetQueries()
    {
        candidates.Clear();
        hitList.Clear();
        overlapList.Clear();
        qSelf = null;
    }

    static void SetFilter(int mask, QueryTriggerInteraction q, Collider? self = null, bool selfPairs = false)
    {
        qMask = mask;
        qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        qSelf = self;
        qSelfPairs = selfPairs;
    }

    static bool Accept(IDynamicTreeProxy p) => p is IColliderShape s && AcceptCollider(s.Owner);

    static bool AcceptCollider(Collider c)
    {
        // The mask has one bit per layer: with mask 8, layer 3 passes (8 >> 3 = 1) and layer 4
        // does not.
        if (((qMask >> c.sceneObject.layer) & 1) == 0) return false;
        if (c.isTrigger && !qTriggers) return false;
        if (qSelf is not null)
        {
            if (c == qSelf) return false;
            // Also leaves out colliders whose contact with the querying collider is switched off.
            if (qSelfPairs && PairIgnored(c, qSelf)) return false;
        }
        return true;
    }

    static bool Direction(Vector3 d, out Vector3 unit)
    {
        float l = d.Length();
        // Written as a negated comparison so that NaN fails too. Zero, tiny and infinite vectors
        // are refused; (0, 0, 5) becomes (0, 0, 1).
        if (!(l > 1e-12f) || !float.IsFinite(l))
        {
            unit = default;
            return false;
        }
        unit = d / l;
        return true;
    }

    /// <summary>
    /// NaN becomes 0, which callers treat as no hit; an infinite distance becomes MaxCast.
    /// </summary>
    static float Reach(float maxDistance) => float.IsNaN(maxDistance) ? 0f : Math.Min(maxDistance, MaxCast);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Rays -----------------------------------------------------------------------------------------

    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !Finite(origin)) return false;
        float reach = Reach(maxDistance);
        if (reach <= 0f) return false;
        // Must come before the tree is asked, so that the query sees pending changes.
        Sync();
        SetFilter(mask, q);
        bool found = W.DynamicTree.RayCast(origin, dir, reach, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        qSelf = null;
        if (!found || proxy is not IColliderShape s) return false;
        // dir has unit length, so lambda is the distance itself.
        hit = new RaycastHit(s.Owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider on the ray (nearest hit of each) into <see cref="hitList"/>, sorted by distance.</summary>
    static int RaycastAllInto(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hitList.Clear();
        if (!Direction(direction, out var dir) || !Finite(origin)) return 0;
        float reach = Reach(maxDistance);
        if (reach <= 0f) return 0;
        Sync();
        SetFilter(mask, q);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        JVector o = origin, d = dir;
        // This tree query takes no length, so shapes beyond the reach come back as well and are
        // dropped by the lambda test below.
        W.DynamicTree.Query(ref sink, in o, in d);
        stamp++;
        foreach (var p in candidates)
        {
            if (p is not IColliderShape s || !AcceptCollider(s.Owner)) continue;
            // The tree only compares bounding boxes; this is the exact test against the shape.
            if (!((RigidBodyShape)p).RayCast(in o, in d, out var n, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > reach) continue;
            AddHit(s.Owner, origin + dir * lambda, n, lambda);
        }
        candidates.Clear();
        qSelf = null;
        hitList.Sort(byDistance);
        return hitList.Count;
    }

    /// <summary>Keeps the nearest hit per collider.</summary>
    static void AddHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        if (c.queryStamp == stamp)
        {
            // queryIndex points at the collider's entry, which holds only while hitList is neither
            // sorted nor cleared. If one shape is hit at 4 and another of the same collider at
            // 2.5, the entry is replaced with the hit at 2.5.
            if (hitList[c.queryIndex].distance <= distance) return;
            hitList[c.queryIndex] = new RaycastHit(c, point, normal, distance);
            return;
        }
        c.queryStamp = stamp;
        c.queryIndex = hitList.Count;
        hitList.Add(new RaycastHit(c, point, normal, distance));
    }

    internal static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (results is null || results.Length == 0) return 0;
        // The list is sorted before it is cut, so a short array gets the nearest hits: 7 hits into
        // 4 slots keeps the first 4.
        int n = Math.Min(RaycastAllInto(origin, direction, maxDistance, mask, q), results.Length);
        hitList.CopyTo(0, results, 0, n);
        hitList.Clear();
        return n;
    }

    internal static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        RaycastAllInto(origin, direction, maxDistance, mask, q);
        var arr = hitList.ToArray();
        hitList.Clear();
        return arr;
    }

    internal static bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Direction(ray.direction, out var dir) || !Finite(ray.origin)) return false;
        float reach = Reach(maxDistance);
        if (reach <= 0f) return false;
        Sync();
        // Only this collider is tested, without layer mask or trigger setting, but it has to be in
        // the simulation.
        if (!c.registered) return false;
        JVector o = ray.origin, d = dir;
        // MaxValue stands for no hit yet; each later shape has to be nearer to replace the best.
        float best = float.MaxValue;
        Vector3 bestNormal = default;
        foreach (var s in c.shapes)
        {
            if (!s.RayCast(in o, in d, out var n, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > reach || lambda >= best) continue;
            best = lambda;
            bestNormal = n;
        }
        if (best == float.MaxValue) return false;
        hit = new RaycastHit(c, ray.origin + dir * best, bestNormal, best);
        return true;
    }

    // Sweeps ---------------------------------------------------------------------------------------

    internal static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask,
        QueryTriggerInteraction q, Collider? self = null)
    {
        // Without a positive radius (NaN included) the sphere shrinks to a ray.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, mask, q);
        hit = default;
        if (!Direction(direction, out var dir) || !Finite(origin)) return false;
        float reach = Reach(maxDistance);
        if (reach <= 0f) return false;
        Sync();
        SetFilter(mask, q, self, self is not null);
        JVector p = origin, d = dir;
        bool found = W.DynamicTree.SweepCastSphere(radius, in p, in d, reach, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        qSelf = null;
        if (!found || proxy is not IColliderShape s) return false;
        // pointB lies on the collider that was hit, while lambda is how far the sphere's centre
        // travelled.
        hit = new RaycastHit(s.Owner, pointB, SurfaceNormal(normal, dir), lambda);
        return true;
    }

    /// <summary>A capsule between the sphere centres <paramref name="p1"/> and <paramref name="p2"/> swept along a direction.</summary>
    internal static bool CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int mask, QueryTriggerInteraction q, Collider? self = null)
    {
        Vector3 axis = p2 - p1;
        float len = axis.Length();
        // Centres that coincide give no axis to normalise, so the capsule is treated as a sphere.
        if (len < 1e-6f) return SphereCast((p1 + p2) * 0.5f, radius, direction, out hit, maxDistance, mask, q, self);
        hit = default;
        if (!(radius > 0f) || !Direction(direction, out var dir) || !Finite(p1) || !Finite(p2)) return false;
        float reach = Reach(maxDistance);
        if (reach <= 0f) return false;
        Sync();
        SetFilter(mask, q, self, self is not null);
        // The solver's capsule stands along Y and is centred, so it is turned onto the axis and
        // placed midway. For centres (0, 0, 0) and (2, 0, 0) that is a half length of 1 at (1, 0,
        // 0), with Y turned to X.
        JQuaternion ori = Quat.FromToRotation(Vector3.UnitY, axis / len);
        JVector c = (p1 + p2) * 0.5f, d = dir;
        bool found = W.DynamicTree.SweepCastCapsule(radius, len * 0.5f, in ori, in c, in d, reach, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        qSelf = null;
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit(s.Owner, pointB, SurfaceNormal(normal, dir), lambda);
        return true;
    }

    /// <summary>The solver's sweep normal points from the caster into the hit; callers want the surface facing back.</summary>
    static Vector3 SurfaceNormal(JVector n, Vector3 dir)
    {
        Vector3 v = -(Vector3)n;
        float l = v.Length();
        // A normal too short to normalise is replaced by the direction straight back along the
        // cast.
        return l > 1e-9f ? v / l : -dir;
    }

    static int SphereCastAllInto(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!(radius > 0f)) return RaycastAllInto(origin, direction, maxDistance, mask, q);
        hitList.Clear();
        if (!Direction(direction, out var dir) || !Finite(origin)) return 0;
        float reach = Reach(maxDistance);
        if (reach <= 0f) return 0;
        Sync();
        SetFilter(mask, q);
        Vector3 end = origin + dir * reach;
        // Encloses the whole path of the sphere: from the origin along X with reach 10 and radius
        // 1, it runs from (-1, -1, -1) to (11, 1, 1). A slanted path gives a much larger box, and
        // the exact sweep below sorts out the extra candidates.
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        candidates.Clear();
        var sink = new ProxySink(candidates);
        W.DynamicTree.Query(ref sink, in box);
        stamp++;
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion ori = JQuaternion.Identity;
        JVector p = origin, d = dir;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s || !AcceptCollider(s.Owner)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(in sphere, in ori, in p, in d, out _, out var pointB, out var n, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > reach) continue;
            // Goes through the same per-collider merging as rays, so a collider with several
            // shapes gives one hit.
            AddHit(s.Owner, pointB, SurfaceNormal(n, dir), lambda);
        }
        candidates.Clear();
        hitList.Sort(byDistance);
        return hitList.Count;
    }

    internal static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask,
        QueryTriggerInteraction q)
    {
        if (results is null || results.Length == 0) return 0;
        // As with rays, sorting comes first and a short array keeps the nearest hits.
        int n = Math.Min(SphereCastAllInto(origin, radius, direction, maxDistance, mask, q), results.Length);
        hitList.CopyTo(0, results, 0, n);
        hitList.Clear();
        return n;
    }

    internal static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        SphereCastAllInto(origin, radius, direction, maxDistance, mask, q);
        var arr = hitList.ToArray();
        hitList.Clear();
        return arr;
    }

    // Overlaps -------------------------------------------------------------------------------------

    /// <summary>Tests a convex query shape against the world; collects the colliders hit, or stops at the first.</summary>
    static bool Overlap<T>(ref T support, JQuaternion ori, JVector pos, JBoundingBox box, bool collect) where T : ISupportMappable
    {
        // The caller must already have called Sync and set the filter, and the box must enclose
        // the query shape, or overlaps are missed.
        candidates.Clear();
        var sink = new ProxySink(candidates);
        W.DynamicTree.Query(ref sink, in box);
        stamp++;
        bool any = false;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s) continue;
            var c = s.Owner;
            // The stamp is set only after a shape overlaps, so a collider's other shapes are still
            // tried when the first one misses.
            if (c.queryStamp == stamp || !AcceptCollider(c)) continue;
            var shape = (RigidBodyShape)proxy;
            var b = shape.RigidBody;
            if (b is null) continue;
            JQuaternion bo = b.Orientation;
            JVector bp = b.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in ori, in bo, in pos, in bp)) continue;
            any = true;
            c.queryStamp = stamp;
            // A yes or no query can end at the first overlap, without filling overlapList.
            if (!collect) break;
            overlapList.Add(c);
        }
        candidates.Clear();
        qSelf = null;
        return any;
    }

    static bool SphereOverlap(Vector3 position, float radius, int mask, QueryTriggerInteraction q, bool collect)
    {
        overlapList.Clear();
        // A negative or NaN radius finds nothing, while 0 is allowed.
        if (!Finite(position) || !(radius >= 0f)) return false;
        Sync();
        SetFilter(mask, q);
        // A radius of 0 is raised to a tiny one, so the query acts as a point test on a shape that
        // still has volume.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        return Overlap(ref sphere, JQuaternion.Identity, position, box, collect);
    }

    internal static bool CheckSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q) =>
        SphereOverlap(position, radius, mask, q, false);

    internal static Collider[] OverlapSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q)
    {
        SphereOverlap(position, radius, mask, q, true);
        var arr = overlapList.ToArray();
        overlapList.Clear();
        return arr;
    }

    internal static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int mask, QueryTriggerInteraction q)
    {
        if (results is null || results.Length == 0) return 0;
        SphereOverlap(position, radius, mask, q, true);
        // Overlaps have no distance and are not sorted, so when the array is too short, which
        // colliders are kept depends on the order of the tree.
        int n = Math.Min(overlapList.Count, results.Length);
        overlapList.CopyTo(0, results, 0, n);
        overlapList.Clear();
        return n;
    }

    internal static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int mask, QueryTriggerInteraction q, Collider? self = null)
    {
        overlapList.Clear();
        if (!Finite(start) || !Finite(end) || !(radius >= 0f)) return false;
        Sync();
        SetFilter(mask, q, self, self is not null);
        Vector3 axis = end - start;
        float len = axis.Length();
        float r = MathF.Max(radius, 1e-5f);
        var box = new JBoundingBox(Vector3.Min(start, end) - new Vector3(r), Vector3.Max(start, end) + new Vector3(r));
        Vector3 mid = (start + end) * 0.5f;
        // Start and end coincide, so there is no axis to turn the capsule to, and a sphere gives
        // the same volume.
        if (len < 1e-6f)
        {
            var sphere = SupportPrimitives.CreateSphere(r);
            return Overlap(ref sphere, JQuaternion.Identity, mid, box, false);
        }
        var capsule = SupportPrimitives.CreateCapsule(r, len * 0.5f);
        // Turns the solver's upright capsule onto the line from start to end.
        JQuaternion ori = Quat.FromToRotation(Vector3.UnitY, axis / len);
        return Overlap(ref capsule, ori, mid, box, false);
    }

    internal static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction q)
    {
        overlapList.Clear();
        if (!Finite(center) || !Finite(halfExtents)) return false;
        Sync();
        SetFilter(mask, q);
        // Negative extents count as positive, and flat sides get a small thickness so that the
        // shape keeps a volume.
        Vector3 he = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        var rot = Quaternion.Normalize(orientation);
        var boxShape = SupportPrimitives.CreateBox(he);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rot);
        // Half size of the upright box around the turned one: each world axis sums the absolute
        // share of the three rotated sides. With half extents of 1 and a turn of 45 degrees about
        // Z, X and Y become about 1.414 and Z stays 1.
        Vector3 ext = new(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        var box = new JBoundingBox(center - ext, center + ext);
        return Overlap(ref boxShape, rot, center, box, false);
    }

    // The character mover's casts ---------------------------------------------------------------

    static void MoverFilter(CharacterController cc) =>
        SetFilter(CollidingMask(cc.sceneObject.layer), QueryTriggerInteraction.Ignore, cc, true);

    /// <summary>An upright capsule (sphere centres <paramref name="half"/> above and below) swept for the mover.</summary>
    internal static bool MoverCast(CharacterController cc, Vector3 centre, float radius, float half, Vector3 dir, float dist, out RaycastHit hit)
    {
        // Does not call Sync or check its input, so the caller supplies an up-to-date world, a
        // unit direction and a usable distance.
        hit = default;
        MoverFilter(cc);
        JVector c = centre, d = dir;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        // Almost no height between the sphere centres: the capsule is a sphere, and the simpler
        // sweep is used.
        if (half < 1e-5f)
        {
            found = W.DynamicTree.SweepCastSphere(radius, in c, in d, dist, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        }
        else
        {
            JQuaternion ori = JQuaternion.Identity;
            found = W.DynamicTree.SweepCastCapsule(radius, half, in ori, in c, in d, dist, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        }
        qSelf = null;
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit(s.Owner, pointB, SurfaceNormal(normal, dir), lambda);
        return true;
    }

    /// <summary>A ray with the mover's filter (its layer's collisions, no triggers, not itself).</summary>
    internal static bool MoverRay(CharacterController cc, Vector3 origin, Vector3 dir, float dist, out RaycastHit hit)
    {
        hit = default;
        MoverFilter(cc);
        // dir is used as given, so it must have unit length for the hit's distance to be in world
        // units.
        bool found = W.DynamicTree.RayCast(origin, dir, dist, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        qSelf = null;
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit(s.Owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Pushes the mover's capsule out of anything it overlaps (a few rounds at most).</summary>
    internal static void Depenetrate(CharacterController cc, ref Vector3 centre, float radius, float half)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        JQuaternion ori = JQuaternion.Identity;
        // Each round resolves one overlap and then asks the tree again, since a push out of one
        // shape can lead into another. After four rounds, whatever overlap remains is left as it
        // is.
        for (int round = 0; round < 4; round++)
        {
            // Set again in each round, because the end of the round clears qSelf.
            MoverFilter(cc);
            // The capsule is upright, so only Y includes the half length: radius 0.5 and half 0.5
            // reach 1 up and down and 0.5 sideways.
            Vector3 ext = new(radius, radius + half, radius);
            var box = new JBoundingBox(centre - ext, centre + ext);
            candidates.Clear();
            var sink = new ProxySink(candidates);
            W.DynamicTree.Query(ref sink, in box);
            bool moved = false;
            JVector c = centre;
            foreach (var proxy in candidates)
            {
                if (!Accept(proxy)) continue;
                var shape = (RigidBodyShape)proxy;
                var b = shape.RigidBody;
                if (b is null) continue;
                JQuaternion bo = b.Orientation;
                JVector bp = b.Position;
                if (!NarrowPhase.MprEpa(in capsule, in shape, in ori, in bo, in c, in bp, out _, out _, out var n, out float depth, 1e-6f)) continue;
                // Contacts of up to 0.0001 count as touching rather than overlapping; without this
                // tolerance the mover would be nudged while resting. NaN and infinite depths are
                // ignored.
                if (!(depth > 1e-4f) || !float.IsFinite(depth)) continue;
                // The normal points from the capsule into the other shape, so the centre moves
                // against it, with a small margin. Sunk 0.05 into a floor with normal (0, -1, 0),
                // it rises by 0.0501.
                centre -= (Vector3)n * (depth + 1e-4f);
                moved = true;
                // The box and c describe the old centre, so the remaining candidates are not
                // tested against them.
                break;
            }
            candidates.Clear();
            qSelf = null;
            // A round without a push means that nothing overlaps beyond the tolerance, so further
            // rounds would change nothing.
            if (!moved) break;
        }
    }
}
