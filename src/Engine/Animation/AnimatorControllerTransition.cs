namespace Tarvel.Engine;

/// <summary>
/// A transition to <see cref="destinationState"/>: it fires when every condition holds and, with an exit time, once
/// the source state's normalised time passes <see cref="exitTime"/> (each cycle for a looping state); it then
/// cross-fades over <see cref="duration"/> (seconds, or a fraction of the source state's length) into the destination
/// started at <see cref="offset"/> (a fraction of its length). Triggers among its conditions are consumed.
/// </summary>
public sealed class AnimatorControllerTransition
{
    readonly List<AnimatorCondition> conditionList = new();

    internal AnimatorControllerTransition(AnimatorControllerState destination, bool isAnyState)
    {
        destinationState = destination;
        this.isAnyState = isAnyState;
    }

    public AnimatorControllerState destinationState { get; }

    /// <summary>True for a transition from any state.</summary>
    public bool isAnyState { get; }

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Whether <see cref="duration"/> is in seconds (else a fraction of the source state's length).</summary>
    public bool hasFixedDuration { get; set; } = true;

    public float duration { get; set; } = 0.25f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public void AddCondition(AnimatorConditionMode mode, float threshold, string parameter) =>
        conditionList.Add(new AnimatorCondition(mode, threshold, parameter ?? ""));
}
