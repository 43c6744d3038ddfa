namespace NimbrelFPSRuntime.Attributes;

/// <summary>Control of a field's label.</summary>
public abstract class PropertyLabelAttribute : PallixBaseAttribute;
