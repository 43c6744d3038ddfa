using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Triangle mesh data built in code or loaded: positions, normals, uvs, colours, sub-meshes and bounds.</summary>
public sealed class Mesh : EngineObject
{
    Vector3[] verts = [];
    Vector3[] norms = [];
    Vector2[] uv0 = [];
    Vector2[] uv1 = [];
    Color32[] cols = [];
    int[][] subs = [[]];

    /// <summary>Raised to a new value whenever the data changes, so uploaded copies know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Rewritten often; the backend keeps a streaming buffer for it.</summary>
    public bool isDynamic { get; private set; }

    public Bounds bounds { get; set; }

    public Vector3[] vertices
    {
        get => verts;
        set { verts = value ?? []; Touch(); }
    }

    public Vector3[] normals
    {
        get => norms;
        set { norms = value ?? []; Touch(); }
    }

    public Vector2[] uv
    {
        get => uv0;
        set { uv0 = value ?? []; Touch(); }
    }

    public Vector2[] uv2
    {
        get => uv1;
        set { uv1 = value ?? []; Touch(); }
    }

    public Color32[] colors32
    {
        get => cols;
        set { cols = value ?? []; Touch(); }
    }

    /// <summary>Triangles of every sub-mesh together (set: one sub-mesh).</summary>
    public int[] triangles
    {
        get => subs.Length == 1 ? subs[0] : subs.SelectMany(s => s).ToArray();
        set { subs = [value ?? []]; Touch(); }
    }

    public int vertexCount => verts.Length;

    public int subMeshCount
    {
        get => subs.Length;
        set
        {
            int n = Math.Max(1, value);
            var next = new int[n][];
            for (int i = 0; i < n; i++) next[i] = i < subs.Length ? subs[i] : [];
            subs = next;
            Touch();
        }
    }

    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < subs.Length ? subs[subMesh] : [];

    public void SetTriangles(int[] tris, int subMesh)
    {
        if (subMesh >= subs.Length) subMeshCount = subMesh + 1;
        subs[subMesh] = tris ?? [];
        Touch();
    }

    public void MarkDynamic() => isDynamic = true;

    public void Clear()
    {
        verts = []; norms = []; uv0 = []; uv1 = []; cols = []; subs = [[]];
        bounds = default;
        Touch();
    }

    /// <summary>Smooth normals from the triangles, area-weighted.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        foreach (var s in subs)
        {
            for (int i = 0; i + 2 < s.Length; i += 3)
            {
                int a = s[i], b = s[i + 1], c = s[i + 2];
                if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) continue;
                // Clockwise winding seen from the front in the left-handed frame.
                Vector3 f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        norms = n;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { bounds = default; return; }
        Vector3 mn = verts[0], mx = verts[0];
        foreach (var v in verts) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        bounds = b;
    }

    void Touch() => Version++;
}
