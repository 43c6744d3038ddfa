/*
 * Keeps a callback as a name in text; nothing here resolves or calls it.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class OnChangeCallbackAttribute(string callback) : PallixBaseAttribute
{
    public readonly string callback = callback;
}
