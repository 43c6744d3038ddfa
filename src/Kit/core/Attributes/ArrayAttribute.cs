/*
 * Holds the label texts for an array's elements and count, with defaults that named arguments can
 * replace.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ArrayAttribute : ViewAttribute
{
    /// <summary>
    /// Not an interpolated string: {niceIndex} stays in the text literally.
    /// </summary>
    public const string DefaultElementLabelFormat = "Element {niceIndex}";
    public const string DefaultCountLabelFormat = "{count} Elements";

    public string ElementLabel { get; set; } = DefaultElementLabelFormat;

    public string CountLabel { get; set; } = DefaultCountLabelFormat;

    public string? GetElementLabelCallback { get; set; }
}
