using System.Numerics;

namespace Tarvel.Engine;

internal sealed partial class NavGrid
{
    // A* state, kept between queries; stamps tell this query's entries from older ones. Costs are whole numbers:
    // 100 a cell straight, 141 diagonally. The heuristic is weighted by 5/4: about a third of the search, for paths
    // some 0.3 % longer once pulled straight.
    const int Straight = 100, Slant = 141, WeightNum = 5, WeightDen = 4;

    struct Visit
    {
        public int seen, closed, g, h, parent;
    }

    // The open list is a bucket queue on the total cost: buckets a fifth of a cell wide, newest first within one.
    const int BucketWidth = 20;

    Visit[] visits = [];
    int[] chain = [], around = [];
    int[] bucketHead = [], entryNode = [], entryNext = [];
    int stamp, entryCount, bucketsUsed, cursor, queued, fBase;

    void EnsureSearch()
    {
        int n = nodeY.Length;
        if (visits.Length == n) return;
        visits = new Visit[n];
        bucketHead = new int[1024]; entryNode = new int[1024]; entryNext = new int[1024]; chain = new int[64];
        // Eight neighbours per node: the four links, then the four diagonals reachable both ways round.
        around = new int[n * 8];
        for (int v = 0; v < n; v++)
            for (int d = 0; d < 4; d++)
            {
                around[v * 8 + d] = links[v * 4 + d];
                around[v * 8 + 4 + d] = Diagonal(v, d);
            }
        stamp = 0;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> (on node <paramref name="sn"/>) to <paramref name="goal"/> (on node
    /// <paramref name="gn"/>), local frame, and writes its corners in world space into <paramref name="path"/>.
    /// A target that cannot be reached gives the path to the reachable point nearest to it, marked partial.
    /// </summary>
    internal NavMeshPathStatus FindPath(int sn, Vector3 start, int gn, Vector3 goal, int areaMask, bool goalMapped, NavMeshPath path)
    {
        path.Reset();
        EnsureSearch();
        bool partial = !goalMapped;
        Vector2 sp = ClampToCell(sn, start.X, start.Z);
        start = new Vector3(sp.X, SurfaceY(sn, sp.X, sp.Y), sp.Y);

        if (gn < 0 || region[gn] != region[sn])
        {
            // Aim at the reachable point nearest to the target instead.
            partial = true;
            if (!NearestInRegion(goal, region[sn], areaMask, out gn, out goal))
            {
                gn = sn; goal = start;
            }
        }
        else
        {
            Vector2 gp = ClampToCell(gn, goal.X, goal.Z);
            goal = new Vector3(gp.X, SurfaceY(gn, gp.X, gp.Y), gp.Y);
        }

        int reached = Search(sn, gn, areaMask);
        if (reached != gn)
        {
            partial = true;
            gn = reached;
            Vector2 gp = ClampToCell(gn, goal.X, goal.Z);
            goal = new Vector3(gp.X, SurfaceY(gn, gp.X, gp.Y), gp.Y);
        }

        // Node chain from start to goal.
        int len = 0;
        for (int v = gn; v >= 0; v = v == sn ? -1 : visits[v].parent)
        {
            if (len == chain.Length) Array.Resize(ref chain, chain.Length * 2);
            chain[len++] = v;
        }
        Array.Reverse(chain, 0, len);

        path.Add(ToWorld(start));
        int a = 0;
        Vector2 ap = sp;
        Vector2 goalXZ = new(goal.X, goal.Z);
        while (a < len - 1)
        {
            // Farthest node in sight: gallop forward, then bisect.
            int lo = a + 1, hi = -1, step = 2;
            while (true)
            {
                int probe = Math.Min(a + step, len - 1);
                if (probe <= lo) break;
                if (LineOfSight(chain[a], ap, chain[probe], PointOf(probe, len, goalXZ), areaMask))
                {
                    lo = probe;
                    if (probe == len - 1) break;
                    step *= 2;
                }
                else { hi = probe; break; }
            }
            if (hi > 0)
                while (hi - lo > 1)
                {
                    int mid = (lo + hi) >> 1;
                    if (LineOfSight(chain[a], ap, chain[mid], PointOf(mid, len, goalXZ), areaMask)) lo = mid;
                    else hi = mid;
                }
            a = lo;
            ap = PointOf(a, len, goalXZ);
            if (a < len - 1) path.Add(ToWorld(Centre(chain[a])));
        }
        if (len > 1 || Vector3.DistanceSquared(start, goal) > 1e-10f) path.Add(ToWorld(goal));
        else path.Add(ToWorld(start));
        var status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        path.status = status;
        return status;
    }

    /// <summary>The nearest point of one region, searched in growing windows so that near answers stay cheap.</summary>
    bool NearestInRegion(Vector3 p, int onlyRegion, int areaMask, out int node, out Vector3 point)
    {
        float span = MathF.Max(width, depth) * cs + MathF.Abs(p.X - origin.X) + MathF.Abs(p.Z - origin.Z);
        for (float r = 2f; ; r *= 2f)
        {
            bool all = r >= span;
            float reach = all ? float.PositiveInfinity : r;
            if (Nearest(p, reach, float.PositiveInfinity, float.PositiveInfinity, reach, areaMask, onlyRegion, out node, out point, out _))
                return true;
            if (all) return false;
        }
    }

    Vector2 PointOf(int k, int len, Vector2 goalXZ)
    {
        if (k == len - 1) return goalXZ;
        float half = cs * 0.5f;
        int v = chain[k];
        return new Vector2(origin.X + nodeX[v] * cs + half, origin.Z + nodeZ[v] * cs + half);
    }

    /// <summary>A* over the 8-neighbourhood; returns the goal, or the closed node nearest to it when it is out of reach.</summary>
    int Search(int sn, int gn, int areaMask)
    {
        if (sn == gn) return gn;
        var vs = visits;
        if (++stamp == int.MaxValue)
        {
            for (int i = 0; i < vs.Length; i++) { vs[i].seen = 0; vs[i].closed = 0; }
            stamp = 1;
        }
        int gx = nodeX[gn], gz = nodeZ[gn];
        bool allAreas = areaMask == NavMesh.AllAreas;
        ref var s0 = ref vs[sn];
        s0.seen = stamp;
        s0.g = 0;
        s0.parent = -1;
        s0.h = Octile(sn, gx, gz);
        // Every total is at least the unweighted distance from the start, so no bucket falls below this base.
        fBase = s0.h * WeightDen / WeightNum;
        entryCount = bucketsUsed = cursor = queued = 0;
        Push(sn, s0.h);
        int best = sn, bestH = s0.h;
        var around = this.around;
        while (queued > 0)
        {
            // Entries are never updated in place: a better route pushes again and the stale entry is skipped here.
            int v = Pop();
            ref var sv = ref vs[v];
            if (sv.closed == stamp) continue;
            if (v == gn) return gn;
            sv.closed = stamp;
            if (sv.h < bestH) { bestH = sv.h; best = v; }
            int g = sv.g;
            int b = v * 8;
            for (int k = 0; k < 8; k++)
            {
                int u = around[b + k];
                if (u < 0) continue;
                ref var su = ref vs[u];
                if (su.closed == stamp) continue;
                if (k >= 4 && !allAreas && (!AreaAllowed(around[b + k - 4], areaMask) || !AreaAllowed(around[b + ((k - 3) & 3)], areaMask)))
                    continue;
                int ng = g + (k < 4 ? Straight : Slant);
                if (su.seen != stamp)
                {
                    if (!allAreas && !AreaAllowed(u, areaMask)) continue;
                    su.seen = stamp;
                    su.g = ng;
                    su.parent = v;
                    su.h = Octile(u, gx, gz);
                    Push(u, ng + su.h);
                }
                else if (ng < su.g)
                {
                    su.g = ng;
                    su.parent = v;
                    Push(u, ng + su.h);
                }
            }
        }
        return best;
    }

    int Octile(int v, int gx, int gz)
    {
        int dx = Math.Abs(nodeX[v] - gx), dz = Math.Abs(nodeZ[v] - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (Straight * (hi - lo) + Slant * lo) * WeightNum / WeightDen;
    }

    void Push(int v, int f)
    {
        int b = (f - fBase) / BucketWidth;
        if (b < 0) b = 0;
        if (b >= bucketsUsed)
        {
            if (b >= bucketHead.Length) Array.Resize(ref bucketHead, Math.Max(b + 1, bucketHead.Length * 2));
            for (int i = bucketsUsed; i <= b; i++) bucketHead[i] = -1;
            bucketsUsed = b + 1;
        }
        if (entryCount == entryNode.Length)
        {
            Array.Resize(ref entryNode, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
        }
        int e = entryCount++;
        entryNode[e] = v;
        entryNext[e] = bucketHead[b];
        bucketHead[b] = e;
        if (b < cursor) cursor = b;
        queued++;
    }

    int Pop()
    {
        while (bucketHead[cursor] < 0) cursor++;
        int e = bucketHead[cursor];
        bucketHead[cursor] = entryNext[e];
        queued--;
        return entryNode[e];
    }
}
