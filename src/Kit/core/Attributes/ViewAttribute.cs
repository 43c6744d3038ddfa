namespace NimbrelFPSRuntime.Attributes;

/// <summary>Replacement field views.</summary>
public abstract class ViewAttribute : PallixBaseAttribute;
