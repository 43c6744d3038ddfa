using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>The arc on the ring around the screen centre that points toward a hit's or a sound's origin.</summary>
public sealed class DockBearing : MaskableGraphic
{
    /// <summary>The damage arc rather than the sound arc.</summary>
    public bool damage;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        float s = damage ? -29f : -13f, w = damage ? 58f : 26f;
        float inner = damage ? 83f : 118f, swell = damage ? 7f : 3f;
        Color32 ink = color;
        for (int i = 0; i <= 16; i++)
        {
            float a = i / 16f;
            float theta = (s + w * a) * (MathF.PI / 180f);
            float outer = inner + 1f + MathF.Sin(MathF.PI * a) * swell;
            float sx = MathF.Sin(theta), cy = MathF.Cos(theta);
            vh.AddVert(new Vector3(inner * sx, inner * cy, 0f), ink, Vector2.Zero);
            vh.AddVert(new Vector3(outer * sx, outer * cy, 0f), ink, Vector2.Zero);
            if (i == 0) continue;
            int c = i * 2, p = c - 2;
            vh.AddTriangle(p, p + 1, c + 1);
            vh.AddTriangle(p, c + 1, c);
        }
    }
}
