namespace Tarvel;

/// <summary>
/// The steps of one reload: a single magazine change lasting the weapon's nominal reload time. Without shell clips
/// in the presentation there are no per-shell cues, so the magazine fills when the sequence ends.
/// </summary>
public sealed class DockReload
{
    public readonly int missing;

    /// <summary>Length of the whole reload in seconds.</summary>
    public float Duration { get; }

    public DockReload(DockEncounter? kit, int missing, float nominal)
    {
        _ = kit;
        this.missing = missing;
        Duration = MathF.Max(0.05f, nominal);
    }

    /// <summary>Plays the cues whose time has come; none without reload clips.</summary>
    public void Advance(PierPlayer player, float elapsed)
    {
        _ = player;
        _ = elapsed;
    }
}
