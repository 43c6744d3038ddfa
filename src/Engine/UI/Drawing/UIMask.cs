using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// A shape mask for a draw command: drawn pixels are kept only where the mask texture, mapped over the mask's
/// rectangle, has alpha at least <see cref="threshold"/>; pixels outside the rectangle are dropped. Each masked
/// vertex carries its place over the mask rectangle (0..1) in <see cref="UIVertex.uv1"/>.
/// </summary>
public readonly struct UIMask : IEquatable<UIMask>
{
    public UIMask(Texture2D? texture, Rect uvRect, Matrix3x2 screenToMask, float threshold)
    {
        this.texture = texture;
        this.uvRect = uvRect;
        this.screenToMask = screenToMask;
        this.threshold = threshold;
    }

    /// <summary>The mask's alpha source; none means the whole rectangle passes.</summary>
    public Texture2D? texture { get; }

    /// <summary>The part of <see cref="texture"/> spread over the mask rectangle (normalised texture coordinates).</summary>
    public Rect uvRect { get; }

    /// <summary>Maps a screen pixel (bottom-left origin) or world point to 0..1 over the mask rectangle.</summary>
    public Matrix3x2 screenToMask { get; }

    public float threshold { get; }

    /// <summary>Mask coordinates (0..1 inside) of a point.</summary>
    public Vector2 ToMask(Vector2 p) => Vector2.Transform(p, screenToMask);

    /// <summary>Whether a point passes the mask (the CPU form of the backend's test).</summary>
    public bool Passes(Vector2 p)
    {
        var m = ToMask(p);
        if (m.X < 0f || m.Y < 0f || m.X > 1f || m.Y > 1f) return false;
        if (texture is null || !texture.isReadable) return true;
        float u = uvRect.x + uvRect.width * m.X, v = uvRect.y + uvRect.height * m.Y;
        int x = Math.Clamp((int)(u * texture.width), 0, texture.width - 1);
        int y = Math.Clamp((int)(v * texture.height), 0, texture.height - 1);
        return texture.GetPixel(x, y).a / 255f >= threshold;
    }

    public bool Equals(UIMask o) => texture == o.texture && uvRect == o.uvRect && screenToMask == o.screenToMask && threshold == o.threshold;

    public override bool Equals(object? obj) => obj is UIMask m && Equals(m);

    public override int GetHashCode() => HashCode.Combine(texture, uvRect, screenToMask, threshold);

    public static bool operator ==(UIMask a, UIMask b) => a.Equals(b);

    public static bool operator !=(UIMask a, UIMask b) => !a.Equals(b);
}
