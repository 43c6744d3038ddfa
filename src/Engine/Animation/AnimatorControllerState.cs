namespace Tarvel.Engine;

/// <summary>A state of an animator layer: a clip or a fixed length, its speed, looping, tag, transitions and behaviours.</summary>
public sealed class AnimatorControllerState
{
    readonly AnimatorControllerLayer layer;
    readonly List<AnimatorControllerTransition> transitionList = new();
    internal readonly List<StateMachineBehaviour> behaviourList = new();
    AnimationClip? motion;
    float fixedLength = 1f;
    string tagName = "";
    string speedName = "";

    internal AnimatorControllerState(AnimatorControllerLayer layer, string name, AnimationClip? clip, string machinePath, int index)
    {
        this.layer = layer;
        this.name = name;
        this.machinePath = machinePath;
        this.index = index;
        motion = clip;
        loop = clip?.isLooping ?? false;
        nameHash = Animator.StringToHash(name);
        fullPath = machinePath.Length == 0 ? $"{layer.name}.{name}" : $"{layer.name}.{machinePath}.{name}";
        fullPathHash = Animator.StringToHash(fullPath);
    }

    internal readonly int index;

    public string name { get; }

    /// <summary>"Layer.State", or "Layer.Machine.Sub.State" inside sub-state machines.</summary>
    public string fullPath { get; }

    public int nameHash { get; }

    public int fullPathHash { get; }

    /// <summary>The sub-state machine path inside the layer ("" for the layer's own machine).</summary>
    public string machinePath { get; }

    /// <summary>The clip the state plays, or null for a state that only keeps time.</summary>
    public AnimationClip? clip
    {
        get => motion;
        set => motion = value;
    }

    /// <summary>Seconds of one cycle when the state has no clip (or an empty one); 1 by default.</summary>
    public float length
    {
        get => fixedLength;
        set { if (float.IsFinite(value) && value > 0f) fixedLength = value; }
    }

    /// <summary>Seconds of one cycle as played: the clip's length when it has one, else <see cref="length"/>.</summary>
    public float cycleLength => motion.IsAlive() && motion.length > 0f ? motion.length : fixedLength;

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/> ("" for none).</summary>
    public string speedParameter
    {
        get => speedName;
        set
        {
            speedName = value ?? "";
            speedParameterHash = speedName.Length == 0 ? 0 : Animator.StringToHash(speedName);
        }
    }

    internal int speedParameterHash { get; private set; }

    /// <summary>Whether the state starts over at the end of each cycle (set from the clip when added).</summary>
    public bool loop { get; set; }

    public string tag
    {
        get => tagName;
        set
        {
            tagName = value ?? "";
            tagHash = Animator.StringToHash(tagName);
        }
    }

    public int tagHash { get; private set; } = Animator.StringToHash("");

    public IReadOnlyList<AnimatorControllerTransition> transitions => transitionList;

    public IReadOnlyList<StateMachineBehaviour> behaviours => behaviourList;

    public AnimatorControllerTransition AddTransition(AnimatorControllerState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorControllerTransition(destination, isAnyState: false);
        transitionList.Add(t);
        return t;
    }

    /// <summary>Attaches a new <typeparamref name="T"/> and returns it (each animator works on its own copy).</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        AddStateMachineBehaviour(b);
        return b;
    }

    public void AddStateMachineBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviourList.Add(behaviour);
        layer.Touch();
    }

    public override string ToString() => fullPath;
}
