/*
 * Pairs a property name with a default string, both fixed at construction.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class DefaultStringAttribute(string property, string defaultValue) : PallixBaseAttribute
{
    public string Property { get; } = property;

    public string DefaultValue { get; } = defaultValue;
}
