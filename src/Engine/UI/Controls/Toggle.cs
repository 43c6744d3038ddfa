/*
 * Holds an on-off state that clicks, submits and code change through one private Set, which asks
 * the group for permission, stores the state, has the group switch the others off, fades the
 * graphic and raises the event. Membership in the group follows enabling and disabling, so a
 * disabled toggle changes freely and is not counted by the group.
 */
namespace Tarvel.Engine.UI;

/// <summary>An on-off control: a click or Enter flips <see cref="isOn"/>, whose check graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    /// <summary>The value-changed event.</summary>
    [Serializable]
    public class ToggleEvent : UIEvent<bool>;

    [SerializeField] ToggleTransition m_ToggleTransition = ToggleTransition.Fade;
    [SerializeField] Graphic? m_Graphic;
    [SerializeField] ToggleGroup? m_Group;
    [SerializeField] bool m_IsOn = true;
    [SerializeField] ToggleEvent m_OnValueChanged = new();

    public ToggleTransition toggleTransition { get => m_ToggleTransition; set => m_ToggleTransition = value; }

    /// <summary>The check mark shown while on.</summary>
    public Graphic? graphic { get => m_Graphic.IsAlive() ? m_Graphic : null; set { m_Graphic = value; Show(true); } }

    public ToggleEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value ?? new ToggleEvent(); }

    public ToggleGroup? group
    {
        get => m_Group.IsAlive() ? m_Group : null;
        set
        {
            // The old group must be left before m_Group changes, since the getter reads that
            // field. An inactive toggle joins the new group later, in EngineEnable.
            group?.UnregisterToggle(this);
            m_Group = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (m_IsOn) value.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        var g = group;
        // Refuses to switch off the last toggle that is on, unless the group allows it.
        if (g is not null && isActiveAndEnabled && !value && !g.allowSwitchOff && !g.AnyTogglesOnBesides(this)) return;
        // Must be stored before the group is notified. When B goes on while A is on, A's own Set
        // looks for another toggle that is on and would refuse to go off if B were not yet marked.
        // A's listeners therefore run before B's.
        m_IsOn = value;
        if (g is not null && isActiveAndEnabled && value) g.NotifyToggleOn(this, sendCallback);
        Show(m_ToggleTransition == ToggleTransition.None);
        if (sendCallback) m_OnValueChanged.Invoke(m_IsOn);
    }

    void Show(bool instant)
    {
        var g = graphic;
        if (g is null) return;
        g.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    internal override void EngineEnable()
    {
        base.EngineEnable();
        group?.RegisterToggle(this);
        // If several toggles start on, the one enabled last stays on and the earlier ones are
        // switched off with their events.
        if (m_IsOn) group?.NotifyToggleOn(this);
        Show(true);
    }

    internal override void EngineDisable()
    {
        group?.UnregisterToggle(this);
        base.EngineDisable();
    }
}
