namespace NimbrelFPSRuntime.Attributes;

/// <summary>Decorations drawn around a field.</summary>
public abstract class PainterAttribute : PallixBaseAttribute;
