/*
 * Holds three optional strings for a custom view, each null until a named argument sets it.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class CustomViewAttribute : ViewAttribute
{
    public string? ViewInitialization { get; set; }

    public string? ViewGUI { get; set; }

    public string? ViewHeight { get; set; }
}
