using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>The weapon optic's reticle over the whole screen. Until the reticles are built it draws nothing.</summary>
public sealed class DockSightGlass : MaskableGraphic
{
    public int sight;
    public float blend;

    /// <summary>Shows the reticle of a sight kind at an aim blend (0 hides it).</summary>
    public void Show(int kind, float amount)
    {
        sight = kind;
        blend = amount;
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
