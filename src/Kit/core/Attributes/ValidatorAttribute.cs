namespace NimbrelFPSRuntime.Attributes;

/// <summary>Checks shown as messages.</summary>
public abstract class ValidatorAttribute : PallixBaseAttribute;
