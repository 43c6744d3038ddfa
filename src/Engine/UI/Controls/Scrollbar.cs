/*
 * Turns pointer drags, presses beside the handle and arrow keys into a value from 0 to 1, and
 * shows it by moving the handle's anchors within its parent. Input ends in Set, which clamps,
 * redraws and raises the event when the visible value changes. Hover, press and selection come
 * from Selectable, whose OnPointerDown and OnMove are extended here. A drag needs OnBeginDrag
 * first, since it stores the grab offset that UpdateDrag subtracts.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>A handle of relative <see cref="size"/> that slides along its area; <see cref="value"/> is its place, 0 to 1.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    /// <summary>The value-changed event.</summary>
    [Serializable]
    public class ScrollEvent : UIEvent<float>;

    [SerializeField] RectTransform? m_HandleRect;
    [SerializeField] Direction m_Direction = Direction.LeftToRight;
    [SerializeField] float m_Value;
    [SerializeField] float m_Size = 0.2f;
    [SerializeField] int m_NumberOfSteps;
    [SerializeField] ScrollEvent m_OnValueChanged = new();

    Vector2 offset;

    public RectTransform? handleRect { get => m_HandleRect.IsAlive() ? m_HandleRect : null; set { m_HandleRect = value; UpdateVisuals(); } }

    public Direction direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    /// <summary>Place of the handle, 0 to 1 (snapped to steps when there are some).</summary>
    public float value
    {
        // The stored value stays unsnapped and is rounded on reading: with 5 steps, 0.3 * 4 = 1.2
        // rounds to 1 and reads as 0.25.
        get
        {
            float v = m_Value;
            if (m_NumberOfSteps > 1) v = MathF.Round(v * (m_NumberOfSteps - 1)) / (m_NumberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>Share of the area the handle covers, 0 to 1.</summary>
    public float size { get => m_Size; set { m_Size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }

    /// <summary>Number of distinct positions (0 or 1: continuous).</summary>
    public int numberOfSteps { get => m_NumberOfSteps; set { m_NumberOfSteps = Math.Max(0, value); Set(m_Value, true); } }

    public ScrollEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value ?? new ScrollEvent(); }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>
    /// Compares the values as read, after snapping, so a change within one step is stored but
    /// neither redraws nor raises the event. Input outside 0 to 1 is clamped.
    /// </summary>
    void Set(float input, bool sendCallback)
    {
        float old = value;
        m_Value = Math.Clamp(input, 0f, 1f);
        if (old == value) return;
        UpdateVisuals();
        if (sendCallback) m_OnValueChanged.Invoke(value);
    }

    int axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool reverse => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// The handle slides over the part of the area it does not cover. At size 0.2 and value 0.5 it
    /// starts at 0.5 * 0.8 = 0.4 and ends at 0.6; across the bar it fills the area.
    /// </summary>
    public void UpdateVisuals()
    {
        var h = handleRect;
        if (h is null) return;
        float v = value;
        if (reverse) v = 1f - v;
        float start = v * (1f - m_Size), end = start + m_Size;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (axis == 0) { min.X = start; max.X = end; }
        else { min.Y = start; max.Y = end; }
        h.anchorMin = min;
        h.anchorMax = max;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    /// <summary>
    /// A press beside the handle centres it on the pointer at once. A press on the handle leaves it
    /// in place, so that grabbing it causes no jump.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        var h = handleRect;
        if (h is not null && !RectTransformUtility.RectangleContainsScreenPoint(h, eventData.position, eventData.enterEventCamera))
        {
            offset = Vector2.Zero;
            UpdateDrag(eventData);
        }
    }

    /// <summary>
    /// Uses the press position, not the current one, so the grabbed point of the handle stays under
    /// the pointer. The offset is zero if the press was outside the handle.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        var h = handleRect;
        offset = Vector2.Zero;
        if (h is not null && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.pressPosition, eventData.enterEventCamera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.pressPosition, eventData.pressEventCamera, out var local))
            offset = local - h.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>
    /// Finds where the handle's near edge would lie, relative to the distance it can travel. In an
    /// area 200 wide with a handle of 40, a pointer at 100 gives (100 - 20) / 160 = 0.5. A handle
    /// that fills the area has no travel, so t is 0.
    /// </summary>
    void UpdateDrag(PointerEventData e)
    {
        var h = handleRect;
        if (h?.parent is not RectTransform area) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        var hr = h.rect;
        local -= offset;
        float travel = axis == 0 ? r.width - hr.width : r.height - hr.height;
        float pos = axis == 0 ? local.X - r.xMin - hr.width * 0.5f : local.Y - r.yMin - hr.height * 0.5f;
        float t = travel <= 0f ? 0f : Math.Clamp(pos / travel, 0f, 1f);
        value = reverse ? 1f - t : t;
    }

    /// <summary>
    /// Arrows along the bar change the value, by one step or by 0.1 when continuous; the others go
    /// to the base class to move the selection. At an end the press is still used up here.
    /// </summary>
    public override void OnMove(AxisEventData eventData)
    {
        bool along = axis == 0 ? eventData.moveDir is MoveDirection.Left or MoveDirection.Right : eventData.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!IsActive() || !IsInteractable() || !along)
        {
            base.OnMove(eventData);
            return;
        }
        float step = m_NumberOfSteps > 1 ? 1f / (m_NumberOfSteps - 1) : 0.1f;
        bool increase = eventData.moveDir is MoveDirection.Right or MoveDirection.Up;
        if (reverse) increase = !increase;
        Set(m_Value + (increase ? step : -step), true);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateVisuals();
    }
}
