/*
 * Tests AnimationMixer, which blends clips onto one rig with weights and times set by hand. Slide
 * makes clips that hold a constant arm x and yaw, so a blend can be worked out without regard to
 * time. The tests set weights or times by input index and then call Evaluate, which writes the
 * pose; no host step is taken. They cover mixers over a bare transform, one that takes over an
 * Animator, and ones whose target is missing or destroyed.
 */
using System.Numerics;
using static Tarvel.Engine.Tests.Animation.AnimFixture;

namespace Tarvel.Engine.Tests.Animation;

public sealed class MixerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static AnimationClip Slide(string name, float x, float yaw)
    {
        var clip = Hold(name, "Arm", "localPosition.x", x);
        clip.SetCurve("Arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0f, yaw, 1f, yaw));
        return clip;
    }

    [Fact]
    public void Two_clips_at_quarter_and_three_quarter_weight_give_the_weighted_pose()
    {
        var root = Bone("Rig", null, Vector3.Zero);
        var arm = Bone("Arm", root, new Vector3(1f, 2f, 3f));
        var mixer = new AnimationMixer(root, [Slide("a", 4f, 0f), Slide("b", 8f, 90f)]);

        mixer.SetInputWeight(0, 0.25f);
        mixer.SetInputWeight(1, 0.75f);
        mixer.Evaluate();

        // x is 0.25 * 4 + 0.75 * 8 = 7, while y and z have no curve and stay as they were. For the
        // rotation, a spherical blend would give 67.5 degrees, just outside the range accepted
        // below.
        Near(new Vector3(7f, 2f, 3f), arm.localPosition);
        // Rotations blend by normalised weighted sum: 68.4 degrees from the first clip's.
        Assert.InRange(Degrees(Quaternion.Identity, arm.localRotation), 67.9f, 68.9f);

        // Weights are not normalised: what is short of 1 stays with the pose the rig had.
        mixer.SetInputWeight(1, 0.25f);
        mixer.Evaluate();
        // The missing half comes from x = 1, which the arm had before the mixer posed it, not from
        // the 7 written by the last Evaluate: 1 + 2 + 0.5 = 3.5.
        Assert.Equal(0.25f * 4f + 0.25f * 8f + 0.5f * 1f, arm.localPosition.X, 4);

        // No weight at all puts the rig back as it was.
        mixer.SetInputWeight(0, 0f);
        mixer.SetInputWeight(1, 0f);
        mixer.Evaluate();
        Near(new Vector3(1f, 2f, 3f), arm.localPosition);
    }

    /// <summary>
    /// The ramp gives x = 2 * time over one second. Looping, 2.25 wraps to 0.25 and gives 0.5;
    /// otherwise 2.25 clamps to 1 and gives 2, and -1 clamps to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 2.25f, 0.5f)]
    [InlineData(false, 2.25f, 2f)]
    [InlineData(false, -1f, 0f)]
    public void Input_time_wraps_when_looping_and_clamps_otherwise(bool loop, float time, float expectedX)
    {
        var root = Bone("Rig", null, Vector3.Zero);
        var arm = Bone("Arm", root, Vector3.Zero);
        var clip = new AnimationClip("ramp");
        clip.SetCurve("Arm", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        var mixer = new AnimationMixer(root, [clip]);
        mixer.SetLooping(0, loop);
        mixer.SetInputWeight(0, 1f);
        mixer.SetTime(0, time);
        mixer.Evaluate();
        Assert.Equal(expectedX, arm.localPosition.X, 4);
        // The stored time stays as given: wrapping and clamping affect the sampled pose alone.
        Assert.Equal(time, mixer.GetTime(0));
    }

    [Fact]
    public void A_mixer_over_an_animator_takes_it_over_and_destroying_is_safe_twice()
    {
        var body = Bone("Body", null, Vector3.Zero);
        Bone("Arm", body, Vector3.Zero);
        var animator = body.sceneObject.AddComponent<Animator>();
        var (controller, _) = Controller("Idle");
        // The controller, root motion and culling mode are set to values the mixer must override;
        // otherwise the checks below could pass without a takeover.
        animator.runtimeAnimatorController = controller;
        animator.applyRootMotion = true;
        animator.cullingMode = AnimatorCullingMode.CullCompletely;
        var root = Hold("root", "", "localPosition.z", 5f);

        // The null clip keeps its slot, so root stays at index 2 and the input count is 3.
        var mixer = new AnimationMixer(animator, [Slide("a", 3f, 0f), null, root]);

        Assert.Equal(("Body", 3), (mixer.name, mixer.inputCount));
        Assert.Null(animator.runtimeAnimatorController);
        Assert.Equal((false, false, AnimatorCullingMode.AlwaysAnimate), (animator.applyRootMotion, animator.fireEvents, animator.cullingMode));
        mixer.SetInputWeight(0, 1f);
        mixer.SetInputWeight(1, 1f); // the missing clip poses nothing
        mixer.SetInputWeight(2, 1f); // the animator's own placement is root motion, not applied
        mixer.Evaluate();
        Assert.Equal(3f, body.Find("Arm")!.localPosition.X, 4);
        Assert.Equal(0f, body.localPosition.Z);
        Assert.Null(mixer.GetClip(1));
        Assert.Null(mixer.GetClip(7));

        Assert.True(mixer.IsValid());
        mixer.Destroy();
        // The second Destroy and the Evaluate after it must do nothing and not throw.
        mixer.Destroy();
        Assert.False(mixer.IsValid());
        mixer.Evaluate();
    }

    [Fact]
    public void Mixers_over_missing_things_do_nothing()
    {
        // The cast picks the Animator overload, since a bare null would also fit the one that
        // takes a Transform.
        var none = new AnimationMixer((Animator?)null, null);
        Assert.False(none.IsValid());
        // Indices above and below the input range must be ignored.
        none.SetInputWeight(3, 1f);
        none.SetTime(-1, 2f);
        none.Evaluate();
        Assert.Equal(0, none.inputCount);

        var root = Bone("Rig", null, Vector3.Zero);
        var mixer = new AnimationMixer(root, [Slide("a", 4f, 0f)]);
        // The rig goes while the mixer still refers to it: IsValid must notice, and Evaluate must
        // return without throwing.
        EngineObject.DestroyImmediate(root.sceneObject);
        Assert.False(mixer.IsValid());
        mixer.Evaluate();
    }
}
