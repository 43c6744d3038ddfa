/*
 * Answers position queries on a grid of walkable cells: the nearest surface point, whether a
 * straight line is clear, and a walk that slides along edges. One cell can hold several nodes at
 * different heights, stored from colStart[c] up to colStart[c + 1]. Each node has four entries in
 * links, in the order +x, +z, -x, -z, and a negative entry means no neighbour. Nearest turns a
 * free position into a node and a point; LineOfSight and Move then start from a known node and go
 * from link to link, so the node passed in must match the position. In every Vector2 here, Y holds
 * z.
 */
using System.Numerics;

namespace Tarvel.Engine;

internal sealed partial class NavGrid
{
    /// <summary>
    /// The nearest surface point to <paramref name="p"/> (local frame): within <paramref name="maxH"/> horizontally,
    /// from <paramref name="maxDown"/> below to <paramref name="maxUp"/> above, and <paramref name="maxDist"/> in
    /// straight distance; only nodes of <paramref name="onlyRegion"/> when it is not negative. Ties keep the lower node.
    /// </summary>
    internal bool Nearest(Vector3 p, float maxH, float maxDown, float maxUp, float maxDist, int areaMask, int onlyRegion,
        out int node, out Vector3 point, out float distance)
    {
        node = -1; point = default; distance = float.PositiveInfinity;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        // Negated comparisons make NaN fail as well; an infinite maxH passes and covers the whole
        // grid.
        if (!(maxH >= 0f) || !(maxDist >= 0f)) return false;
        int x0 = ClampCell((p.X - maxH - origin.X) / cs, width), x1 = ClampCell((p.X + maxH - origin.X) / cs, width);
        int z0 = ClampCell((p.Z - maxH - origin.Z) / cs, depth), z1 = ClampCell((p.Z + maxH - origin.Z) / cs, depth);
        // ClampCell would map a search square wholly outside the grid onto border cells, so this
        // leaves before scanning them.
        if (p.X + maxH < origin.X || p.Z + maxH < origin.Z || p.X - maxH > origin.X + width * cs || p.Z - maxH > origin.Z + depth * cs)
            return false;
        // Widened by agentClimb because nodeY is only a first filter; the exact limits are applied
        // below to the surface height at the clamped point.
        float lowY = p.Y - maxDown - agentClimb, highY = p.Y + maxUp + agentClimb;
        float best = float.PositiveInfinity;
        float maxH2 = maxH * maxH;
        for (int z = z0; z <= z1; z++)
        {
            float cz0 = origin.Z + z * cs;
            float dz = p.Z < cz0 ? cz0 - p.Z : p.Z > cz0 + cs ? p.Z - cz0 - cs : 0f;
            for (int x = x0; x <= x1; x++)
            {
                int c = z * width + x;
                int s = colStart[c], e = colStart[c + 1];
                if (s == e) continue;
                float cx0 = origin.X + x * cs;
                float dx = p.X < cx0 ? cx0 - p.X : p.X > cx0 + cs ? p.X - cx0 - cs : 0f;
                float h2 = dx * dx + dz * dz;
                // h2 runs to the cell's square and is 0 when p is over it: with cs 1, a cell
                // spanning 2..3 and p.X 3.5, dx is 0.5. A column already no nearer than best is
                // skipped whole.
                if (h2 > maxH2 || h2 >= best * best) continue;
                for (int v = s; v < e; v++)
                {
                    float ny = nodeY[v];
                    if (ny < lowY || ny > highY) continue;
                    if (onlyRegion >= 0 && region[v] != onlyRegion) continue;
                    if (!AreaAllowed(v, areaMask)) continue;
                    Vector2 q = ClampToCell(v, p.X, p.Z);
                    float y = SurfaceY(v, q.X, q.Y);
                    float dy = y - p.Y;
                    if (dy < -maxDown || dy > maxUp) continue;
                    float ddx = q.X - p.X, ddz = q.Y - p.Z;
                    float d2 = ddx * ddx + ddz * ddz + dy * dy;
                    if (d2 >= best * best && best < float.PositiveInfinity) continue;
                    float d = MathF.Sqrt(d2);
                    // Only a strictly nearer point replaces best, and nodes are visited in
                    // ascending order, which is what settles ties.
                    if (d > maxDist || d >= best) continue;
                    best = d; node = v; point = new Vector3(q.X, y, q.Y);
                }
            }
        }
        distance = best;
        return node >= 0;
    }

