/*
 * Marks its target as a label attribute by presence alone, without settings.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class HideLabelAttribute : PropertyLabelAttribute;
