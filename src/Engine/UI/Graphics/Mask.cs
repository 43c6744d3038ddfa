using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Clips everything below it to the shape of the graphic on its object: the sprite's alpha for an image with a
/// sprite, else the graphic's rectangle. The graphic itself is drawn only with <see cref="showMaskGraphic"/>.
/// Pointer hits below it count only inside the shape.
/// </summary>
public class Mask : UIBehaviour, ICanvasRaycastFilter
{
    [SerializeField] bool m_ShowMaskGraphic = true;

    /// <summary>Alpha a mask pixel needs to let children through.</summary>
    public const float AlphaThreshold = 0.01f;

    public bool showMaskGraphic { get => m_ShowMaskGraphic; set => m_ShowMaskGraphic = value; }

    /// <summary>The graphic whose shape masks.</summary>
    public Graphic? graphic => IsAttached ? GetComponent<Graphic>() : null;

    /// <summary>Active with a graphic to take the shape from.</summary>
    public virtual bool MaskEnabled() => IsActive() && graphic is not null;

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!MaskEnabled()) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        if (!r.Contains(local) && local != r.max) return false;
        if (graphic is Image img && img.overrideSprite is { } s && s.texture.IsAlive() && s.texture.isReadable)
        {
            float u = (local.X - r.x) / MathF.Max(0.0001f, r.width), v = (local.Y - r.y) / MathF.Max(0.0001f, r.height);
            int px = Math.Clamp((int)(s.rect.x + u * s.rect.width), 0, s.texture.width - 1);
            int py = Math.Clamp((int)(s.rect.y + v * s.rect.height), 0, s.texture.height - 1);
            return s.texture.GetPixel(px, py).a / 255f >= AlphaThreshold;
        }
        return true;
    }
}
