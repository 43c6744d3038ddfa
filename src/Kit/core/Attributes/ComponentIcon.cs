/*
 * Carries an icon name just as given, without checking or looking it up.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ComponentIcon(string name) : PallixBaseAttribute
{
    public readonly string name = name;
}
