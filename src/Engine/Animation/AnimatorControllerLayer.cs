namespace Tarvel.Engine;

/// <summary>A layer of an animator controller: its states and any-state transitions, weight, blending and IK pass.</summary>
public sealed class AnimatorControllerLayer
{
    readonly RuntimeAnimatorController owner;
    readonly List<AnimatorControllerState> stateList = new();
    readonly List<AnimatorControllerTransition> anyList = new();
    internal readonly List<(string path, StateMachineBehaviour behaviour)> machineBehaviours = new();
    AnimatorControllerState? entry;

    internal AnimatorControllerLayer(RuntimeAnimatorController owner, string name)
    {
        this.owner = owner;
        this.name = name;
    }

    public string name { get; }

    /// <summary>Weight the layer starts with on each animator (the base layer is always 1).</summary>
    public float defaultWeight { get; set; }

    public AnimatorLayerBlendingMode blendingMode { get; set; }

    /// <summary>Run the IK pass (<c>OnAnimatorIK</c>) for this layer after the pose is evaluated.</summary>
    public bool iKPass { get; set; }

    public IReadOnlyList<AnimatorControllerState> states => stateList;

    /// <summary>Transitions that may leave any state of the layer; checked before the current state's own.</summary>
    public IReadOnlyList<AnimatorControllerTransition> anyStateTransitions => anyList;

    /// <summary>The state the layer starts in: as set, else the first state added.</summary>
    public AnimatorControllerState? defaultState
    {
        get => entry ?? (stateList.Count > 0 ? stateList[0] : null);
        set
        {
            if (value is null || stateList.Contains(value)) entry = value;
        }
    }

    /// <summary>
    /// Adds a state named <paramref name="name"/> playing <paramref name="clip"/> (or lasting its fixed
    /// <see cref="AnimatorControllerState.length"/> without one), inside the sub-state machine path
    /// <paramref name="machinePath"/> ("" for the layer's own machine, "Zoom.Zoom Locomotion" for nested ones).
    /// </summary>
    public AnimatorControllerState AddState(string name, AnimationClip? clip = null, string machinePath = "")
    {
        var s = new AnimatorControllerState(this, name ?? "", clip, machinePath ?? "", stateList.Count);
        stateList.Add(s);
        owner.Touch();
        return s;
    }

    public AnimatorControllerTransition AddAnyStateTransition(AnimatorControllerState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorControllerTransition(destination, isAnyState: true);
        anyList.Add(t);
        return t;
    }

    /// <summary>Attaches <paramref name="behaviour"/> to the sub-state machine at <paramref name="machinePath"/> ("" for the layer's own).</summary>
    public void AddStateMachineBehaviour(StateMachineBehaviour behaviour, string machinePath = "")
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        machineBehaviours.Add((machinePath ?? "", behaviour));
        owner.Touch();
    }

    /// <summary>The state whose short name or full path hashes to <paramref name="hash"/>; the first such, or null.</summary>
    public AnimatorControllerState? FindState(int hash)
    {
        foreach (var s in stateList)
            if (s.fullPathHash == hash) return s;
        foreach (var s in stateList)
            if (s.nameHash == hash) return s;
        return null;
    }

    internal void Touch() => owner.Touch();
}
