using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (the screen-aligned bounds of it, by scissor) and skips children
/// wholly outside. Pointer hits below it count only inside the rectangle.
/// </summary>
public class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    [SerializeField] Vector4 m_Padding;
    [SerializeField] Vector2 m_Softness;

    /// <summary>Inset of the clip rectangle: left, bottom, right, top (negative grows it).</summary>
    public Vector4 padding { get => m_Padding; set => m_Padding = value; }

    /// <summary>Stored; edges are hard.</summary>
    public Vector2 softness { get => m_Softness; set => m_Softness = value; }

    /// <summary>The clipping rectangle in local space.</summary>
    public Rect canvasRect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + m_Padding.X, r.yMin + m_Padding.Y, r.xMax - m_Padding.Z, r.yMax - m_Padding.W);
        }
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActive()) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = canvasRect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }
}
