using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>One vertex of a UI mesh: position in the graphic's local space, 8-bit colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    /// <summary>Second texture coordinate; the draw lists put a vertex's place in its shape mask (0..1) here.</summary>
    public Vector2 uv1;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    /// <summary>A white vertex at the origin.</summary>
    public static UIVertex simpleVert => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);
}
