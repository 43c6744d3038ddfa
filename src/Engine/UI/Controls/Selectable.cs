/*
 * Keeps three input flags (pointer inside, pointer down, selected) and derives from them, and from
 * interactability, the one state a control shows. Event handlers change a flag and call Refresh,
 * which passes a new state to DoStateTransition for tinting or sprite swapping. Enabled controls
 * register in a shared static list, which FindSelectable searches for arrow key targets and
 * RefreshAll walks to pick up canvas group changes. EngineEnable and EngineDisable maintain that
 * list and reset the shown state.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Base of the interactive controls: interactable switch (also gated by canvas groups above), the state look
/// (colour tint of the target graphic, or sprite swap), pointer hover and press states, selection, and
/// keyboard navigation between controls.
/// </summary>
public class Selectable : UIBehaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>How a control shows its state.</summary>
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    /// <summary>A control's visible state.</summary>
    protected internal enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    /// <summary>
    /// Filled by EngineEnable and emptied by EngineDisable, so navigation does not find disabled
    /// controls.
    /// </summary>
    static readonly List<Selectable> all = new();

    [SerializeField] Navigation m_Navigation = Navigation.defaultNavigation;
    [SerializeField] Transition m_Transition = Transition.ColorTint;
    [SerializeField] ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] SpriteState m_SpriteState;
    [SerializeField] Graphic? m_TargetGraphic;
    [SerializeField] bool m_Interactable = true;

    bool pointerInside, pointerDown, hasSelection;
    /// <summary>
    /// The value -1 matches no state, so the first Refresh is not skipped as unchanged.
    /// </summary>
    SelectionState shown = (SelectionState)(-1);

    /// <summary>Enabled controls on active objects.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => all;

    public static int allSelectableCount => all.Count;

    public Navigation navigation { get => m_Navigation; set => m_Navigation = value; }

    public Transition transition { get => m_Transition; set { m_Transition = value; Refresh(true); } }

    public ColorBlock colors { get => m_Colors; set { m_Colors = value; Refresh(false); } }

    public SpriteState spriteState { get => m_SpriteState; set { m_SpriteState = value; Refresh(false); } }

    /// <summary>The graphic tinted or swapped to show the state.</summary>
    public Graphic? targetGraphic { get => m_TargetGraphic.IsAlive() ? m_TargetGraphic : null; set { m_TargetGraphic = value; Refresh(true); } }

    /// <summary>The target graphic as an image.</summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            // A control that can no longer be used gives up the selection, but leaves it alone if
            // another object holds it.
            if (!value && hasSelection && EventSystem.current?.currentSelectedObject == sceneObject) EventSystem.current.SetSelectedObject(null);
            Refresh(false);
        }
    }

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public virtual bool IsInteractable() => m_Interactable && GroupsAllow();

    /// <summary>The pointer is over the control.</summary>
    protected bool isPointerInside => pointerInside;

    protected bool isPointerDown => pointerDown;

    protected bool hasSelectionState => hasSelection;

    /// <summary>
    /// The order of the tests is the priority: a selected control under the pointer shows Selected,
    /// not Highlighted, and a disabled one shows Disabled even while pressed.
    /// </summary>
    protected internal SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsHighlighted() => IsActive() && IsInteractable() && pointerInside && !pointerDown && !hasSelection;

    public bool IsPressed() => IsActive() && IsInteractable() && pointerDown;

    /// <summary>
    /// Walks from this object up through its parents. The first enabled group that is not
    /// interactable refuses. A group with ignoreParentGroups ends the walk, but after the other
    /// components on the same object have been checked, so a second group there can still refuse.
    /// </summary>
    bool GroupsAllow()
    {
        if (!IsAttached) return true;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Makes this the selected control of the current event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // Does nothing while the event system is in the middle of changing the selection, which
        // avoids a nested change.
        if (es is null || es.alreadySelecting) return;
        es.SetSelectedObject(sceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && m_Navigation.mode != Navigation.Mode.None && EventSystem.current is { } es) es.SetSelectedObject(sceneObject, eventData);
        // Set even when the control is not interactable; currentSelectionState hides it as
        // Disabled, and Pressed appears if the control becomes interactable while held.
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Cleared without asking whether the control is interactable, so one disabled during a
        // press does not come back pressed.
        pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Refresh(false);
    }

    /// <summary>
    /// Finds the neighbour in the pressed direction and puts it in the event as the selected
    /// object. With no neighbour, or an inactive one, the event is left as it is.
    /// </summary>
    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is null || !next.IsActive()) return;
        eventData.selectedObject = next.sceneObject;
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(Navigation.Mode.Horizontal, m_Navigation.selectOnLeft, -Vector2.UnitX);

    public virtual Selectable? FindSelectableOnRight() => Find(Navigation.Mode.Horizontal, m_Navigation.selectOnRight, Vector2.UnitX);

    public virtual Selectable? FindSelectableOnUp() => Find(Navigation.Mode.Vertical, m_Navigation.selectOnUp, Vector2.UnitY);

    public virtual Selectable? FindSelectableOnDown() => Find(Navigation.Mode.Vertical, m_Navigation.selectOnDown, -Vector2.UnitY);

    /// <summary>
    /// Explicit returns the assigned target without searching, whether or not it is interactable.
    /// Otherwise the mode's bits decide: Automatic is 3 and contains both Horizontal (1) and
    /// Vertical (2), while None matches neither.
    /// </summary>
    Selectable? Find(Navigation.Mode axis, Selectable? explicitTarget, Vector2 dir)
    {
        if (m_Navigation.mode == Navigation.Mode.Explicit) return explicitTarget.IsAlive() ? explicitTarget : null;
        if ((m_Navigation.mode & axis) == 0) return null;
        return FindSelectable(dir);
    }

    /// <summary>The interactable control best placed in a screen direction from this one.</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        dir = Vector2.Normalize(dir);
        var here = RectTransformUtility.PivotToScreenPoint(rectTransform);
        Selectable? best = null, wrap = null;
        float bestScore = float.NegativeInfinity, wrapScore = float.NegativeInfinity;
        foreach (var s in all)
        {
            if (s == this || !s.IsInteractable() || s.m_Navigation.mode == Navigation.Mode.None || s.IsDestroyed) continue;
            var there = RectTransformUtility.PivotToScreenPoint(s.rectTransform);
            var v = there - here;
            float dot = Vector2.Dot(dir, v);
            if (dot <= 0f)
            {
                // Controls behind or exactly level do not count as ahead. With wrapAround the one
                // farthest behind is remembered, and it is returned if nothing lies ahead.
                if (!m_Navigation.wrapAround) continue;
                float far = -dot;
                if (far > wrapScore) { wrapScore = far; wrap = s; }
                continue;
            }
            // Dividing by the squared distance favours near controls and those straight ahead.
            // Going right, one at (100, 0) scores 100 / 10000 = 0.01 and beats one equally far at
            // (60, 80), which scores 0.006. The floor avoids division by zero.
            float score = dot / MathF.Max(1e-4f, v.LengthSquared());
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best ?? wrap;
    }

    /// <summary>Shows a state: the tint of the target graphic, or its sprite.</summary>
    protected internal virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!IsAttached || IsDestroyed) return;
        var c = state switch
        {
            SelectionState.Highlighted => m_Colors.highlightedColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Selected => m_Colors.selectedColor,
            SelectionState.Disabled => m_Colors.disabledColor,
            _ => m_Colors.normalColor,
        };
        var target = targetGraphic;
        // None and Animation change nothing here. For SpriteSwap the normal state clears the
        // override, so the image goes back to its own sprite.
        switch (m_Transition)
        {
            case Transition.ColorTint:
                target?.CrossFadeColor(c * m_Colors.colorMultiplier, instant ? 0f : m_Colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (target is Image img)
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => m_SpriteState.highlightedSprite,
                        SelectionState.Pressed => m_SpriteState.pressedSprite,
                        SelectionState.Selected => m_SpriteState.selectedSprite,
                        SelectionState.Disabled => m_SpriteState.disabledSprite,
                        _ => null,
                    };
                break;
        }
    }

    /// <summary>
    /// Skips an unchanged state, since RefreshAll comes through here before each drawing and would
    /// otherwise keep restarting the fade. An instant refresh is applied regardless, which is how a
    /// new target graphic or transition gets its look.
    /// </summary>
    void Refresh(bool instant)
    {
        if (!IsAttached || IsDestroyed || !isActiveAndEnabled) return;
        var s = currentSelectionState;
        if (s == shown && !instant) return;
        shown = s;
        DoStateTransition(s, instant);
    }

    /// <summary>Follows interactable changes of canvas groups above (run before each drawing).</summary>
    internal static void RefreshAll()
    {
        // The index loop allows a DoStateTransition override to enable or disable controls; a
        // foreach would throw when the list changed.
        for (int i = 0; i < all.Count; i++) all[i].Refresh(false);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        all.Add(this);
        shown = (SelectionState)(-1);
        // The object may already be selected in the event system from before this control was
        // enabled, so the flag is taken from there before the first Refresh.
        if (EventSystem.current?.currentSelectedObject == sceneObject) hasSelection = true;
        Refresh(true);
    }

    /// <summary>
    /// Calls DoStateTransition directly because Refresh ignores controls that are not active, and
    /// the graphic should not keep a pressed or selected look. The event system's own selection is
    /// not changed; EngineEnable reads it back.
    /// </summary>
    internal override void EngineDisable()
    {
        all.Remove(this);
        pointerInside = pointerDown = hasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
        shown = (SelectionState)(-1);
        base.EngineDisable();
    }

    internal static void ResetAll() => all.Clear();

    internal override void EngineAwake()
    {
        base.EngineAwake();
        // Without an assigned graphic, the one on the same object shows the state.
        if (!m_TargetGraphic.IsAlive()) m_TargetGraphic = GetComponent<Graphic>();
    }
}
