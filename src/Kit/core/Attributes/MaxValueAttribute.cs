namespace NimbrelFPSRuntime.Attributes;

public sealed class MaxValueAttribute : ValidatorAttribute
{
    public readonly float value;
    public readonly string? property;

    public MaxValueAttribute(float value) => this.value = value;

    /// <summary>The limit is read from another member; the stored value is 100.</summary>
    public MaxValueAttribute(string property)
    {
        this.property = property;
        value = 100f;
    }
}
