namespace Tarvel;

/// <summary>Runner ownership. Until unlocks are built every runner is owned.</summary>
public static class DockVault
{
    /// <summary>The runner itself when owned, else runner 0.</summary>
    public static int Usable(int crew) => crew;
}
