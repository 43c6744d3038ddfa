namespace Tarvel.Engine.UI;

/// <summary>
/// Per-graphic draw state kept apart from the graphic's own colour: a tint with alpha (what colour fades and
/// <see cref="SetAlpha"/> change) and a cull switch.
/// </summary>
public sealed class CanvasRenderer
{
    internal Color tint = Color.white;

    /// <summary>Skips drawing without disabling the graphic.</summary>
    public bool cull { get; set; }

    public Color GetColor() => tint;

    public void SetColor(Color color) => tint = color;

    public float GetAlpha() => tint.a;

    public void SetAlpha(float alpha) => tint.a = alpha;

    /// <summary>The product of the renderer alpha and every canvas group above (as last drawn).</summary>
    public float GetInheritedAlpha() => inheritedAlpha * tint.a;

    internal float inheritedAlpha = 1f;
}
