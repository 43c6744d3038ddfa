using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>Builds a graphic's mesh: vertices and triangles (three indices each), in the graphic's local space.</summary>
public sealed class VertexHelper
{
    internal UIVertex[] verts = new UIVertex[16];
    internal int[] indices = new int[24];
    int vertCount, indexCount;

    public int currentVertCount => vertCount;

    public int currentIndexCount => indexCount;

    public void Clear()
    {
        vertCount = 0;
        indexCount = 0;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex v)
    {
        if (vertCount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[vertCount++] = v;
    }

    /// <summary>Adds a triangle of three vertex indices; indices outside the added vertices are refused.</summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        if ((uint)idx0 >= (uint)vertCount || (uint)idx1 >= (uint)vertCount || (uint)idx2 >= (uint)vertCount)
            throw new ArgumentOutOfRangeException(nameof(idx0), "triangle index outside the added vertices");
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = idx0;
        indices[indexCount++] = idx1;
        indices[indexCount++] = idx2;
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts is null || verts.Length < 4) throw new ArgumentException("a quad needs four vertices", nameof(verts));
        int start = vertCount;
        for (int i = 0; i < 4; i++) AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    internal void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = vertCount;
        AddVert(new Vector3(min.X, min.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector3(max.X, max.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and index triples from lists.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        int start = vertCount;
        foreach (var v in verts) AddVert(v);
        for (int i = 0; i + 2 < indices.Count; i += 3) AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
    }

    /// <summary>Adds a list of vertices taken three by three as triangles.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            int start = vertCount;
            AddVert(verts[i]); AddVert(verts[i + 1]); AddVert(verts[i + 2]);
            AddTriangle(start, start + 1, start + 2);
        }
    }

    /// <summary>Fills a list with every triangle's three vertices in order (cleared first).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < indexCount; i++) stream.Add(verts[indices[i]]);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)vertCount) throw new ArgumentOutOfRangeException(nameof(i));
        vertex = verts[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)vertCount) throw new ArgumentOutOfRangeException(nameof(i));
        verts[i] = vertex;
    }

    internal ReadOnlySpan<UIVertex> Vertices => verts.AsSpan(0, vertCount);

    internal ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Repeats the current mesh <paramref name="copies"/> more times in front (effects drawn beneath the graphic).</summary>
    internal void DuplicateBeneath(int copies)
    {
        if (copies <= 0 || vertCount == 0) return;
        int vc = vertCount, ic = indexCount;
        int nv = vc * (copies + 1), ni = ic * (copies + 1);
        if (verts.Length < nv) Array.Resize(ref verts, nv);
        if (indices.Length < ni) Array.Resize(ref indices, ni);
        // Move the original to the end, copies before it.
        Array.Copy(verts, 0, verts, vc * copies, vc);
        Array.Copy(indices, 0, indices, ic * copies, ic);
        for (int k = 0; k <= copies; k++)
        {
            if (k < copies) Array.Copy(verts, vc * copies, verts, vc * k, vc);
            for (int i = 0; i < ic; i++) indices[ic * k + i] = indices[ic * copies + i] + vc * k;
        }
        vertCount = nv;
        indexCount = ni;
    }
}
