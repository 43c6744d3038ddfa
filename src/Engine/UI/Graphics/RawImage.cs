using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>A texture drawn in its rectangle through a texture window (<see cref="uvRect"/>), tinted by its colour.</summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] Texture2D? m_Texture;
    [SerializeField] Rect m_UVRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => m_Texture.IsAlive() ? m_Texture : null;
        set { if (m_Texture == value) return; m_Texture = value; SetVerticesDirty(); SetMaterialDirty(); }
    }

    /// <summary>The part of the texture shown, in normalised texture coordinates (x, y, width, height).</summary>
    public Rect uvRect
    {
        get => m_UVRect;
        set { if (m_UVRect == value) return; m_UVRect = value; SetVerticesDirty(); }
    }

    public override Texture2D? mainTexture => texture;

    internal override bool InvisibleByColor => color.a <= 0f;

    public override void SetNativeSize()
    {
        var t = texture;
        if (t is null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(t.width * m_UVRect.width, t.height * m_UVRect.height);
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.min, r.max, color, new Vector2(m_UVRect.xMin, m_UVRect.yMin), new Vector2(m_UVRect.xMax, m_UVRect.yMax));
    }
}
