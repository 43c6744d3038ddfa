/*
 * Carries the group name as a layout attribute, fixed at construction.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class GroupAttribute(string name) : LayoutAttribute
{
    public readonly string name = name;
}
