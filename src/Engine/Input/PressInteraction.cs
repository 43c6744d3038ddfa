namespace Tarvel.Engine;

/// <summary>Turns any control into a button with an explicit press and release rule.</summary>
public sealed class PressInteraction : IInputInteraction
{
    public PressBehavior behavior;

    /// <summary>Actuation that counts as pressed; 0 or less means 0.5.</summary>
    public float pressPoint;

    float IInputInteraction.pressPoint => pressPoint > 0f ? pressPoint : 0.5f;

    public override string ToString() => $"Press(behavior={(int)behavior})";
}