    /// <summary>
    /// Cell index for a coordinate in cell units, held to 0..n-1; NaN gives 0. The upper test comes
    /// before the cast so that huge or infinite values never reach it.
    /// </summary>
    static int ClampCell(float f, int n)
    {
        if (!(f > 0f)) return 0;
        if (f >= n - 1) return n - 1;
        return (int)f;
    }

    /// <summary>
    /// Row-major index, the same one Nearest uses to look up colStart.
    /// </summary>
    internal int CellOf(int node) => nodeZ[node] * width + nodeX[node];

    /// <summary>
    /// True when the straight line from <paramref name="a"/> (in node <paramref name="na"/>) to <paramref name="b"/>
    /// (in node <paramref name="nb"/>) stays inside the rooms of linked cells all the way; corners are crossed only
    /// when both cells beside them are walkable.
    /// </summary>
    internal bool LineOfSight(int na, Vector2 a, int nb, Vector2 b, int areaMask)
    {
        int i = nodeX[na], j = nodeZ[na];
        int ie = nodeX[nb], je = nodeZ[nb];
        // From here on the line is in cell units, with t running from 0 at a to 1 at b.
        double u0 = (a.X - origin.X) / cs, v0 = (a.Y - origin.Z) / cs;
        double du = (b.X - origin.X) / cs - u0, dv = (b.Y - origin.Z) / cs - v0;
        int stepI = du > 0 ? 1 : du < 0 ? -1 : 0, stepJ = dv > 0 ? 1 : dv < 0 ? -1 : 0;
        int dirU = du > 0 ? 0 : 2, dirV = dv > 0 ? 1 : 3;
        // The t at which the line next crosses a cell border on each axis. With u0 2.25, i 2 and
        // du 3, tMaxU is 0.25 and tDU 1/3, so the crossing after that is at about 0.583.
        double tMaxU = du > 0 ? (i + 1 - u0) / du : du < 0 ? (i - u0) / du : double.PositiveInfinity;
        double tMaxV = dv > 0 ? (j + 1 - v0) / dv : dv < 0 ? (j - v0) / dv : double.PositiveInfinity;
        double tDU = du != 0 ? 1.0 / Math.Abs(du) : double.PositiveInfinity;
        double tDV = dv != 0 ? 1.0 / Math.Abs(dv) : double.PositiveInfinity;
        int node = na;
        double tIn = 0;
        // Bounds the walk if rounding makes it miss the end cell; running out counts as blocked.
        // From cell (2,3) to (5,4) it is 3 + 1 + 2 = 6.
        int guard = Math.Abs(ie - i) + Math.Abs(je - j) + 2;
        for (int k = 0; k <= guard; k++)
        {
            bool last = i == ie && j == je;
            double tOut = last ? 1.0 : Math.Min(1.0, Math.Min(tMaxU, tMaxV));
            int lb = node * 4;
            bool whole = links[lb] >= 0 && links[lb + 1] >= 0 && links[lb + 2] >= 0 && links[lb + 3] >= 0;
            // A room is an axis-aligned rectangle, so if the points of entry and exit are inside,
            // the stretch between them is too.
            if (!whole && (!InRoom(node, a, b, tIn) || !InRoom(node, a, b, tOut))) return false;
            // Reaching the right cell is not enough: the walk may have arrived on another level of
            // the same column.
            if (last) return node == nb;
            double diff = tMaxU - tMaxV;
            if (Math.Abs(diff) < 1e-9)
            {
                // Both ways round the corner must exist and meet in the same node, otherwise they
                // lead to different levels.
                int p = links[node * 4 + dirU], q = links[node * 4 + dirV];
                if (p < 0 || q < 0) return false;
                int r1 = links[p * 4 + dirV], r2 = links[q * 4 + dirU];
                if (r1 < 0 || r1 != r2) return false;
                if (!AreaAllowed(p, areaMask) || !AreaAllowed(q, areaMask)) return false;
                node = r1; i += stepI; j += stepJ; tMaxU += tDU; tMaxV += tDV;
            }
            else if (diff < 0)
            {
                node = links[node * 4 + dirU];
                if (node < 0) return false;
                i += stepI; tMaxU += tDU;
            }
            else
            {
                node = links[node * 4 + dirV];
                if (node < 0) return false;
                j += stepJ; tMaxV += tDV;
            }
            // Tests each node as it is entered; na itself is not tested.
            if (!AreaAllowed(node, areaMask)) return false;
            tIn = tOut;
        }
        return false;
    }

