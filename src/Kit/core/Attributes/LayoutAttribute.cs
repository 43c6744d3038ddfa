namespace NimbrelFPSRuntime.Attributes;

/// <summary>Grouping of fields.</summary>
public abstract class LayoutAttribute : PallixBaseAttribute;
