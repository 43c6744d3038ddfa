namespace Tarvel.Engine;

/// <summary>
/// A call written into a clip: at <see cref="time"/> the behaviours on the animated object that have a method named
/// <see cref="functionName"/> get it, with the parameter the method takes (none, a float, an int, a string, an
/// engine object or the event itself).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float time;

    /// <summary>The method to call on the receiving behaviours.</summary>
    public string functionName = "";

    public float floatParameter;

    public int intParameter;

    public string stringParameter = "";

    /// <summary>An engine object (a sound clip, say) handed to methods that take one.</summary>
    public EngineObject? objectReferenceParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }

    /// <summary>While delivered: the clip that fired it and that clip's blend weight.</summary>
    public AnimatorClipInfo animatorClipInfo { get; internal set; }

    /// <summary>While delivered by a legacy <see cref="Animation"/>: the state that played the clip.</summary>
    public AnimationState? animationState { get; internal set; }

    /// <summary>True while delivered by an <see cref="Animator"/>.</summary>
    public bool isFiredByAnimator { get; internal set; }

    /// <summary>True while delivered by a legacy <see cref="Animation"/>.</summary>
    public bool isFiredByLegacy => animationState is not null;

    internal void CopyFrom(AnimationEvent e)
    {
        time = e.time;
        functionName = e.functionName;
        floatParameter = e.floatParameter;
        intParameter = e.intParameter;
        stringParameter = e.stringParameter;
        objectReferenceParameter = e.objectReferenceParameter;
    }

    internal AnimationEvent Copy()
    {
        var c = new AnimationEvent();
        c.CopyFrom(this);
        return c;
    }
}