    /// <summary>
    /// Tests the point at t along a to b, with a slack of 1e-4 of a cell so that points lying on an
    /// edge survive rounding.
    /// </summary>
    bool InRoom(int node, Vector2 a, Vector2 b, double t)
    {
        Room(node, out float x0, out float x1, out float z0, out float z1);
        double x = a.X + (b.X - a.X) * t, z = a.Y + (b.Y - a.Y) * t;
        double eps = cs * 1e-4;
        return x >= x0 - eps && x <= x1 + eps && z >= z0 - eps && z <= z1 + eps;
    }

    /// <summary>
    /// Moves from <paramref name="pos"/> (in <paramref name="node"/>) toward <paramref name="target"/> through the rooms
    /// of linked cells, sliding along the edge of the walkable area. Returns false when an edge stopped some of the motion.
    /// </summary>
    internal bool Move(ref int node, ref Vector2 pos, Vector2 target, int areaMask)
    {
        bool free = true;
        float eps = cs * 1e-4f;
        pos = ClampToCell(node, pos.X, pos.Y);
        for (int iter = 0, most = 2 * (width + depth) + 8; iter < most; iter++)
        {
            Vector2 delta = target - pos;
            if (MathF.Abs(delta.X) < 1e-7f && MathF.Abs(delta.Y) < 1e-7f) break;
            Room(node, out float x0, out float x1, out float z0, out float z1);
            float tx = delta.X > 0 ? (x1 - pos.X) / delta.X : delta.X < 0 ? (x0 - pos.X) / delta.X : float.PositiveInfinity;
            float tz = delta.Y > 0 ? (z1 - pos.Y) / delta.Y : delta.Y < 0 ? (z0 - pos.Y) / delta.Y : float.PositiveInfinity;
            float t = MathF.Min(tx, tz);
            if (t >= 1f) { pos = target; break; }
            // pos may lie up to eps outside a room just entered, which makes t slightly negative.
            if (t < 0f) t = 0f;
            bool alongX = tx <= tz;
            int dir = alongX ? (delta.X > 0 ? 0 : 2) : (delta.Y > 0 ? 1 : 3);
            Vector2 at = pos + delta * t;
            // Sets the crossed coordinate exactly to the edge, so rounding in delta * t cannot
            // leave it short or past.
            if (alongX) at.X = delta.X > 0 ? x1 : x0;
            else at.Y = delta.Y > 0 ? z1 : z0;
            int next = links[node * 4 + dir];
            bool pass = next >= 0 && AreaAllowed(next, areaMask);
            if (pass)
            {
                Room(next, out float nx0, out float nx1, out float nz0, out float nz1);
                // Linked rooms can differ in extent, so the crossing point must also fit the next
                // room sideways.
                pass = alongX ? at.Y >= nz0 - eps && at.Y <= nz1 + eps : at.X >= nx0 - eps && at.X <= nx1 + eps;
            }
            if (pass)
            {
                node = next;
                pos = at;
            }
            else
            {
                // Grazing an edge (float noise along a wall) does not count as being stopped.
                if (MathF.Abs(alongX ? target.X - at.X : target.Y - at.Y) > 1e-3f) free = false;
                pos = at;
                // Dropping the blocked part of the target produces the slide. From (0.5, 0.5)
                // toward (2, 1.5) with a wall at x 1, pos becomes (1, 0.83) and the target (1,
                // 1.5), so the next pass moves along z only.
                if (alongX) target.X = at.X; else target.Y = at.Y;
            }
        }
        pos = ClampToCell(node, pos.X, pos.Y);
        return free;
    }
}
