/*
 * Sizes of a message box, numbered upward from Inline at 0; the NotEmpty and NotNull attributes
 * start at Small.
 */
namespace NimbrelFPSRuntime.Attributes;

public enum MessageBoxSize
{
    Inline = 0,
    Small = 1,
    Medium = 2,
    Big = 3,
}
