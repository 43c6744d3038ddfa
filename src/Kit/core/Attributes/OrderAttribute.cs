/*
 * Keeps an integer priority and does no sorting itself.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class OrderAttribute(int priority) : PainterAttribute
{
    public readonly int priority = priority;
}
