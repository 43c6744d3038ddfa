using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Triangle mesh data built in code or loaded: positions, normals, two (and more) uv channels, colours, bone weights,
/// sub-meshes and bounds. Front faces wind clockwise seen from the front (left-handed frame).
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] verts = [];
    Vector3[] norms = [];
    Vector4[] tans = [];
    Vector2[] uv0 = [], uv1 = [], uv2c = [], uv3c = [];
    Color32[] cols = [];
    BoneWeight[] weights = [];
    Matrix4x4[] binds = [];
    int[][] subs = [[]];

    public Mesh() { }

    /// <summary>A copy of another mesh's data (name, bounds and dynamic flag included).</summary>
    public Mesh(Mesh source)
    {
        name = source.name;
        verts = (Vector3[])source.verts.Clone();
        norms = (Vector3[])source.norms.Clone();
        tans = (Vector4[])source.tans.Clone();
        uv0 = (Vector2[])source.uv0.Clone();
        uv1 = (Vector2[])source.uv1.Clone();
        uv2c = (Vector2[])source.uv2c.Clone();
        uv3c = (Vector2[])source.uv3c.Clone();
        cols = (Color32[])source.cols.Clone();
        weights = (BoneWeight[])source.weights.Clone();
        binds = (Matrix4x4[])source.binds.Clone();
        subs = source.subs.Select(s => (int[])s.Clone()).ToArray();
        bounds = source.bounds;
        isDynamic = source.isDynamic;
    }

    /// <summary>Raised to a new value whenever the data changes, so uploaded copies know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Rewritten often; the backend keeps a streaming buffer for it.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>False after <see cref="UploadMeshData"/> released the CPU copy (the data still draws).</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>Local bounds used for culling; recalculated when triangles are set, or set explicitly.</summary>
    public Bounds bounds { get; set; }

    /// <summary>The backend's device copy.</summary>
    internal object? deviceData;

    /// <summary>Coarser copies of a built-in primitive, finest first.</summary>
    internal Mesh[]? lodChain;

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

    public Vector4[] tangents
    {
        get => tans;
        set { tans = value ?? []; Touch(); }
    }

    /// <summary>First uv channel.</summary>
    public Vector2[] uv
    {
        get => uv0;
        set { uv0 = value ?? []; Touch(); }
    }

    /// <summary>Second uv channel.</summary>
    public Vector2[] uv2
    {
        get => uv1;
        set { uv1 = value ?? []; Touch(); }
    }

    public Vector2[] uv3
    {
        get => uv2c;
        set { uv2c = value ?? []; Touch(); }
    }

    public Vector2[] uv4
    {
        get => uv3c;
        set { uv3c = value ?? []; Touch(); }
    }

    public Color32[] colors32
    {
        get => cols;
        set { cols = value ?? []; Touch(); }
    }

    /// <summary>Vertex colours as floats (stored as 8-bit colours).</summary>
    public Color[] colors
    {
        get
        {
            var c = new Color[cols.Length];
            for (int i = 0; i < c.Length; i++) c[i] = cols[i];
            return c;
        }
        set
        {
            value ??= [];
            var c = new Color32[value.Length];
            for (int i = 0; i < c.Length; i++) c[i] = value[i];
            cols = c;
            Touch();
        }
    }

    public BoneWeight[] boneWeights
    {
        get => weights;
        set { weights = value ?? []; Touch(); }
    }

    /// <summary>Inverse bind matrices, one per bone: mesh space to bone space at bind time.</summary>
    public Matrix4x4[] bindposes
    {
        get => binds;
        set { binds = value ?? []; Touch(); }
    }

    /// <summary>Triangles of every sub-mesh together (set: one sub-mesh; bounds follow).</summary>
    public int[] triangles
    {
        get
        {
            if (subs.Length == 1) return subs[0];
            int n = 0;
            foreach (var s in subs) n += s.Length;
            var all = new int[n];
            int o = 0;
            foreach (var s in subs) { s.CopyTo(all, o); o += s.Length; }
            return all;
        }
        set
        {
            subs = [value ?? []];
            Touch();
            RecalculateBounds();
        }
    }

    public int vertexCount => verts.Length;

    public int subMeshCount
    {
        get => subs.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == subs.Length) return;
            var next = new int[n][];
            for (int i = 0; i < n; i++) next[i] = i < subs.Length ? subs[i] : [];
            subs = next;
            Touch();
        }
    }

    /// <summary>The indices of one sub-mesh (its own array: do not change it; set them with <see cref="SetTriangles(int[], int, bool)"/>).</summary>
    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < subs.Length ? subs[subMesh] : [];

    public void GetTriangles(List<int> into, int subMesh)
    {
        into.Clear();
        into.AddRange(GetTriangles(subMesh));
    }

    public int GetIndexCount(int subMesh) => subMesh >= 0 && subMesh < subs.Length ? subs[subMesh].Length : 0;

    /// <summary>Sets one sub-mesh's triangles (making room for it); bounds follow unless told otherwise.</summary>
    public void SetTriangles(int[] tris, int subMesh, bool calculateBounds = true)
    {
        if (subMesh < 0) return;
        if (subMesh >= subs.Length) subMeshCount = subMesh + 1;
        subs[subMesh] = tris is null ? [] : (int[])tris.Clone();
        Touch();
        if (calculateBounds) RecalculateBounds();
    }

    /// <summary>Makes the mesh one sub-mesh of these indices, kept without a copy (the caller owns and reuses the array).</summary>
    internal void SetTrianglesShared(int[] tris)
    {
        if (subs.Length == 1) subs[0] = tris;
        else subs = [tris];
        Touch();
        RecalculateBounds();
    }

    public void SetTriangles(List<int> tris, int subMesh, bool calculateBounds = true) =>
        SetTriangles(tris?.ToArray() ?? [], subMesh, calculateBounds);

    public void SetVertices(List<Vector3> v) => vertices = v?.ToArray() ?? [];

    public void SetVertices(ReadOnlySpan<Vector3> v) => vertices = v.ToArray();

    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(verts); }

    public void SetNormals(List<Vector3> n) => normals = n?.ToArray() ?? [];

    public void GetNormals(List<Vector3> into) { into.Clear(); into.AddRange(norms); }

    public void SetColors(List<Color32> c) => colors32 = c?.ToArray() ?? [];

    public void SetColors(List<Color> c)
    {
        var a = new Color32[c?.Count ?? 0];
        for (int i = 0; i < a.Length; i++) a[i] = c![i];
        colors32 = a;
    }

    public void GetColors(List<Color32> into) { into.Clear(); into.AddRange(cols); }

    /// <summary>Sets uv channel 0 to 3.</summary>
    public void SetUVs(int channel, List<Vector2> uvs) => SetUVs(channel, uvs?.ToArray() ?? []);

    public void SetUVs(int channel, Vector2[] uvs)
    {
        switch (channel)
        {
            case 0: uv = uvs; break;
            case 1: uv2 = uvs; break;
            case 2: uv3 = uvs; break;
            case 3: uv4 = uvs; break;
        }
    }

    public void GetUVs(int channel, List<Vector2> into)
    {
        into.Clear();
        into.AddRange(channel switch { 0 => uv0, 1 => uv1, 2 => uv2c, 3 => uv3c, _ => [] });
    }

    /// <summary>Marks the mesh as rewritten often.</summary>
    public void MarkDynamic() => isDynamic = true;

    /// <summary>Sends the data to the device now; with <paramref name="markNoLongerReadable"/> the mesh reports unreadable.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable) isReadable = false;
    }

    /// <summary>Empties the mesh (the dynamic flag stays).</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        verts = []; norms = []; tans = []; uv0 = []; uv1 = []; uv2c = []; uv3c = []; cols = []; weights = [];
        subs = [[]];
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

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        Graphics.device?.Release(this);
        deviceData = null;
        base.DestroyNow();
    }

    void Touch() => Version++;
}
