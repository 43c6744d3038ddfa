/*
 * Keeps the label text it is given in a read-only field.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class LabelAttribute(string name) : PropertyLabelAttribute
{
    public readonly string name = name;
}
