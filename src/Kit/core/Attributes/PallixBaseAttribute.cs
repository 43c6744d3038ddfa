namespace NimbrelFPSRuntime.Attributes;

/// <summary>Base of the kit's editor attributes; at run time an attribute only keeps its options.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = true, Inherited = true)]
public abstract class PallixBaseAttribute : Attribute;
