using System.Numerics;

namespace Tarvel.Engine;

/// <summary>A rectangle of a texture with a pivot, pixels per unit and a nine-slice border.</summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }

    /// <summary>Pixel rectangle in the texture (bottom-left origin).</summary>
    public Rect rect { get; }

    /// <summary>Pivot in normalised rectangle coordinates.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>A sprite over a texture rectangle; 100 pixels per unit unless given.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit <= 0f ? 100f : pixelsPerUnit, border);
}
