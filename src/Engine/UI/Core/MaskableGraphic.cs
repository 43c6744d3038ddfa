namespace Tarvel.Engine.UI;

/// <summary>A graphic that masks above it (rectangular or sprite-shaped) clip; custom-mesh graphics derive from it.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] bool m_Maskable = true;

    /// <summary>Whether masks above clip this graphic.</summary>
    public bool maskable { get => m_Maskable; set => m_Maskable = value; }

    /// <summary>True when this graphic draws the shape of a mask on its own object.</summary>
    public bool isMaskingGraphic => IsAttached && GetComponent<Mask>() is { enabled: true };

    /// <summary>Masks are resolved while drawing; kept for code that calls it after moving elements.</summary>
    public virtual void RecalculateMasking() => SetMaterialDirty();

    public virtual void RecalculateClipping() => SetMaterialDirty();
}
