namespace Tarvel.Engine;

/// <summary>One test of a transition: a parameter by name, a mode and a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
{
    /// <summary>The hash of <see cref="parameter"/>.</summary>
    public int parameterHash { get; } = Animator.StringToHash(parameter);
}
