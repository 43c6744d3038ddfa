/*
 * A bare marker in the view family, with nothing to configure.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ToggleLeftAttribute : ViewAttribute;
