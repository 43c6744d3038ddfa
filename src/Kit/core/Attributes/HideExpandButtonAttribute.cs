/*
 * Marks its target as a view attribute by presence alone, without settings.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class HideExpandButtonAttribute : ViewAttribute;
