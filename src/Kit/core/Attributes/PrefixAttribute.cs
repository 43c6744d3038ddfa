/*
 * Keeps a label and the name of its style; beforeProperty stays false unless the two-argument
 * constructor sets it.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class PrefixAttribute : PainterAttribute
{
    public readonly string label;
    public readonly bool beforeProperty;

    public PrefixAttribute(string label) => this.label = label;

    public PrefixAttribute(string label, bool beforeProperty) : this(label) => this.beforeProperty = beforeProperty;

    public string Style { get; set; } = "Label";
}
