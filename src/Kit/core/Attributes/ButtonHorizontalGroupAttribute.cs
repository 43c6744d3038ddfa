/*
 * Carries a group name that is fixed when the attribute is constructed.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ButtonHorizontalGroupAttribute(string name) : PallixBaseAttribute
{
    public readonly string name = name;
}
