/*
 * Moves a content rectangle under a view by changing its anchoredPosition. Pointer, wheel and
 * scrollbar input write the position at once; LateUpdate then adds spring-back and coasting,
 * measures the drag speed, refreshes the scrollbars and raises the change event. UpdateBounds
 * caches the edges of view and content in the view's local space, so it has to run before
 * CalculateOffset or a read of those fields. From OnBeginDrag to OnEndDrag the dragging flag keeps
 * LateUpdate from moving the content itself.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the wheel, with elastic, clamped or free
/// edges, inertia after a drag, and optional scrollbars that follow and drive it.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

    /// <summary>The position-changed event (normalised position).</summary>
    [Serializable]
    public class ScrollRectEvent : UIEvent<Vector2>;

    /// <summary>Content pixels moved per wheel notch at a sensitivity of 1.</summary>
    public const float PixelsPerWheelNotch = 20f;

    [SerializeField] RectTransform? m_Content;
    [SerializeField] bool m_Horizontal = true;
    [SerializeField] bool m_Vertical = true;
    [SerializeField] MovementType m_MovementType = MovementType.Elastic;
    [SerializeField] float m_Elasticity = 0.1f;
    [SerializeField] bool m_Inertia = true;
    [SerializeField] float m_DecelerationRate = 0.135f;
    [SerializeField] float m_ScrollSensitivity = 1f;
    [SerializeField] RectTransform? m_Viewport;
    [SerializeField] Scrollbar? m_HorizontalScrollbar;
    [SerializeField] Scrollbar? m_VerticalScrollbar;
    [SerializeField] ScrollbarVisibility m_HorizontalScrollbarVisibility;
    [SerializeField] ScrollbarVisibility m_VerticalScrollbarVisibility;
    [SerializeField] ScrollRectEvent m_OnValueChanged = new();

    /// <summary>
    /// pointerStart is in the view's local space, contentStart and previousPosition are anchored
    /// positions, and velocityValue is in anchored units per second. LateUpdate compares the
    /// content with the previous pair to detect changes.
    /// </summary>
    Vector2 pointerStart, contentStart, velocityValue, previousPosition, previousSize;
    bool dragging, listening, barsStale = true;
    Vector2 viewMin, viewMax, contentMin, contentMax;
    readonly Vector3[] corners = new Vector3[4];
    Action<float>? onHorizontalBar, onVerticalBar;

    /// <summary>
    /// Reads as null once the rectangle is no longer alive, so the methods here need just a null
    /// check.
    /// </summary>
    public RectTransform? content { get => m_Content.IsAlive() ? m_Content : null; set => m_Content = value; }

    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }

    public bool vertical { get => m_Vertical; set => m_Vertical = value; }

    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }

    /// <summary>Seconds an elastic edge takes to spring back (about).</summary>
    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }

    public bool inertia { get => m_Inertia; set => m_Inertia = value; }

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }

    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }

    /// <summary>The visible area (this rectangle when none).</summary>
    public RectTransform? viewport { get => m_Viewport.IsAlive() ? m_Viewport : null; set => m_Viewport = value; }

    /// <summary>
    /// The old bar must be released before the field changes, because Unlisten finds the bars
    /// through these properties. While the component is off, Listen does nothing and EngineEnable
    /// hooks the new bar.
    /// </summary>
    public Scrollbar? horizontalScrollbar { get => m_HorizontalScrollbar.IsAlive() ? m_HorizontalScrollbar : null; set { Unlisten(); m_HorizontalScrollbar = value; Listen(); } }

    public Scrollbar? verticalScrollbar { get => m_VerticalScrollbar.IsAlive() ? m_VerticalScrollbar : null; set { Unlisten(); m_VerticalScrollbar = value; Listen(); } }

    public ScrollbarVisibility horizontalScrollbarVisibility { get => m_HorizontalScrollbarVisibility; set => m_HorizontalScrollbarVisibility = value; }

    public ScrollbarVisibility verticalScrollbarVisibility { get => m_VerticalScrollbarVisibility; set => m_VerticalScrollbarVisibility = value; }

    public ScrollRectEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value ?? new ScrollRectEvent(); }

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    RectTransform viewRect => viewport ?? rectTransform;

    /// <summary>Scroll position, 0 to 1 on each axis ((0, 0) the bottom-left end).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalizedPosition(value, 0); }

    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalizedPosition(value, 1); }

    /// <summary>
    /// Divides the length hidden before the view's lower edge by the whole hidden length. A view at
    /// 0 to 100 and content at -50 to 250 give 50 / 200 = 0.25. An elastic overshoot gives results
    /// below 0 or above 1.
    /// </summary>
    float Normalized(int axis)
    {
        UpdateBounds();
        float cs = Get(contentMax - contentMin, axis), vs = Get(viewMax - viewMin, axis);
        if (cs <= vs + 0.001f) return Get(viewMin, axis) > Get(contentMin, axis) ? 1f : 0f;
        return (Get(viewMin, axis) - Get(contentMin, axis)) / (cs - vs);
    }

    /// <summary>
    /// Inverse of Normalized: finds where the content's lower edge must lie and shifts the content
    /// by the difference. With a view at 0 to 100, content 300 long and value 0.25, the edge goes
    /// to 0 - 0.25 * 200 = -50. The value is not clamped, and the change event waits for
    /// LateUpdate.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        var c = content;
        if (c is null) return;
        UpdateBounds();
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        float targetMin = Get(viewMin, axis) - value * hidden;
        float delta = targetMin - Get(contentMin, axis);
        if (MathF.Abs(delta) < 0.01f) return;
        var p = c.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        c.anchoredPosition = p;
        // A position set this way ends coasting on its own axis; the other axis keeps its speed.
        velocityValue = axis == 0 ? velocityValue with { X = 0f } : velocityValue with { Y = 0f };
        UpdateBounds();
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => velocityValue = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) velocityValue = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStart);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) dragging = false;
    }

    /// <summary>
    /// Works from the positions stored at the start of the drag instead of adding up moves, so
    /// errors do not build up. The wanted position is first pulled back to the edge, then Elastic
    /// gives back a damped part of the overshoot.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            var vs = viewMax - viewMin;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, vs.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, vs.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // With one axis enabled the stronger wheel direction drives it, so a sideways wheel still
        // scrolls a vertical list: (3, 1) becomes (0, 3).
        if (m_Vertical && !m_Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = content.anchoredPosition;
        // Turning the wheel away shows what lies above (or to the left).
        position += new Vector2(delta.X, -delta.Y) * m_ScrollSensitivity * PixelsPerWheelNotch;
        if (m_MovementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Drag, wheel and LateUpdate movement is written through here, so a disabled axis keeps its
    /// current coordinate whatever they ask for. SetNormalizedPosition writes to the content
    /// directly.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var c = content;
        if (c is null) return;
        if (!m_Horizontal) position.X = c.anchoredPosition.X;
        if (!m_Vertical) position.Y = c.anchoredPosition.Y;
        if (position != c.anchoredPosition) c.anchoredPosition = position;
    }

    /// <summary>
    /// Turns an overshoot into the smaller distance shown, with the same sign. In a 100 unit view
    /// an overshoot of 50 gives (1 - 1 / 1.275) * 100, about 21.6; longer pulls approach the view
    /// size.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Returns the correction that makes the content cover the view again after a shift by delta
    /// from the cached bounds. A view at 0 to 100 and content at 10 to 210 give -10. UpdateBounds
    /// makes the content at least as long as the view, so an axis cannot have gaps at both ends.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (m_MovementType == MovementType.Unrestricted) return offset;
        var min = contentMin + delta;
        var max = contentMax + delta;
        if (m_Horizontal)
        {
            if (min.X > viewMin.X) offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X) offset.X = viewMax.X - max.X;
        }
        if (m_Vertical)
        {
            if (max.Y < viewMax.Y) offset.Y = viewMax.Y - max.Y;
            else if (min.Y > viewMin.Y) offset.Y = viewMin.Y - min.Y;
        }
        return offset;
    }

    void UpdateBounds()
    {
        var view = viewRect;
        var r = view.rect;
        viewMin = r.min;
        viewMax = r.max;
        var c = content;
        if (c is null)
        {
            contentMin = viewMin;
            contentMax = viewMax;
            return;
        }
        c.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var w in corners)
        {
            var p = Vector3.Transform(w, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is widened around its pivot so it rests against its own side.
        var excess = (viewMax - viewMin) - (max - min);
        // Content at 60 to 100 in a view of 0 to 100 has an excess of 60. With pivot Y at 1 it is
        // all added below, giving 0 to 100, so CalculateOffset leaves the content at the top.
        var pivot = c.pivot;
        if (excess.X > 0f) { min.X -= excess.X * pivot.X; max.X += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1f - pivot.Y); }
        contentMin = min;
        contentMax = max;
    }

    /// <summary>
    /// The order matters: move the content if no drag holds it, measure the drag speed against
    /// previousPosition, then store the new position and report it. Storing first would make the
    /// measured speed zero.
    /// </summary>
    protected internal override void LateUpdate()
    {
        var c = content;
        if (c is null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero) && dt > 0f)
        {
            var position = c.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis), v = Get(velocityValue, axis), o = Get(offset, axis);
                if (m_MovementType == MovementType.Elastic && o != 0f)
                {
                    // The target is the edge itself. SmoothDamp also updates v, so a throw that
                    // passes the edge slows down and turns back.
                    p = SmoothDamp(p, p + o, ref v, m_Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (m_Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, half a second leaves about 37% of the speed.
                    v *= MathF.Pow(m_DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; velocityValue.X = v; } else { position.Y = p; velocityValue.Y = v; }
            }
            if (m_MovementType == MovementType.Clamped) position += CalculateOffset(position - c.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        // Blends the new speed in so that one jerky frame does not decide the throw: a fifth of it
        // at dt 0.02, the whole from 0.1 up. Holding the pointer still lets the speed fade.
        if (dragging && m_Inertia && dt > 0f)
        {
            var speed = (c.anchoredPosition - previousPosition) / dt;
            velocityValue = Vector2.Lerp(velocityValue, speed, Math.Clamp(dt * 10f, 0f, 1f));
        }
        var size = contentMax - contentMin;
        // Comparing positions also catches code that moved the content directly. A change of size
        // alone refreshes the bars but raises no event.
        if (c.anchoredPosition != previousPosition || size != previousSize || barsStale)
        {
            bool moved = c.anchoredPosition != previousPosition;
            previousPosition = c.anchoredPosition;
            previousSize = size;
            barsStale = false;
            UpdateScrollbars();
            if (moved) m_OnValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>
    /// One step of a critically damped spring, where exp approximates e^-x. With smoothTime 0.1, dt
    /// 0.02 and a gap of 10 from rest, omega is 20, x is 0.4 and exp about 0.67, so the gap becomes
    /// 14 * 0.67, about 9.4. The floor on smoothTime prevents division by zero.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>
    /// The handle covers the visible share, such as 100 / 400 = 0.25. Values are set without
    /// notifying, because the bar would otherwise call SetNormalizedPosition, which zeroes the
    /// velocity and would break off coasting.
    /// </summary>
    void UpdateScrollbars()
    {
        UpdateBounds();
        var h = horizontalScrollbar;
        if (h is not null)
        {
            float cs = contentMax.X - contentMin.X;
            h.size = cs > 0f ? Math.Clamp((viewMax.X - viewMin.X) / cs, 0f, 1f) : 1f;
            h.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        var v = verticalScrollbar;
        if (v is not null)
        {
            float cs = contentMax.Y - contentMin.Y;
            v.size = cs > 0f ? Math.Clamp((viewMax.Y - viewMin.Y) / cs, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>
    /// The flag keeps the handlers from being added twice, and the fields keep the delegates so
    /// that Unlisten removes the same ones.
    /// </summary>
    void Listen()
    {
        if (listening || !isActiveAndEnabled) return;
        listening = true;
        onHorizontalBar ??= x => SetNormalizedPosition(x, 0);
        onVerticalBar ??= y => SetNormalizedPosition(y, 1);
        horizontalScrollbar?.onValueChanged.AddListener(onHorizontalBar);
        verticalScrollbar?.onValueChanged.AddListener(onVerticalBar);
    }

    void Unlisten()
    {
        if (!listening) return;
        listening = false;
        if (onHorizontalBar is not null) horizontalScrollbar?.onValueChanged.RemoveListener(onHorizontalBar);
        if (onVerticalBar is not null) verticalScrollbar?.onValueChanged.RemoveListener(onVerticalBar);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Listen();
        barsStale = true;
    }

    internal override void EngineDisable()
    {
        Unlisten();
        // A drag cut off by disabling would otherwise still count as running after enabling and
        // hold back spring and coasting.
        dragging = false;
        velocityValue = Vector2.Zero;
        base.EngineDisable();
    }
}
