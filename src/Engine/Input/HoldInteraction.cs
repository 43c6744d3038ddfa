namespace Tarvel.Engine;

/// <summary>
/// Started when pressed, performed once the press has lasted <see cref="duration"/> seconds (unscaled time),
/// cancelled when released, before or after performing.
/// </summary>
public sealed class HoldInteraction : IInputInteraction
{
    /// <summary>Hold time used when <see cref="duration"/> is 0 or less.</summary>
    public const float defaultDuration = 0.4f;

    /// <summary>Seconds the press must last; 0 means <see cref="defaultDuration"/>. Kept as authored.</summary>
    public float duration;

    /// <summary>Actuation that counts as pressed; 0 or less means 0.5.</summary>
    public float pressPoint;

    float IInputInteraction.pressPoint => pressPoint > 0f ? pressPoint : 0.5f;

    /// <summary>The hold time in force.</summary>
    public float effectiveDuration => duration > 0f ? duration : defaultDuration;

    public override string ToString() => $"Hold(duration={duration.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
}
