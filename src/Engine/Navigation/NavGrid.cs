using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// A built walkable grid: columns of cells on a regular xz lattice, each holding the walkable surfaces (nodes)
/// at their heights, linked to the nodes of the four neighbouring columns that the agent can step to.
/// Everything here is in the grid's own frame; <see cref="ToLocal"/> and <see cref="ToWorld"/> convert.
/// </summary>
internal sealed partial class NavGrid
{
    internal static readonly int[] DirX = [1, 0, -1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];

    /// <summary>Cell size in metres.</summary>
    internal readonly float cs;

    /// <summary>Columns along x and along z.</summary>
    internal readonly int width, depth;

    /// <summary>Lower corner of the grid in the local frame.</summary>
    internal readonly Vector3 origin;

    /// <summary>Nodes of column c are colStart[c] .. colStart[c + 1] - 1, lowest first.</summary>
    internal readonly int[] colStart;

    internal readonly float[] nodeY;
    internal readonly short[] nodeX, nodeZ;
    internal readonly byte[] nodeArea;

    /// <summary>Neighbour node per direction (4 per node: +x, +z, -x, -z), -1 when the agent cannot step there.</summary>
    internal readonly int[] links;

    /// <summary>Connected part of the grid each node belongs to.</summary>
    internal readonly int[] region;

    readonly Vector3 framePos;
    readonly Quaternion frameRot, frameInv;
    readonly bool identityFrame;

    internal readonly float agentRadius, agentHeight, agentClimb;
    internal readonly NavMeshBuildSettings settings;

    internal NavGrid(float cs, int width, int depth, Vector3 origin, int[] colStart, float[] nodeY, short[] nodeX, short[] nodeZ,
        byte[] nodeArea, int[] links, Vector3 framePos, Quaternion frameRot, NavMeshBuildSettings settings)
    {
        this.cs = cs;
        this.width = width;
        this.depth = depth;
        this.origin = origin;
        this.colStart = colStart;
        this.nodeY = nodeY;
        this.nodeX = nodeX;
        this.nodeZ = nodeZ;
        this.nodeArea = nodeArea;
        this.links = links;
        this.framePos = framePos;
        this.frameRot = Quaternion.Normalize(frameRot);
        frameInv = Quaternion.Inverse(this.frameRot);
        identityFrame = framePos == Vector3.Zero && MathF.Abs(this.frameRot.W) > 0.9999999f;
        this.settings = settings;
        agentRadius = settings.agentRadius;
        agentHeight = settings.agentHeight;
        agentClimb = settings.agentClimb;
        region = new int[nodeY.Length];
        RegionCount = LabelRegions();
        EnsureSearch();
    }

    internal int NodeCount => nodeY.Length;

    internal int RegionCount { get; }

    internal Vector3 ToLocal(Vector3 world) => identityFrame ? world : Vector3.Transform(world - framePos, frameInv);

    internal Vector3 ToWorld(Vector3 local) => identityFrame ? local : Vector3.Transform(local, frameRot) + framePos;

    internal Vector3 DirToLocal(Vector3 world) => identityFrame ? world : Vector3.Transform(world, frameInv);

    internal Vector3 DirToWorld(Vector3 local) => identityFrame ? local : Vector3.Transform(local, frameRot);

    internal Vector3 UpWorld => identityFrame ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, frameRot);

    internal int Link(int node, int dir) => links[node * 4 + dir];

    /// <summary>The node diagonally across (between <paramref name="dir"/> and the next direction), reachable both ways round.</summary>
    internal int Diagonal(int node, int dir)
    {
        int d2 = (dir + 1) & 3;
        int a = links[node * 4 + dir], b = links[node * 4 + d2];
        if (a < 0 || b < 0) return -1;
        int p = links[a * 4 + d2], q = links[b * 4 + dir];
        return p >= 0 && p == q ? p : -1;
    }

    internal Vector3 Centre(int node) =>
        new(origin.X + (nodeX[node] + 0.5f) * cs, nodeY[node], origin.Z + (nodeZ[node] + 0.5f) * cs);

    /// <summary>
    /// The part of the node's cell the agent may stand in: the whole cell, less the half toward each side that has
    /// no link, so that the walkable area ends at the centres of the border cells.
    /// </summary>
    internal void Room(int node, out float x0, out float x1, out float z0, out float z1)
    {
        float half = cs * 0.5f;
        float cx = origin.X + (nodeX[node] + 0.5f) * cs, cz = origin.Z + (nodeZ[node] + 0.5f) * cs;
        int b = node * 4;
        x1 = links[b] < 0 ? cx : cx + half;
        z1 = links[b + 1] < 0 ? cz : cz + half;
        x0 = links[b + 2] < 0 ? cx : cx - half;
        z0 = links[b + 3] < 0 ? cz : cz - half;
    }

    /// <summary>(x, z) pulled into the node's room.</summary>
    internal Vector2 ClampToCell(int node, float x, float z)
    {
        Room(node, out float x0, out float x1, out float z0, out float z1);
        return new Vector2(Math.Clamp(x, x0, x1), Math.Clamp(z, z0, z1));
    }

    /// <summary>Surface height at (x, z) inside the node's cell, blended with the linked neighbours.</summary>
    internal float SurfaceY(int node, float x, float z)
    {
        float h0 = nodeY[node];
        float fx = (x - origin.X) / cs - nodeX[node] - 0.5f;
        float fz = (z - origin.Z) / cs - nodeZ[node] - 0.5f;
        float ax = MathF.Min(MathF.Abs(fx), 0.5f), az = MathF.Min(MathF.Abs(fz), 0.5f);
        if (ax < 1e-6f && az < 1e-6f) return h0;
        int dx = fx >= 0f ? 0 : 2, dz = fz >= 0f ? 1 : 3;
        int nx = links[node * 4 + dx], nz = links[node * 4 + dz];
        float hx = nx >= 0 ? nodeY[nx] : h0;
        float hz = nz >= 0 ? nodeY[nz] : h0;
        int nd = nx >= 0 ? links[nx * 4 + dz] : -1;
        if (nd < 0 && nz >= 0) nd = links[nz * 4 + dx];
        float hd = nd >= 0 ? nodeY[nd] : hx + hz - h0;
        return h0 * (1 - ax) * (1 - az) + hx * ax * (1 - az) + hz * (1 - ax) * az + hd * ax * az;
    }

    internal bool AreaAllowed(int node, int areaMask) => (areaMask & (1 << nodeArea[node])) != 0;

    int LabelRegions()
    {
        int n = nodeY.Length;
        Array.Fill(region, -1);
        var queue = new int[Math.Max(1, n)];
        int count = 0;
        for (int s = 0; s < n; s++)
        {
            if (region[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            region[s] = count;
            while (head < tail)
            {
                int v = queue[head++];
                for (int d = 0; d < 4; d++)
                {
                    int w = links[v * 4 + d];
                    if (w >= 0 && region[w] < 0) { region[w] = count; queue[tail++] = w; }
                }
            }
            count++;
        }
        return count;
    }
}
