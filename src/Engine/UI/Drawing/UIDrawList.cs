using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// The 2D drawing of one canvas (or of the immediate-mode GUI) for one frame: vertices (screen pixels with a
/// bottom-left origin, or world space for world canvases), triangle indices and batched commands, in drawing
/// order. Buffers are reused from frame to frame.
/// </summary>
public sealed class UIDrawList
{
    UIVertex[] vertices = new UIVertex[256];
    int[] indices = new int[384];
    UIDrawCommand[] commands = new UIDrawCommand[16];
    UIDrawItem[] items = new UIDrawItem[32];

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    public int commandCount { get; private set; }

    public int itemCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, commandCount);

    /// <summary>One entry per drawn graphic (none for the immediate-mode GUI).</summary>
    public ReadOnlySpan<UIDrawItem> Items => items.AsSpan(0, itemCount);

    /// <summary>The canvas drawn (none for the GUI list).</summary>
    public Canvas? canvas { get; internal set; }

    public int sortingOrder { get; internal set; }

    /// <summary>Vertices are in world space and the list draws inside the 3D scene.</summary>
    public bool worldSpace { get; internal set; }

    public void Clear()
    {
        vertexCount = indexCount = commandCount = itemCount = 0;
        Array.Clear(items);
    }

    internal int AddVertex(in UIVertex v)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = v;
        return vertexCount++;
    }

    internal void AddIndex(int i)
    {
        if (indexCount == indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = i;
    }

    internal void EnsureCapacity(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length) Array.Resize(ref vertices, Math.Max(vertexCount + moreVertices, vertices.Length * 2));
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, Math.Max(indexCount + moreIndices, indices.Length * 2));
    }

    internal Span<UIVertex> VertexBuffer => vertices;

    internal Span<int> IndexBuffer => indices;

    internal void Advance(int vertexAdded, int indexAdded)
    {
        vertexCount += vertexAdded;
        indexCount += indexAdded;
    }

    internal void AddItem(in UIDrawItem item)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = item;
    }

    /// <summary>Appends indices [start, start + count) to the last command when it draws the same way, else to a new one.</summary>
    internal void Submit(int start, int count, Texture2D? texture, Material? material, bool clip, Rect clipRect, bool masked, in UIMask mask, bool alphaOnly)
    {
        if (count <= 0) return;
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.indexStart + last.indexCount == start && last.texture == texture && last.material == material &&
                last.clip == clip && (!clip || last.clipRect == clipRect) && last.masked == masked && (!masked || last.mask == mask) &&
                last.alphaOnly == alphaOnly)
            {
                last.indexCount += count;
                return;
            }
        }
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[commandCount++] = new UIDrawCommand
        {
            indexStart = start,
            indexCount = count,
            texture = texture,
            material = material,
            clip = clip,
            clipRect = clipRect,
            masked = masked,
            mask = mask,
            alphaOnly = alphaOnly,
        };
    }

    /// <summary>Screen-space bounds of the vertices of one item (for tests and culling).</summary>
    public Rect BoundsOf(in UIDrawItem item)
    {
        if (item.vertexCount == 0) return default;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = item.vertexStart; i < item.vertexStart + item.vertexCount; i++)
        {
            var p = vertices[i].position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The item a graphic drew in this list, if any.</summary>
    public bool TryGetItem(Graphic graphic, out UIDrawItem item)
    {
        for (int i = 0; i < itemCount; i++)
            if (items[i].graphic == graphic) { item = items[i]; return true; }
        item = default;
        return false;
    }
}
