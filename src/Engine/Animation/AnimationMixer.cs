namespace Tarvel.Engine;

/// <summary>
/// A hand-driven mix of clips on one hierarchy: one input per clip, each a player that never advances on its own.
/// The caller sets every input's weight and time, then calls <see cref="Evaluate"/>, which poses the hierarchy once
/// (a zero time step). Weights are not normalised: a total below 1 leaves the rest to the pose the hierarchy had when
/// the mixer was made. Made over an <see cref="Animator"/>, the mixer takes the animator over: its controller is
/// removed, root motion and events are switched off and it animates even when unseen; the root's own position and
/// rotation curves are then not applied. Missing clips are inputs that pose nothing. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationMixer
{
    readonly AnimationClip?[] clips;
    readonly float[] weights;
    readonly float[] times;
    readonly bool[] loops;
    PoseSampler? sampler;
    Animator? owner;
    bool destroyed;

    /// <summary>A mixer that drives <paramref name="animator"/>'s hierarchy with <paramref name="clips"/>, in input order.</summary>
    public AnimationMixer(Animator? animator, IReadOnlyList<AnimationClip?>? clips)
        : this(animator.IsAlive() ? animator.transform : null, clips, animator.IsAlive() ? animator : null) { }

    /// <summary>A mixer that drives the hierarchy under <paramref name="root"/> with <paramref name="clips"/>, in input order.</summary>
    public AnimationMixer(Transform? root, IReadOnlyList<AnimationClip?>? clips) : this(root, clips, null) { }

    AnimationMixer(Transform? root, IReadOnlyList<AnimationClip?>? clips, Animator? animator)
    {
        int n = clips?.Count ?? 0;
        this.clips = new AnimationClip?[n];
        weights = new float[n];
        times = new float[n];
        loops = new bool[n];
        for (int i = 0; i < n; i++)
        {
            this.clips[i] = clips![i];
            loops[i] = clips[i]?.isLooping ?? false;
        }
        name = root.IsAlive() ? root.sceneObject.name : "";
        if (animator.IsAlive())
        {
            owner = animator;
            animator.runtimeAnimatorController = null;
            animator.applyRootMotion = false;
            animator.fireEvents = false;
            animator.cullingMode = AnimatorCullingMode.AlwaysAnimate;
            animator.mixer = this;
            name = animator.sceneObject.name;
        }
        if (root.IsAlive())
        {
            sampler = new PoseSampler(root, animator, rootMotion: animator is not null);
            foreach (var c in this.clips) sampler.Bind(c);
        }
    }

    /// <summary>The mixer's name: that of the animated object.</summary>
    public string name { get; }

    public int inputCount => clips.Length;

    /// <summary>The clip of input <paramref name="index"/>, or null (also for an index out of range).</summary>
    public AnimationClip? GetClip(int index) => (uint)index < (uint)clips.Length && clips[index].IsAlive() ? clips[index] : null;

    public float GetInputWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    /// <summary>Sets the weight of input <paramref name="index"/> (indices out of range are ignored).</summary>
    public void SetInputWeight(int index, float weight)
    {
        if ((uint)index < (uint)weights.Length) weights[index] = float.IsFinite(weight) ? weight : 0f;
    }

    /// <summary>The time of input <paramref name="index"/>'s player, in seconds.</summary>
    public float GetTime(int index) => (uint)index < (uint)times.Length ? times[index] : 0f;

    /// <summary>Sets the time of input <paramref name="index"/>'s player, in seconds; a looping input wraps it, another clamps it to the clip.</summary>
    public void SetTime(int index, float seconds)
    {
        if ((uint)index < (uint)times.Length) times[index] = float.IsFinite(seconds) ? seconds : 0f;
    }

    public bool GetLooping(int index) => (uint)index < (uint)loops.Length && loops[index];

    /// <summary>Whether input <paramref name="index"/> wraps times past its clip's end (starts as the clip's own looping).</summary>
    public void SetLooping(int index, bool loop)
    {
        if ((uint)index < (uint)loops.Length) loops[index] = loop;
    }

    /// <summary>True until destroyed, while the animated hierarchy is alive.</summary>
    public bool IsValid() => !destroyed && sampler is not null && sampler.IsRootAlive;

    /// <summary>Poses the hierarchy now from the inputs' weights and times.</summary>
    public void Evaluate()
    {
        if (!IsValid()) return;
        var s = sampler!;
        s.BeginFrame();
        s.BeginLayer();
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            if (!(weights[i] > 0f) || !c.IsAlive()) continue;
            s.Add(c, c.WrapTime(times[i], loops[i]), weights[i]);
        }
        s.EndLayer();
        s.Apply();
    }

    /// <summary>Releases the mixer; later calls do nothing. Safe to call again.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        sampler = null;
        if (owner is not null && owner.mixer == this) owner.mixer = null;
        owner = null;
    }
}
