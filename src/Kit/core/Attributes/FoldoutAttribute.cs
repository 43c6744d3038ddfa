/*
 * Carries a required foldout name and an optional style, null unless set.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class FoldoutAttribute(string name) : LayoutAttribute
{
    public readonly string name = name;

    public string? Style { get; set; }
}
