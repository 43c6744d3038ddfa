/*
 * Keeps one label width exactly as given, with no range check.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class LabelWidthAttribute(float width) : PainterAttribute
{
    public readonly float width = width;
}
