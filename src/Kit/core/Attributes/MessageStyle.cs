/*
 * Severity of a message; Info is 0, so it is also the enum's default value.
 */
namespace NimbrelFPSRuntime.Attributes;

public enum MessageStyle
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
