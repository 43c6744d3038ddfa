namespace Tarvel.Engine;

/// <summary>How baked and real-time shadows mix (recorded).</summary>
public enum ShadowmaskMode
{
    Shadowmask = 0,
    DistanceShadowmask = 1,
}
