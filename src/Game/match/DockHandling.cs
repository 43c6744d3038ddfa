namespace Tarvel;

/// <summary>How the first-person weapon model reacts to shots and reloads.</summary>
public readonly record struct DockHandling(float recovery, float sideKick, float setback, float muzzleRise, float reloadRoll);
