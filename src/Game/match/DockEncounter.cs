using Tarvel.Engine;

namespace Tarvel;

/// <summary>A weapon's presentation made outside the code: models and sounds. Any field may be missing.</summary>
public sealed class DockEncounter : DataAsset
{
    /// <summary>The first-person weapon model.</summary>
    public SceneObject? rifle;

    /// <summary>The skeleton that plays the stride clips.</summary>
    public SceneObject? strideSkeleton;

    /// <summary>The weapon held in third person.</summary>
    public SceneObject? held;

    /// <summary>The first-person skin, preferred over <see cref="rifle"/> when skins are on.</summary>
    public SceneObject? skin;

    /// <summary>First-person poses; <see cref="shot"/> also gives the length of the bolt cycle.</summary>
    public AnimationClip? idle, move, run, aimedIdle, shot;

    /// <summary>The first-person reload, whole or in three parts.</summary>
    public AnimationClip? reload, reloadStart, reloadEnd;

    /// <summary>The stride clips of the locomotion sampler.</summary>
    public AnimationClip[] strides = [];

    /// <summary>The shot report: a computer-controlled fighter's distant shot, the player's fall-back shot sound.</summary>
    public AudioClip? rifleReport;

    /// <summary>The sounds of the cues "open" and "close".</summary>
    public AudioClip? release, insert;

    public AudioClip[] metalSteps = [], concreteSteps = [];

    public AudioClip[] metalHits = [], wallHits = [];

    /// <summary>The carbine's presentation, "DockEncounter" among the resources.</summary>
    public static DockEncounter? Load() => Assets.Load<DockEncounter>("DockEncounter");
}
