namespace NimbrelFPSRuntime.Attributes;

public sealed class MinValueAttribute : ValidatorAttribute
{
    public readonly float value;
    public readonly string? property;

    public MinValueAttribute(float value) => this.value = value;

    /// <summary>The limit is read from another member; the stored value is 0.</summary>
    public MinValueAttribute(string property)
    {
        this.property = property;
        value = 0f;
    }
}
