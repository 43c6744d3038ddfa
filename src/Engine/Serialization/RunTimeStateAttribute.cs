namespace Tarvel.Engine;

/// <summary>Marks a property of an engine component as run-time state that scene files neither write nor read.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class RunTimeStateAttribute : Attribute;
