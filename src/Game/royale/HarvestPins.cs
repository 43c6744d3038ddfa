using Tarvel.Engine;

namespace Tarvel;

/// <summary>Attachment charms on harvest weapons.</summary>
public static class HarvestPins
{
    /// <summary>Lens, flux chip and signature module of weapon slot <paramref name="w"/> as bits 0, 1 and 2.</summary>
    public static int Flags(int masks, int w)
    {
        if (w is < 0 or > 25) return 0;
        return ((masks >> w) & 1) | (((masks >> (w + 6)) & 1) << 1) | (((masks >> (w + 12)) & 1) << 2);
    }

    /// <summary>Mounts the charms that <paramref name="flags"/> selects; until they are built none are made.</summary>
    public static Transform? Mount(Transform skin, int w, int flags) => null;
}
