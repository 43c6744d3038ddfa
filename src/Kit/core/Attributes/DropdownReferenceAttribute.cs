/*
 * Carries one switch, FoldoutToggle, which is on unless set to false.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class DropdownReferenceAttribute : ViewAttribute
{
    public bool FoldoutToggle { get; set; } = true;
}
