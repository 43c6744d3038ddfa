using System.Numerics;

namespace Tarvel.Engine;

internal sealed partial class NavGrid
{
    // A* state, kept between queries; stamps tell this query's entries from older ones. Costs are whole numbers
    // (100 a cell straight, 141 diagonally) so that equal paths tie exactly and the tie-break holds.
    // The heuristic is weighted by 5/4: about a third of the search, for paths some 0.3 % longer once pulled straight.
    const int Straight = 100, Slant = 141, WeightNum = 5, WeightDen = 4;

    struct Visit
    {
        public int seen, closed, g, h, parent;
    }

    Visit[] visits = [];
    int[] heapNode = [], chain = [], around = [];
    long[] heapKey = [];
    int stamp, heapCount;

    void EnsureSearch()
    {
        int n = nodeY.Length;
        if (visits.Length == n) return;
        visits = new Visit[n];
        heapKey = new long[256]; heapNode = new int[256]; chain = new int[64];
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
        heapCount = 0;
        ref var s0 = ref vs[sn];
        s0.seen = stamp;
        s0.g = 0;
        s0.parent = -1;
        s0.h = Octile(sn, gx, gz);
        Push(sn, s0.h, s0.h);
        int best = sn, bestH = s0.h;
        var around = this.around;
        while (heapCount > 0)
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
                    Push(u, ng + su.h, su.h);
                }
                else if (ng < su.g)
                {
                    su.g = ng;
                    su.parent = v;
                    Push(u, ng + su.h, su.h);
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

    // Lower total first, then nearer the goal.
    static long Key(int f, int h) => ((long)f << 32) | (uint)h;

    void Push(int v, int f, int h)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapCount * 2);
            Array.Resize(ref heapNode, heapCount * 2);
        }
        long key = Key(f, h);
        var keys = heapKey;
        var nodes = heapNode;
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            keys[i] = keys[p]; nodes[i] = nodes[p];
            i = p;
        }
        keys[i] = key; nodes[i] = v;
    }

    int Pop()
    {
        var keys = heapKey;
        var nodes = heapNode;
        int top = nodes[0];
        int n = --heapCount;
        if (n == 0) return top;
        long key = keys[n];
        int v = nodes[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && keys[r] < keys[l] ? r : l;
            if (keys[c] >= key) break;
            keys[i] = keys[c]; nodes[i] = nodes[c];
            i = c;
        }
        keys[i] = key; nodes[i] = v;
        return top;
    }
}
