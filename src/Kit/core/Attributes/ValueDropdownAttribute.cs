namespace NimbrelFPSRuntime.Attributes;

public sealed class ValueDropdownAttribute(string ienumerable) : ViewAttribute
{
    /// <summary>Name of the member that lists the values.</summary>
    public readonly string ienumerable = ienumerable;
}
