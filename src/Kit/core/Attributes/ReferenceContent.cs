/*
 * Keeps a name and a path as text, plus a Hided flag that starts false.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ReferenceContent(string name, string path) : PallixBaseAttribute
{
    public readonly string name = name;
    public readonly string path = path;

    public bool Hided { get; set; }
}
