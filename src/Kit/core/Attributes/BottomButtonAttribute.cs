/*
 * Describes a button by a fixed name and settable label, group, style and height.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class BottomButtonAttribute : PainterAttribute
{
    public readonly string name;

    public BottomButtonAttribute(string name)
    {
        this.name = name;
        // Named arguments are applied after the constructor, so Label = "Go" replaces this copy of
        // the name.
        Label = name;
    }

    public string Label { get; set; }

    public string? Group { get; set; }

    public string Style { get; set; } = "Button";

    public float Height { get; set; } = 20f;
}
