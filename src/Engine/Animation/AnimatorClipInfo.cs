namespace Tarvel.Engine;

/// <summary>A clip that contributes to a pose, with its blend weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip? clip, float weight);
