/*
 * Turns a left click or a submit into one call of the click event while the control is active and
 * interactable. A submit has no pointer press to show, so it also sets the pressed look, and a
 * routine restores the current state after the fade time.
 */
using System.Collections;

namespace Tarvel.Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> when clicked with the left button or submitted with Enter.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The click event.</summary>
    [Serializable]
    public class ButtonClickedEvent : UIEvent;

    [SerializeField] ButtonClickedEvent m_OnClick = new();
    Routine? flash;

    public ButtonClickedEvent onClick { get => m_OnClick; set => m_OnClick = value ?? new ButtonClickedEvent(); }

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        m_OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Tested again because a listener run by Press may have disabled the control.
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        // Stops an earlier flash, which would otherwise end this one too soon.
        if (flash is not null) StopRoutine(flash);
        flash = StartRoutine(FinishFlash());
    }

    IEnumerator FinishFlash()
    {
        // Unscaled, so the flash also ends while timeScale is 0.
        float until = Time.unscaledTime + colors.fadeDuration;
        while (Time.unscaledTime < until) yield return null;
        DoStateTransition(currentSelectionState, false);
        flash = null;
    }
}
