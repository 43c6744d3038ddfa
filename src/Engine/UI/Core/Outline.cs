using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>Draws four copies of the graphic beneath it, offset diagonally by <see cref="Shadow.effectDistance"/>.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0) return;
        int n = vh.currentVertCount;
        vh.DuplicateBeneath(4);
        var d = effectDistance;
        Tint(vh, 0, n, new Vector2(d.X, d.Y));
        Tint(vh, n, n, new Vector2(d.X, -d.Y));
        Tint(vh, 2 * n, n, new Vector2(-d.X, d.Y));
        Tint(vh, 3 * n, n, new Vector2(-d.X, -d.Y));
    }
}
