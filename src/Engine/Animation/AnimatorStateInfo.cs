namespace Tarvel.Engine;

/// <summary>What an animator layer is playing: the state's hashes, its normalised time and its length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorControllerState state, float normalizedTime, float length, float speed, float speedMultiplier)
    {
        fullPathHash = state.fullPathHash;
        shortNameHash = state.nameHash;
        tagHash = state.tagHash;
        loop = state.loop;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Hash of "Layer.State" (with any sub-machine path between).</summary>
    public int fullPathHash { get; }

    /// <summary>Hash of the state's own name.</summary>
    public int shortNameHash { get; }

    public int tagHash { get; }

    /// <summary>Time in cycles of the state: its integer part counts completed loops; it goes on growing past 1 when not looping.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one cycle of the state.</summary>
    public float length { get; }

    /// <summary>The state's own speed.</summary>
    public float speed { get; }

    /// <summary>The factor from the state's speed parameter (1 without one).</summary>
    public float speedMultiplier { get; }

    public bool loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's short name or full path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == fullPathHash || h == shortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
