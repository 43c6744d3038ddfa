/*
 * Keeps a lower and an upper bound as given; nothing here clamps a value.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class VisualClampAttribute(float minValue, float maxValue) : ViewAttribute
{
    public readonly float minValue = minValue;
    public readonly float maxValue = maxValue;
}
