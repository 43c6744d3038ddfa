using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// A manual clip mixer over one animated model: callers set every input's weight and phase each frame, then
/// <see cref="Evaluate"/>. Missing clips or a model without clips leave the model as it is.
/// </summary>
public sealed class DockPoseMixer
{
    public readonly AnimationClip?[] clips;
    readonly AnimationMixer? mixer;

    public DockPoseMixer(Transform? model, AnimationClip?[] clips)
    {
        this.clips = clips;
        bool any = false;
        foreach (var c in clips) any |= c.IsAlive();
        if (model.IsAlive() && any) mixer = new AnimationMixer(model, clips);
    }

    /// <summary>Drives actual clips: false when there is nothing to evaluate.</summary>
    public bool Live => mixer is not null && mixer.IsValid();

    /// <summary>Input <paramref name="index"/> at <paramref name="weight"/>, its clip at <paramref name="phase"/> of its length.</summary>
    public void Set(int index, float weight, float phase, bool loop)
    {
        if (mixer is null || (uint)index >= (uint)clips.Length) return;
        if (loop) phase -= MathF.Floor(phase);
        phase = Math.Clamp(phase, 0f, 1f);
        mixer.SetInputWeight(index, weight);
        var clip = clips[index];
        mixer.SetTime(index, clip.IsAlive() ? phase * clip!.length : 0f);
    }

    public void Evaluate()
    {
        if (Live) mixer!.Evaluate();
    }

    public void Dispose()
    {
        if (Live) mixer!.Destroy();
    }
}
