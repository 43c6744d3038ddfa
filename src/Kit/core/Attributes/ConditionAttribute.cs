namespace NimbrelFPSRuntime.Attributes;

/// <summary>Enabled or visible only under a condition.</summary>
public abstract class ConditionAttribute : PallixBaseAttribute;
