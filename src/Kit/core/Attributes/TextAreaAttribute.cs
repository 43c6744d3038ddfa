/*
 * Has no settings, so applying it is all a field needs to do.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class TextAreaAttribute : ViewAttribute;
