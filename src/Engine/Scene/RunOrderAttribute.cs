namespace Tarvel.Engine;

/// <summary>Places a behaviour type earlier (negative) or later (positive) than creation order in every pass.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
