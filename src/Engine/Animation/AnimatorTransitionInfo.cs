namespace Tarvel.Engine;

/// <summary>A transition in progress on an animator layer.</summary>
public readonly record struct AnimatorTransitionInfo(float normalizedTime, float duration, bool anyState);
