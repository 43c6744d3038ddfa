/*
 * Keeps a group name and a title as two separate texts.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class TabGroupAttribute(string name, string title) : LayoutAttribute
{
    public readonly string name = name;
    public readonly string title = title;
}
