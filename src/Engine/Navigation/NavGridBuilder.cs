/*
 * Build turns a box of world geometry into a NavGrid, or gives null. It cleans up the settings,
 * then feeds the boxes and triangle sets to a SpanField, whose Add keeps each column as a sorted
 * list of spans that never touch. Only when all geometry is in can the gaps between spans be read
 * as head room, so nodes are collected after that, then linked, eroded and renumbered. Until the
 * final compaction, nodes, links and heights are parallel lists indexed by node number, and that
 * numbering follows the columns.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Builds a <see cref="NavGrid"/>: rasterises the geometry into solid spans per column, keeps the span tops that are
/// flat enough and have head room, links neighbours within the climb, and erodes by the agent radius.
/// </summary>
internal static class NavGridBuilder
{
    /// <summary>Largest grid built, in columns; bigger boxes are refused rather than stalling a frame.</summary>
    internal const int MaxColumns = 4_000_000;

    /// <summary>
    /// Two tops within this many metres count as level. On a tie a walkable top beats one that is
    /// not, so a floor flush with a steep face stays usable.
    /// </summary>
    const float TopTie = 0.01f;

    /// <summary>
    /// Returns null when the box has no extent along x or z, when it needs too many cells, and when
    /// no node is found or survives erosion. Callers must be ready for that.
    /// </summary>
    internal static NavGrid? Build(NavMeshBuildSettings s, NavGeometry geometry, Bounds localBounds, Vector3 position, Quaternion rotation)
    {
        // Written as a greater-than test so that NaN, like zero or a negative size, ends up as
        // 0.01.
        float cs = s.voxelSize > 0.01f ? s.voxelSize : 0.01f;
        float radius = MathF.Max(0f, s.agentRadius);
        float height = MathF.Max(0.01f, s.agentHeight);
        float climb = MathF.Max(0f, s.agentClimb);
        // A face is walkable when the y of its unit normal reaches this cosine: a 45 degree limit
        // gives about 0.707. The clamp below 90 degrees keeps the cosine above zero, so vertical
        // and downward faces never pass.
        float cosSlope = MathF.Cos(Math.Clamp(s.agentSlope, 0f, 89.9f) * MathF.PI / 180f);
        s.agentRadius = radius; s.agentHeight = height; s.agentClimb = climb; s.voxelSize = cs;

        Vector3 bmin = localBounds.min, bmax = localBounds.max;
        Vector3 size = bmax - bmin;
        // The negated comparisons refuse NaN sizes as well. A box of zero height is allowed, since
        // a flat floor can still lie in it.
        if (!(size.X > 0f) || !(size.Z > 0f) || !(size.Y >= 0f)) return null;
        // Counted in double, because the product of two large sides could overflow an int. Each
        // side is also held to the range of short, the type that stores cell coordinates in the
        // finished grid.
        double cols = Math.Ceiling(size.X / cs) * Math.Ceiling(size.Z / cs);
        if (cols > MaxColumns || size.X / cs > short.MaxValue || size.Z / cs > short.MaxValue)
        {
            Log.Warning($"Navigation build refused: {size.X:0.#} x {size.Z:0.#} m at {cs:0.###} m cells is more than {MaxColumns} cells");
            return null;
        }
        // The small slack absorbs division error: a quotient of 30.00001 gives 30 columns, not 31
        // with an almost empty last one.
        int w = Math.Max(1, (int)Math.Ceiling(size.X / cs - 1e-4f));
        int d = Math.Max(1, (int)Math.Ceiling(size.Z / cs - 1e-4f));

        // A zero quaternion cannot be normalised without producing NaN, so it is taken as no
        // rotation.
        rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        bool identity = position == Vector3.Zero && MathF.Abs(rotation.W) > 0.9999999f;
        // Vectors are rows here, so the left matrix applies first: move the frame to the origin,
        // then undo its rotation. This must agree with NavGrid.ToLocal, or queries would miss the
        // geometry.
        Matrix4x4 toLocal = identity ? Matrix4x4.Identity
            : Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

        // The height band reaches past the box by the agent's height and a margin, so a ceiling
        // just above the box still limits the head room of floors inside it.
        var field = new SpanField(w, d, cs, bmin, bmin.Y - 0.5f, bmax.Y + height + 0.5f);
        foreach (var b in geometry.boxes) field.AddBox(b, toLocal, cosSlope);
        foreach (var t in geometry.sets) field.AddSet(t, toLocal, identity, cosSlope);

        // Walkable nodes: span tops that face up, sit inside the box and have the agent's height free above.
        int cc = w * d;
        // Columns are visited in index order and their spans from the bottom up, which gives the
        // lowest-first order NavGrid.colStart promises and the raster order Erode relies on.
        var colStart = new int[cc + 1];
        var ys = new List<float>();
        var ceils = new List<float>();
        var areas = new List<byte>();
        var colOf = new List<int>();
        for (int c = 0; c < cc; c++)
        {
            colStart[c] = ys.Count;
            for (int sp = field.head[c]; sp >= 0; sp = field.next[sp])
            {
                if (!field.walk[sp]) continue;
                float y = field.surf[sp];
                // Only the surface height has to lie in the box; the solid below it may start
                // further down.
                if (y < bmin.Y || y > bmax.Y) continue;
                int nx = field.next[sp];
                // The list is sorted, so the next span's underside is the ceiling, whether or not
                // that span is walkable. Above the last span the space is open.
                float ceil = nx >= 0 ? field.min[nx] : float.MaxValue;
                if (ceil - y < height) continue;
                ys.Add(y); ceils.Add(ceil); areas.Add(field.area[sp]); colOf.Add(c);
            }
        }
        colStart[cc] = ys.Count;
        int n = ys.Count;
        if (n == 0) return null;

        var links = new int[n * 4];
        Array.Fill(links, -1);
        for (int v = 0; v < n; v++)
        {
            int c = colOf[v], x = c % w, z = c / w;
            for (int dir = 0; dir < 4; dir++)
            {
                int ax = x + NavGrid.DirX[dir], az = z + NavGrid.DirZ[dir];
                if ((uint)ax >= (uint)w || (uint)az >= (uint)d) continue;
                // Several surfaces may lie in the neighbouring column; the one closest in height
                // within the climb wins, and on equal distance the lower one, which comes first.
                int nc = az * w + ax, best = -1;
                float bestDh = float.MaxValue;
                for (int u = colStart[nc]; u < colStart[nc + 1]; u++)
                {
                    float dh = MathF.Abs(ys[u] - ys[v]);
                    if (dh > climb + 1e-4f || dh >= bestDh) continue;
                    // The opening between the two cells must fit the agent too. With floors at 0
                    // and 0.3 and ceilings at 2.0 and 2.1, it is 2.0 - 0.3 = 1.7, too low for an
                    // agent of 1.8 although the first floor alone has room.
                    if (MathF.Min(ceils[u], ceils[v]) - MathF.Max(ys[u], ys[v]) < height) continue;
                    best = u; bestDh = dh;
                }
                links[v * 4 + dir] = best;
            }
        }
        // Links go both ways or not at all.
        for (int v = 0; v < n; v++)
            for (int dir = 0; dir < 4; dir++)
            {
                // Adding 2 modulo 4 gives the opposite direction. Two stacked surfaces can both
                // pick the same neighbour, which picks only one of them back; the other's link is
                // cut here.
                int u = links[v * 4 + dir];
                if (u >= 0 && links[u * 4 + ((dir + 2) & 3)] != v) links[v * 4 + dir] = -1;
            }
        for (int v = 0; v < n; v++)
            for (int dir = 0; dir < 4; dir++)
            {
                int u = links[v * 4 + dir];
                if (u >= 0 && links[u * 4 + ((dir + 2) & 3)] != v) links[v * 4 + dir] = -1;
            }

        // Erosion reads missing links as obstacles, so it has to wait until the links are settled.
        var keep = Erode(n, links, colOf, w, cs, radius);

        // Compact the kept nodes.
        var remap = new int[n];
        // All new numbers are assigned before links are copied, because a link may point to a node
        // later in the order. Numbering in the old order keeps each column contiguous and lowest
        // first.
        int m = 0;
        for (int v = 0; v < n; v++) remap[v] = keep[v] ? m++ : -1;
        if (m == 0) return null;
        var fy = new float[m];
        var fx = new short[m];
        var fz = new short[m];
        var fa = new byte[m];
        var fl = new int[m * 4];
        var fcol = new int[cc + 1];
        int at = 0;
        for (int c = 0; c < cc; c++)
        {
            fcol[c] = at;
            for (int v = colStart[c]; v < colStart[c + 1]; v++)
            {
                if (!keep[v]) continue;
                fy[at] = ys[v]; fx[at] = (short)(c % w); fz[at] = (short)(c / w); fa[at] = areas[v];
                for (int dir = 0; dir < 4; dir++)
                {
                    int u = links[v * 4 + dir];
                    // A link to an eroded node becomes -1, which makes this node the new border
                    // that NavGrid.Room narrows. Pairs stay mutual, since a link survives exactly
                    // when both its ends do.
                    fl[at * 4 + dir] = u >= 0 ? remap[u] : -1;
                }
                at++;
            }
        }
        fcol[cc] = at;
        // The arrays must be complete at this point: the constructor labels regions and prepares
        // the search tables from them straight away.
        return new NavGrid(cs, w, d, bmin, fcol, fy, fx, fz, fa, fl, position, rotation, s);
    }

    /// <summary>
    /// Marks the nodes whose centre is at least <paramref name="radius"/> from the centre of every cell the agent
    /// cannot stand in (walls, drops, steps too high, the edge of the box). Two-pass chamfer distance over the links.
    /// </summary>
    static bool[] Erode(int n, int[] links, List<int> colOf, int w, float cs, float radius)
    {
        // A node with a missing link starts one cell from the obstacle. With 0.1 m cells and a
        // radius of 0.25, nodes inward from a straight wall get 0.1, 0.2 and 0.3, so the first two
        // go and the third stays.
        var keep = new bool[n];
        if (radius <= 0f) { Array.Fill(keep, true); return keep; }
        float diag = cs * MathF.Sqrt(2f);
        var dist = new float[n];
        for (int v = 0; v < n; v++)
        {
            float dv = float.MaxValue;
            for (int dir = 0; dir < 4; dir++)
                if (links[v * 4 + dir] < 0) { dv = cs; break; }
            // Nodes with all four links may still touch an obstacle at a corner; they start at the
            // diagonal distance. The rest start at the largest float and get their value from the
            // two passes.
            if (dv > cs)
                for (int dir = 0; dir < 4; dir++)
                    if (Diag(links, v, dir) < 0) { dv = diag; break; }
            dist[v] = dv;
        }
        // Nodes are stored column by column in z-major order, so index order is raster order.
        for (int v = 0; v < n; v++)
        {
            float dv = dist[v];
            // This pass looks only at -x, -z and the two diagonals on the -z side. Those nodes lie
            // in earlier columns, so their distances have already been updated in this sweep.
            int a = links[v * 4 + 2], b = links[v * 4 + 3];
            if (a >= 0) dv = MathF.Min(dv, dist[a] + cs);
            if (b >= 0) dv = MathF.Min(dv, dist[b] + cs);
            int q = Diag(links, v, 2);
            if (q >= 0) dv = MathF.Min(dv, dist[q] + diag);
            q = Diag(links, v, 3);
            if (q >= 0) dv = MathF.Min(dv, dist[q] + diag);
            dist[v] = dv;
        }
        for (int v = n - 1; v >= 0; v--)
        {
            float dv = dist[v];
            // The reverse sweep takes the other four neighbours, again those already visited.
            // Together the passes carry distances in from every side.
            int a = links[v * 4 + 0], b = links[v * 4 + 1];
            if (a >= 0) dv = MathF.Min(dv, dist[a] + cs);
            if (b >= 0) dv = MathF.Min(dv, dist[b] + cs);
            int q = Diag(links, v, 0);
            if (q >= 0) dv = MathF.Min(dv, dist[q] + diag);
            q = Diag(links, v, 1);
            if (q >= 0) dv = MathF.Min(dv, dist[q] + diag);
            dist[v] = dv;
        }
        // The tolerance keeps a node whose summed steps fall just short of the radius by rounding,
        // such as three steps of 0.1 against 0.3.
        for (int v = 0; v < n; v++) keep[v] = dist[v] >= radius - 1e-4f;
        return keep;
    }

    /// <summary>
    /// Same rule as NavGrid.Diagonal, needed here before a grid exists. Both two-step routes must
    /// end on the same node; where floors are stacked they may end on different levels, and then
    /// there is no diagonal.
    /// </summary>
    static int Diag(int[] links, int v, int dir)
    {
        int d2 = (dir + 1) & 3;
        int a = links[v * 4 + dir], b = links[v * 4 + d2];
        if (a < 0 || b < 0) return -1;
        int p = links[a * 4 + d2], q = links[b * 4 + dir];
        return p >= 0 && p == q ? p : -1;
    }

    /// <summary>Solid spans per column, merged where they overlap; the top of each records whether it is walkable.</summary>
    sealed class SpanField
    {
        readonly int w, d;
        readonly float cs, lowY, highY;
        readonly Vector3 bmin;
        /// <summary>
        /// First, lowest span of each column, indexed z * w + x; -1 when the column is empty.
        /// </summary>
        internal readonly int[] head;
        /// <summary>
        /// Spans live in parallel arrays and are named by index. On a slope surf lies below max: it
        /// is the height near the cell centre, while max is the highest point in the cell.
        /// </summary>
        internal float[] min = new float[1024], max = new float[1024], surf = new float[1024];
        internal bool[] walk = new bool[1024];
        internal byte[] area = new byte[1024];
        /// <summary>
        /// Index of the next span up in the column, or -1. For released slots it chains the free
        /// list instead.
        /// </summary>
        internal int[] next = new int[1024];
        int used, free = -1;

        // Scratch for solid triangle sets: per-cell extent over the set's footprint.
        float[] sMin = [], sMax = [], sSurf = [];
        bool[] sWalk = [];

        internal SpanField(int w, int d, float cs, Vector3 bmin, float lowY, float highY)
        {
            this.w = w; this.d = d; this.cs = cs; this.bmin = bmin; this.lowY = lowY; this.highY = highY;
            head = new int[w * d];
            Array.Fill(head, -1);
        }

        /// <summary>
        /// A box whose axes line up with the grid is filled as a plain rectangle; any other is
        /// broken into twelve triangles and handled as a convex solid.
        /// </summary>
        internal void AddBox(NavGeometry.Box box, Matrix4x4 toLocal, float cosSlope)
        {
            var m = box.world * toLocal;
            Vector3 e = box.size * 0.5f;
            Vector3 c = Vector3.Transform(Vector3.Zero, m);
            Vector3 ax = Vector3.TransformNormal(new Vector3(e.X, 0, 0), m);
            Vector3 ay = Vector3.TransformNormal(new Vector3(0, e.Y, 0), m);
            Vector3 az = Vector3.TransformNormal(new Vector3(0, 0, e.Z), m);
            if (AxisAligned(ax) && AxisAligned(ay) && AxisAligned(az))
            {
                Vector3 half = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
                FillRect(c - half, c + half, (byte)Math.Clamp(box.area, 0, 31));
                return;
            }
            // Each bit of the corner index picks the sign of one half axis: corner 5 is binary
            // 101, so +ax, -ay, +az.
            Span<Vector3> v = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                v[i] = c + ((i & 1) != 0 ? ax : -ax) + ((i & 2) != 0 ? ay : -ay) + ((i & 4) != 0 ? az : -az);
            // Four corners per face, listed around its edge. Winding is free, because Solid turns
            // each normal outward itself.
            ReadOnlySpan<int> quads = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
            Span<int> tris = stackalloc int[36];
            for (int q = 0; q < 6; q++)
            {
                int a = quads[q * 4], b = quads[q * 4 + 1], cc = quads[q * 4 + 2], dd = quads[q * 4 + 3];
                tris[q * 6] = a; tris[q * 6 + 1] = b; tris[q * 6 + 2] = cc;
                tris[q * 6 + 3] = a; tris[q * 6 + 4] = cc; tris[q * 6 + 5] = dd;
            }
            Solid(v, tris, c, cosSlope, (byte)Math.Clamp(box.area, 0, 31));
        }

        /// <summary>
        /// True when at most one component stands out from rounding noise, so quarter turns
        /// qualify, and so does the zero axis of a flat box.
        /// </summary>
        static bool AxisAligned(Vector3 v)
        {
            float ax = MathF.Abs(v.X), ay = MathF.Abs(v.Y), az = MathF.Abs(v.Z);
            float big = MathF.Max(ax, MathF.Max(ay, az));
            float tol = big * 1e-5f + 1e-7f;
            int nonzero = (ax > tol ? 1 : 0) + (ay > tol ? 1 : 0) + (az > tol ? 1 : 0);
            return nonzero <= 1;
        }

        /// <summary>
        /// Fills every cell the rectangle overlaps, even partly, and its flat top is always
        /// walkable. Edge stops a side lying on a cell border from spilling over: with 0.5 m cells
        /// and the grid starting at 0, a box from 1.0 to 2.0 fills cells 2 and 3 only.
        /// </summary>
        void FillRect(Vector3 lo, Vector3 hi, byte ar)
        {
            if (hi.Y < lowY || lo.Y > highY) return;
            const float Edge = 1e-4f;
            int x0 = Math.Max(0, (int)MathF.Floor((lo.X - bmin.X) / cs + Edge));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling((hi.X - bmin.X) / cs - Edge) - 1);
            int z0 = Math.Max(0, (int)MathF.Floor((lo.Z - bmin.Z) / cs + Edge));
            int z1 = Math.Min(d - 1, (int)MathF.Ceiling((hi.Z - bmin.Z) / cs - Edge) - 1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    Add(z * w + x, lo.Y, hi.Y, hi.Y, true, ar);
        }

        internal void AddSet(NavGeometry.TriangleSet set, Matrix4x4 toLocal, bool identity, float cosSlope)
        {
            var verts = set.vertices;
            if (!identity)
            {
                // Transformed into a new array, so the geometry's own vertices stay as they were.
                verts = new Vector3[verts.Length];
                for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(set.vertices[i], toLocal);
            }
            byte ar = (byte)Math.Clamp(set.area, 0, 31);
            if (set.solid)
            {
                // The mean of the vertices lies within a convex volume, which is what Solid needs
                // to tell outward from inward.
                Vector3 centre = Vector3.Zero;
                foreach (var p in verts) centre += p;
                centre /= Math.Max(1, verts.Length);
                Solid(verts, set.indices, centre, cosSlope, ar);
                return;
            }
            var idx = set.indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 a = verts[idx[i]], b = verts[idx[i + 1]], c = verts[idx[i + 2]];
                Vector3 nrm = Vector3.Cross(b - a, c - a);
                float len = nrm.Length();
                // Open surfaces have no inside, so the winding decides which way they face. A face
                // that is too steep or points down is still rasterised and blocks head room.
                bool walkable = len > 1e-12f && nrm.Y / len >= cosSlope;
                Rasterise(a, b, c, nrm, walkable, -1, 0, 0, ar);
            }
        }

        /// <summary>A convex volume: per cell, solid from its lowest to its highest point there.</summary>
        void Solid(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> idx, Vector3 centre, float cosSlope, byte ar)
        {
            if (verts.Length == 0) return;
            Vector3 lo = verts[0], hi = verts[0];
            foreach (var p in verts) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            if (hi.Y < lowY || lo.Y > highY) return;
            int x0 = Math.Max(0, (int)MathF.Floor((lo.X - bmin.X) / cs));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((hi.X - bmin.X) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((lo.Z - bmin.Z) / cs));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((hi.Z - bmin.Z) / cs));
            if (x1 < x0 || z1 < z0) return;
            int ww = x1 - x0 + 1, cells = ww * (z1 - z0 + 1);
            if (sMin.Length < cells)
            {
                sMin = new float[cells]; sMax = new float[cells]; sSurf = new float[cells]; sWalk = new bool[cells];
            }
            // Only the window in use is reset, as the arrays may be larger from an earlier set.
            // sWalk and sSurf need no reset: the first piece in a cell writes both.
            Array.Fill(sMin, float.MaxValue, 0, cells);
            Array.Fill(sMax, float.MinValue, 0, cells);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 a = verts[idx[i]], b = verts[idx[i + 1]], c = verts[idx[i + 2]];
                Vector3 nrm = Vector3.Cross(b - a, c - a);
                float len = nrm.Length();
                if (len <= 1e-12f) continue;
                // Turned to point away from the centre, so the underside of a volume gets a
                // negative y and cannot count as floor.
                if (Vector3.Dot(nrm, (a + b + c) / 3f - centre) < 0f) nrm = -nrm;
                Rasterise(a, b, c, nrm, nrm.Y / len >= cosSlope, x0, z0, ww, ar);
            }
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int k = (z - z0) * ww + (x - x0);
                    // The window is a bounding rectangle; cells no triangle reached still hold
                    // their reset values and are skipped.
                    if (sMax[k] < sMin[k]) continue;
                    Add(z * w + x, sMin[k], sMax[k], sWalk[k] ? sSurf[k] : sMax[k], sWalk[k], ar);
                }
        }

        /// <summary>
        /// Clips a triangle to the cells it covers. With <paramref name="sx0"/> below 0 each piece becomes a span;
        /// otherwise pieces widen the solid scratch window starting at (<paramref name="sx0"/>, <paramref name="sz0"/>).
        /// </summary>
        void Rasterise(Vector3 a, Vector3 b, Vector3 c, Vector3 nrm, bool walkable, int sx0, int sz0, int sw, byte ar)
        {
            float tminX = MathF.Min(a.X, MathF.Min(b.X, c.X)), tmaxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float tminZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), tmaxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            float tminY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), tmaxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            if (tmaxX < bmin.X || tmaxZ < bmin.Z || tminX > bmin.X + w * cs || tminZ > bmin.Z + d * cs) return;
            if (tmaxY < lowY || tminY > highY) return;

            // Four polygons of up to seven points: a triangle has three, and each of the four
            // sides of a cell can add one.
            Span<Vector3> buf = stackalloc Vector3[7 * 4];
            Span<Vector3> poly = buf[..7], row = buf[7..14], rest = buf[14..21], cell = buf[21..28];
            poly[0] = a; poly[1] = b; poly[2] = c;
            int np = 3;
            // The part before the grid is cut off first. Row 0 takes everything below its upper
            // edge, so it would otherwise swallow that part.
            if (tminZ < bmin.Z)
            {
                Divide(poly, np, rest, out _, cell, out int nAbove, bmin.Z, 2);
                cell[..nAbove].CopyTo(poly);
                np = nAbove;
            }
            int z0 = Math.Max(0, (int)MathF.Floor((tminZ - bmin.Z) / cs));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((tmaxZ - bmin.Z) / cs));
            for (int z = z0; z <= z1 && np >= 3; z++)
            {
                float zTop = bmin.Z + (z + 1) * cs;
                // Each cut takes one row off and leaves the remainder for the next, so rows must
                // run in ascending order. The cells within a row are cut the same way.
                Divide(poly, np, row, out int nr, rest, out int nrest, zTop, 2);
                rest[..nrest].CopyTo(poly);
                np = nrest;
                if (nr < 3) continue;
                float rminX = row[0].X, rmaxX = row[0].X;
                for (int i = 1; i < nr; i++) { rminX = MathF.Min(rminX, row[i].X); rmaxX = MathF.Max(rmaxX, row[i].X); }
                if (rminX < bmin.X)
                {
                    Divide(row, nr, rest, out _, cell, out int nAbove, bmin.X, 0);
                    cell[..nAbove].CopyTo(row);
                    nr = nAbove;
                }
                int x0 = Math.Max(0, (int)MathF.Floor((rminX - bmin.X) / cs));
                int x1 = Math.Min(w - 1, (int)MathF.Floor((rmaxX - bmin.X) / cs));
                for (int x = x0; x <= x1 && nr >= 3; x++)
                {
                    float xTop = bmin.X + (x + 1) * cs;
                    Divide(row, nr, cell, out int nc, rest, out int nrest2, xTop, 0);
                    rest[..nrest2].CopyTo(row);
                    nr = nrest2;
                    if (nc < 3) continue;
                    float smin = cell[0].Y, smax = cell[0].Y;
                    for (int i = 1; i < nc; i++) { smin = MathF.Min(smin, cell[i].Y); smax = MathF.Max(smax, cell[i].Y); }
                    float sy = smax;
                    if (walkable && MathF.Abs(nrm.Y) > 1e-12f)
                    {
                        float cx = bmin.X + (x + 0.5f) * cs, cz = bmin.Z + (z + 0.5f) * cs;
                        // Height of the triangle's plane at the cell centre. The centre can lie
                        // outside the clipped piece, where the plane would run past it, hence the
                        // clamp: on a 45 degree slope rising from 0, a piece ending at x = 0.1 in
                        // a cell centred at 0.25 gives 0.1.
                        sy = Math.Clamp(a.Y - (nrm.X * (cx - a.X) + nrm.Z * (cz - a.Z)) / nrm.Y, smin, smax);
                    }
                    if (sx0 < 0)
                    {
                        Add(z * w + x, smin, smax, sy, walkable, ar);
                        continue;
                    }
                    int k = (z - sz0) * sw + (x - sx0);
                    // Without the column test, an x just past the window would land in the next
                    // row's first cell.
                    if ((uint)(x - sx0) >= (uint)sw || k < 0 || k >= sMin.Length) continue;
                    if (smin < sMin[k]) sMin[k] = smin;
                    // The highest piece decides the cell's surface. Level pieces go to the
                    // walkable one, or the higher surface if both are; lower pieces only extend
                    // the bottom.
                    if (smax > sMax[k] + TopTie || sMax[k] == float.MinValue)
                    {
                        sMax[k] = smax; sWalk[k] = walkable; sSurf[k] = sy;
                    }
                    else if (smax >= sMax[k] - TopTie)
                    {
                        if (walkable && (!sWalk[k] || sy > sSurf[k])) { sWalk[k] = true; sSurf[k] = sy; }
                        if (smax > sMax[k]) sMax[k] = smax;
                    }
                }
            }
        }

        /// <summary>Splits a convex polygon at coordinate <paramref name="at"/> on <paramref name="axis"/> (0 x, 2 z).</summary>
        static void Divide(ReadOnlySpan<Vector3> src, int n, Span<Vector3> below, out int nb, Span<Vector3> above, out int na, float at, int axis)
        {
            // Positive means below the cut, negative above, and zero on it; points on the cut
            // belong to both halves.
            Span<float> dd = stackalloc float[8];
            for (int i = 0; i < n; i++) dd[i] = at - (axis == 0 ? src[i].X : src[i].Z);
            nb = 0; na = 0;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                bool ina = dd[j] >= 0, inb = dd[i] >= 0;
                if (ina != inb)
                {
                    // Fraction of the edge at which it crosses. Cutting at 2 between points at 1
                    // and 4 gives 1 / (1 + 2), a third of the way, which is 2.
                    float s = dd[j] / (dd[j] - dd[i]);
                    Vector3 p = src[j] + (src[i] - src[j]) * s;
                    if (nb < 7) below[nb++] = p;
                    if (na < 7) above[na++] = p;
                    // An end point exactly on the cut is the crossing point just added to both
                    // halves, so it is not added again.
                    if (dd[i] > 0) { if (nb < 7) below[nb++] = src[i]; }
                    else if (dd[i] < 0) { if (na < 7) above[na++] = src[i]; }
                }
                else
                {
                    if (dd[i] >= 0)
                    {
                        if (nb < 7) below[nb++] = src[i];
                        if (dd[i] != 0) continue;
                    }
                    if (na < 7) above[na++] = src[i];
                }
            }
        }

        /// <summary>
        /// Inserts a span and keeps the column sorted and free of overlaps. Every span it touches
        /// is absorbed and released, and the grown range is tested against the next one: adding 0.5
        /// to 2.5 to a column with 0 to 1 and 2 to 3 leaves a single span from 0 to 3, with the
        /// surface of the old upper one.
        /// </summary>
        void Add(int col, float smin, float smax, float sy, bool walkable, byte ar)
        {
            if (smax < lowY || smin > highY) return;
            int prev = -1, cur = head[col];
            while (cur >= 0)
            {
                // The list is sorted, so nothing further up can overlap either.
                if (min[cur] > smax) break;
                if (max[cur] < smin) { prev = cur; cur = next[cur]; continue; }
                // Overlap: merge into the new span.
                if (min[cur] < smin) smin = min[cur];
                if (max[cur] > smax + TopTie)
                {
                    // The higher top covers the other, so its surface, walkability and area are
                    // taken together.
                    smax = max[cur]; sy = surf[cur]; walkable = walk[cur]; ar = area[cur];
                }
                else if (max[cur] >= smax - TopTie)
                {
                    if (walk[cur] && (!walkable || surf[cur] > sy)) { walkable = true; sy = surf[cur]; ar = area[cur]; }
                    if (max[cur] > smax) smax = max[cur];
                }
                // Read before Free, which overwrites this slot's next.
                int nx = next[cur];
                Free(cur);
                if (prev < 0) head[col] = nx; else next[prev] = nx;
                cur = nx;
            }
            // Alloc may replace the arrays with larger ones, so the slot is taken before anything
            // is written to it.
            int s = Alloc();
            min[s] = smin; max[s] = smax; surf[s] = sy; walk[s] = walkable; area[s] = ar;
            if (prev < 0) { next[s] = head[col]; head[col] = s; }
            else { next[s] = next[prev]; next[prev] = s; }
        }

        /// <summary>
        /// Hands out a released slot if there is one, otherwise a new one. All six arrays grow
        /// together, and indices stay valid across the growth. The caller must set every field,
        /// since a reused slot keeps its old values.
        /// </summary>
        int Alloc()
        {
            if (free >= 0) { int f = free; free = next[f]; return f; }
            if (used == min.Length)
            {
                int cap = used * 2;
                Array.Resize(ref min, cap); Array.Resize(ref max, cap); Array.Resize(ref surf, cap);
                Array.Resize(ref walk, cap); Array.Resize(ref area, cap); Array.Resize(ref next, cap);
            }
            return used++;
        }

        /// <summary>
        /// The span must be out of its column, or be unlinked right afterwards as Add does, because
        /// its next now belongs to the free list.
        /// </summary>
        void Free(int s)
        {
            next[s] = free;
            free = s;
        }
    }
}
