using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>Draws a copy of the graphic beneath it, offset by <see cref="effectDistance"/>, in <see cref="effectColor"/>.</summary>
public class Shadow : BaseMeshEffect
{
    [SerializeField] Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    [SerializeField] Vector2 m_EffectDistance = new(1f, -1f);
    [SerializeField] bool m_UseGraphicAlpha = true;

    public Color effectColor
    {
        get => m_EffectColor;
        set { if (m_EffectColor == value) return; m_EffectColor = value; graphic?.SetVerticesDirty(); }
    }

    /// <summary>Offset of the copy, x right, y up.</summary>
    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set { if (m_EffectDistance == value) return; m_EffectDistance = value; graphic?.SetVerticesDirty(); }
    }

    /// <summary>Multiply the copy's alpha by each vertex's own alpha.</summary>
    public bool useGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set { if (m_UseGraphicAlpha == value) return; m_UseGraphicAlpha = value; graphic?.SetVerticesDirty(); }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0) return;
        int n = vh.currentVertCount;
        vh.DuplicateBeneath(1);
        Tint(vh, 0, n, m_EffectDistance);
    }

    /// <summary>Offsets and recolours vertices [start, start + count) as a shadow copy.</summary>
    internal void Tint(VertexHelper vh, int start, int count, Vector2 offset)
    {
        Color32 ec = m_EffectColor;
        for (int i = start; i < start + count; i++)
        {
            ref var v = ref vh.verts[i];
            v.position += new Vector3(offset, 0f);
            byte a = ec.a;
            if (m_UseGraphicAlpha) a = (byte)(a * v.color.a / 255);
            v.color = new Color32(ec.r, ec.g, ec.b, a);
        }
    }
}
