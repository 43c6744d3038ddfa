namespace Tarvel.Engine;

/// <summary>
/// A rule that shapes when an action starts, performs and cancels (<see cref="HoldInteraction"/>,
/// <see cref="PressInteraction"/>). An action without one follows its <see cref="InputActionType"/>.
/// </summary>
public interface IInputInteraction
{
    /// <summary>Actuation at or above which the control counts as pressed.</summary>
    float pressPoint { get; }
}
