using System.Numerics;

namespace Tarvel.Engine;

internal sealed partial class NavGrid
{
    // A* state, kept between queries; stamps tell this query's entries from older ones.
    float[] gCost = [], fCost = [], hCost = [];
    int[] parent = [], seenAt = [], closedAt = [], heap = [], heapPos = [], chain = [];
    int stamp, heapCount;
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    void EnsureSearch()
    {
        int n = nodeY.Length;
        if (gCost.Length == n) return;
        gCost = new float[n]; fCost = new float[n]; hCost = new float[n];
        parent = new int[n]; seenAt = new int[n]; closedAt = new int[n];
        heap = new int[n]; heapPos = new int[n]; chain = new int[64];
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
            if (!Nearest(goal, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity,
                    areaMask, region[sn], out gn, out goal, out _))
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
        for (int v = gn; v >= 0; v = v == sn ? -1 : parent[v])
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
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenAt); Array.Clear(closedAt);
            stamp = 1;
        }
        int gx = nodeX[gn], gz = nodeZ[gn];
        heapCount = 0;
        seenAt[sn] = stamp;
        gCost[sn] = 0f;
        parent[sn] = -1;
        hCost[sn] = Octile(sn, gx, gz);
        fCost[sn] = hCost[sn];
        Push(sn);
        int best = sn;
        float bestH = hCost[sn];
        while (heapCount > 0)
        {
            int v = Pop();
            if (v == gn) return gn;
            closedAt[v] = stamp;
            if (hCost[v] < bestH) { bestH = hCost[v]; best = v; }
            float g = gCost[v];
            for (int d = 0; d < 4; d++)
            {
                int u = links[v * 4 + d];
                if (u >= 0) Relax(v, u, g + cs, gx, gz, areaMask);
            }
            for (int d = 0; d < 4; d++)
            {
                int u = Diagonal(v, d);
                if (u >= 0 && AreaAllowed(links[v * 4 + d], areaMask) && AreaAllowed(links[v * 4 + ((d + 1) & 3)], areaMask))
                    Relax(v, u, g + cs * Sqrt2, gx, gz, areaMask);
            }
        }
        return best;
    }

    void Relax(int v, int u, float g, int gx, int gz, int areaMask)
    {
        if (closedAt[u] == stamp) return;
        if (seenAt[u] != stamp)
        {
            if (!AreaAllowed(u, areaMask)) return;
            seenAt[u] = stamp;
            gCost[u] = g;
            parent[u] = v;
            hCost[u] = Octile(u, gx, gz);
            fCost[u] = g + hCost[u];
            Push(u);
        }
        else if (g < gCost[u] - 1e-5f)
        {
            gCost[u] = g;
            parent[u] = v;
            fCost[u] = g + hCost[u];
            Up(heapPos[u]);
        }
    }

    float Octile(int v, int gx, int gz)
    {
        int dx = Math.Abs(nodeX[v] - gx), dz = Math.Abs(nodeZ[v] - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return cs * (hi - lo + lo * Sqrt2);
    }

    bool Less(int a, int b) => fCost[a] < fCost[b] || (fCost[a] == fCost[b] && (hCost[a] < hCost[b] || (hCost[a] == hCost[b] && a < b)));

    void Push(int v)
    {
        heap[heapCount] = v;
        heapPos[v] = heapCount;
        Up(heapCount++);
    }

    int Pop()
    {
        int top = heap[0];
        int last = heap[--heapCount];
        if (heapCount > 0)
        {
            heap[0] = last;
            heapPos[last] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        int v = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pv = heap[p];
            if (!Less(v, pv)) break;
            heap[i] = pv; heapPos[pv] = i;
            i = p;
        }
        heap[i] = v; heapPos[v] = i;
    }

    void Down(int i)
    {
        int v = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int c = r < heapCount && Less(heap[r], heap[l]) ? r : l;
            if (!Less(heap[c], v)) break;
            heap[i] = heap[c]; heapPos[heap[i]] = i;
            i = c;
        }
        heap[i] = v; heapPos[v] = i;
    }
}
