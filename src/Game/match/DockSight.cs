namespace Tarvel;

/// <summary>A weapon's sight, which selects the optic and its reticle.</summary>
public enum DockSight
{
    MiniDot = 0,
    ReflexRing = 1,
    OpenBead = 2,
    Chevron = 3,
    Holo = 4,
    Scope = 5,
}
