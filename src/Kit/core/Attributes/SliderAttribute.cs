/*
 * Keeps the two limits of a slider, each given as a number or as a property name, with one
 * constructor for each of the four mixes. A limit given by name leaves its number at 0, so test
 * the name for null before using the number.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class SliderAttribute : ViewAttribute
{
    public readonly float minValue;
    public readonly float maxValue;
    public readonly string? minProperty;
    public readonly string? maxProperty;

    public SliderAttribute(float minValue, float maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
    }

    public SliderAttribute(string minProperty, string maxProperty)
    {
        this.minProperty = minProperty;
        this.maxProperty = maxProperty;
    }

    /// <summary>
    /// For ("lowest", 10f), minProperty is "lowest" and maxValue is 10, while minValue stays 0 and
    /// maxProperty null.
    /// </summary>
    public SliderAttribute(string minProperty, float maxValue)
    {
        this.minProperty = minProperty;
        this.maxValue = maxValue;
    }

    public SliderAttribute(float minValue, string maxProperty)
    {
        this.minValue = minValue;
        this.maxProperty = maxProperty;
    }
}
