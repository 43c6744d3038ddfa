/*
 * Keeps an amount of space: 15 from the parameterless constructor, otherwise the value given, zero
 * included.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class PropertySpaceAttribute : PainterAttribute
{
    public readonly float space = 15f;

    public PropertySpaceAttribute() { }

    public PropertySpaceAttribute(float space) => this.space = space;
}
