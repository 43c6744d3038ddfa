namespace Tarvel.Engine;

/// <summary>Where an action stands.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
