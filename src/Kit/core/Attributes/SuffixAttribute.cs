/*
 * Keeps a label with two style flags; muted comes from the constructor, ItalicText from a named
 * argument, and both default to false.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class SuffixAttribute : PainterAttribute
{
    public readonly string label;
    public readonly bool muted;

    public SuffixAttribute(string label) => this.label = label;

    public SuffixAttribute(string label, bool muted) : this(label) => this.muted = muted;

    public bool ItalicText { get; set; }
}
