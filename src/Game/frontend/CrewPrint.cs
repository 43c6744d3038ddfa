/*
 * Generates its mesh from fixed coordinates laid out for a 457-unit-wide plate, filling the disc
 * first and then laying the translucent stripes over it. At converts top-left, y-down positions
 * into the rectangle's own coordinates.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>The screen-print behind the picker's large portrait: an ochre disc crossed by thin slanted stripes.</summary>
public sealed class CrewPrint : MaskableGraphic
{
    static readonly Color32 Disc = new(209, 163, 92, 255);
    static readonly Color32 Stripe = new(117, 164, 149, 120);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        Vector3 At(float x, float y) => new(r.xMin + x, r.yMin + r.height - y, 0f);
        var centre = At(228f, 215f);
        // Eighty slices of 4.5 degrees form the disc. The centre is passed as both first and last
        // corner, so the second triangle of each quad has no area.
        for (int i = 0; i < 80; i++)
        {
            float a = i * MathF.PI / 40f, b = (i + 1) * MathF.PI / 40f;
            Quad(vh, centre, At(228f + 154f * MathF.Cos(a), 215f + 154f * MathF.Sin(a)),
                At(228f + 154f * MathF.Cos(b), 215f + 154f * MathF.Sin(b)), centre, Disc);
        }
        // Eight stripes, each 2 units thick and rising 36 units from left to right.
        for (float o = 315f; o <= 455f; o += 20f)
            Quad(vh, At(0f, o + 16f), At(457f, o - 20f), At(457f, o - 18f), At(0f, o + 18f), Stripe);
    }

    static void Quad(VertexHelper vh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 colour)
    {
        int start = vh.currentVertCount;
        vh.AddVert(a, colour, Vector2.Zero);
        vh.AddVert(b, colour, Vector2.Zero);
        vh.AddVert(c, colour, Vector2.Zero);
        vh.AddVert(d, colour, Vector2.Zero);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start, start + 2, start + 3);
    }
}
