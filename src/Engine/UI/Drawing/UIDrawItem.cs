namespace Tarvel.Engine.UI;

/// <summary>What one graphic contributed to a draw list: its vertex and index ranges (before batching).</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    public int vertexStart, vertexCount, indexStart, indexCount;

    /// <summary>Product of the canvas-group and renderer alpha applied to its vertices.</summary>
    public float alpha;

    public bool clip;
    public Rect clipRect;
    public bool masked;
    public UIMask mask;
}
