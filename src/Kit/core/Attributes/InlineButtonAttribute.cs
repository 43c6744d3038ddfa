/*
 * Keeps a name and the look of a button; Label starts as that name, and a named argument can
 * replace it because property setters run after the constructor.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class InlineButtonAttribute : PainterAttribute
{
    public readonly string name;

    public InlineButtonAttribute(string name)
    {
        this.name = name;
        Label = name;
    }

    public string Label { get; set; }

    public string Style { get; set; } = "Button";

    public float Width { get; set; } = -1f;
}
