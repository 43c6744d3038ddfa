namespace NimbrelFPSRuntime.CoreModules;

/// <summary>The animator's name hash: FNV-1a 32-bit over the UTF-16 code units, with 0 kept for "not computed".</summary>
internal static class NameHash
{
    internal static int Of(string? text)
    {
        uint h = 2166136261u;
        if (text is not null)
        {
            foreach (char c in text)
            {
                h ^= c;
                h *= 16777619u;
            }
        }
        return h == 0u ? 1 : unchecked((int)h);
    }
}
