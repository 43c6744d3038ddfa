/*
 * Keeps preview options: a height of 150 unless set, with expansion off by default.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ObjectPreviewAttribute : PainterAttribute
{
    public float Height { get; set; } = 150f;

    public bool Expandable { get; set; }
}
