/*
 * Turns presses, drags and arrow moves into a clamped value and shows it by moving the anchors of
 * two rectangles. Pointer input runs from OnPointerDown or OnDrag through UpdateDrag, which
 * measures the pointer along ClickArea and assigns normalizedValue, while arrow input runs through
 * OnMove. Both end in Set(float, bool), which clamps, stores, calls UpdateVisuals and then raises
 * the event if asked. The grab offset recorded by a press holds for the drags that follow it,
 * until the next press.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the handle area (else the fill
/// area), or by the arrow keys. The fill rectangle stretches from the start to the value, the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    /// <summary>The value-changed event.</summary>
    [Serializable]
    public class SliderEvent : UIEvent<float>;

    [SerializeField] RectTransform? m_FillRect;
    [SerializeField] RectTransform? m_HandleRect;
    [SerializeField] Direction m_Direction = Direction.LeftToRight;
    [SerializeField] float m_MinValue;
    [SerializeField] float m_MaxValue = 1f;
    [SerializeField] bool m_WholeNumbers;
    [SerializeField] float m_Value;
    [SerializeField] SliderEvent m_OnValueChanged = new();

    /// <summary>
    /// Where the handle was grabbed, relative to its centre. It stays zero after a press outside
    /// the handle, so the pointer itself then marks the value.
    /// </summary>
    Vector2 offset;

    public RectTransform? fillRect { get => m_FillRect.IsAlive() ? m_FillRect : null; set { m_FillRect = value; UpdateVisuals(); } }

    public RectTransform? handleRect { get => m_HandleRect.IsAlive() ? m_HandleRect : null; set { m_HandleRect = value; UpdateVisuals(); } }

    public Direction direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Set returns early when the stored value still fits, yet that value sits elsewhere in the new
    /// range, so the visuals are updated here as well. Value 5 in 0..10 sits at 0.5; once maxValue
    /// is 20 it is still 5 but sits at 0.25.
    /// </summary>
    public float minValue { get => m_MinValue; set { if (m_MinValue == value) return; m_MinValue = value; Set(m_Value, true); UpdateVisuals(); } }

    public float maxValue { get => m_MaxValue; set { if (m_MaxValue == value) return; m_MaxValue = value; Set(m_Value, true); UpdateVisuals(); } }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool wholeNumbers { get => m_WholeNumbers; set { if (m_WholeNumbers == value) return; m_WholeNumbers = value; Set(m_Value, true); UpdateVisuals(); } }

    public virtual float value { get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value; set => Set(value, true); }

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float normalizedValue
    {
        // A range of almost no width gives 0 instead of dividing by zero. Swapped limits work too:
        // minimum 10, maximum 0 and value 2.5 give -7.5 / -10 = 0.75.
        get => MathF.Abs(m_MaxValue - m_MinValue) < 1e-12f ? 0f : Math.Clamp((value - m_MinValue) / (m_MaxValue - m_MinValue), 0f, 1f);
        set => this.value = float.Lerp(m_MinValue, m_MaxValue, Math.Clamp(value, 0f, 1f));
    }

    public SliderEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value ?? new SliderEvent(); }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    protected virtual void Set(float input, bool sendCallback)
    {
        // The limits are put in order first because Math.Clamp throws when the lower one exceeds
        // the upper.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(input, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        // An unchanged result raises no event, so a listener that assigns the same value again
        // does not loop.
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback) m_OnValueChanged.Invoke(v);
    }

    int axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool reverse => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        // Setters can run before the component is attached; EngineEnable places the rectangles
        // later.
        if (!IsAttached || IsDestroyed) return;
        float n = normalizedValue;
        var fill = fillRect;
        if (fill is not null)
        {
            // Anchors across the axis stay at 0 and 1. At n = 0.25, LeftToRight fills 0 to 0.25
            // and RightToLeft fills 0.75 to 1.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fill.anchorMin = min;
            fill.anchorMax = max;
        }
        var handle = handleRect;
        if (handle is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reverse ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handle.anchorMin = min;
            handle.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int a, float x)
    {
        if (a == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>
    /// The parent is measured because the handle and fill themselves move with the value and would
    /// shift the scale under the pointer. Null, when neither has a RectTransform parent, makes
    /// UpdateDrag do nothing.
    /// </summary>
    RectTransform? ClickArea()
    {
        var h = handleRect;
        if (h?.parent is RectTransform hp) return hp;
        var f = fillRect;
        return f?.parent as RectTransform;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        offset = Vector2.Zero;
        var h = handleRect;
        if (h is not null && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.position, eventData.enterEventCamera))
        {
            // Grabbing the handle keeps it where it was grabbed.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.position, eventData.pressEventCamera, out var local))
                offset = local - h.rect.center;
        }
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void UpdateDrag(PointerEventData e)
    {
        var area = ClickArea();
        if (area is null) return;
        var r = area.rect;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        // Makes the distance start at the area's corner instead of its pivot. With width 200,
        // r.position.X -100, local.X 50 and a grab offset of 10, this gives 140, so t is 0.7, or
        // 0.3 after reversal.
        local -= r.position + offset;
        float t = Math.Clamp((axis == 0 ? local.X : local.Y) / size, 0f, 1f);
        normalizedValue = reverse ? 1f - t : t;
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        // Without whole numbers a move covers a tenth of the range, such as 0.5 for 0..5.
        float step = m_WholeNumbers ? 1f : (m_MaxValue - m_MinValue) * 0.1f;
        bool along = axis == 0 ? eventData.moveDir is MoveDirection.Left or MoveDirection.Right : eventData.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along)
        {
            base.OnMove(eventData);
            return;
        }
        bool increase = eventData.moveDir is MoveDirection.Right or MoveDirection.Up;
        // Keeps the handle moving the way the arrow points: with RightToLeft, Left raises the
        // value.
        if (reverse) increase = !increase;
        Set(value + (increase ? step : -step), true);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // A stored value may lie outside the limits, so it is clamped without an event. Set skips
        // the visuals when nothing changed, hence the separate call after it.
        Set(m_Value, false);
        UpdateVisuals();
    }
}
