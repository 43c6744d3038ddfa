namespace Tarvel;

/// <summary>Damage fall-off with distance, the head-shot multiplier and the spread of a weapon.</summary>
public readonly record struct DockReach(float head, float full, float fade, float floor, float hip, float sighted);
