/*
 * Keeps the two slider limits in the order given, without comparing them.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class MinMaxSliderAttribute(float min, float max) : ViewAttribute
{
    public readonly float min = min;
    public readonly float max = max;
}
