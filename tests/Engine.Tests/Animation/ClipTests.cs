/*
 * Checks how an AnimationClip turns curves into poses and component values, how names are hashed,
 * and how clips are read from JSON files. The sampling tests build a small rig with Bone, add
 * curves addressed by path, type and property, call SampleAnimation at a chosen time and compare
 * the rig with numbers worked out by hand. xUnit makes a new instance of the class per test, so
 * the host field gives each test its own HeadlessHost, which Dispose ends afterwards. The
 * file-loading test ends that host early and starts another whose content root is a temporary
 * folder.
 */
using System.Numerics;
using Tarvel.Engine.Tests.Storage;
using static Tarvel.Engine.Tests.Animation.AnimFixture;

namespace Tarvel.Engine.Tests.Animation;

public sealed class ClipTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Glow : Behaviour
    {
        public float level = 0f;
        public int steps = 0;
        public bool lit = false;
    }

    /// <summary>
    /// The columns are the sample time, then the expected arm y, hand z angle and root x scale. At
    /// 0.25 the arm is 1 + 0.25 * 2 = 1.5 and the hand 0.25 * 90 = 22.5; the scale is midway
    /// between keys 1 and 2, so 1.5. At time 4, past the last key, the values of time 1 are
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.25f, 1.5f, 22.5f, 1.5f)]
    [InlineData(0.5f, 2f, 45f, 2f)]
    [InlineData(1f, 3f, 90f, 1f)]
    [InlineData(4f, 3f, 90f, 1f)]
    public void Sampling_gives_keyed_values_at_keys_and_interpolates_between(float time, float armY, float handZ, float rootScaleX)
    {
        var root = Bone("Rig", null, Vector3.Zero);
        var arm = Bone("Arm", root, new Vector3(5f, 0f, 7f));
        var hand = Bone("Hand", arm, new Vector3(0f, 1f, 0f));
        // The 10 degree x tilt has no curve, so it must survive when the clip writes z alone; the
        // expected rotation below combines both.
        hand.localRotation = Quat.Euler(10f, 0f, 0f);
        var clip = new AnimationClip("wave");
        clip.SetCurve("Arm", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        clip.SetCurve("Arm/Hand", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f)));
        // No bone matches this path: sampling must pass over it without throwing or disturbing the
        // other curves.
        clip.SetCurve("No/Such/Bone", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 9f, 1f, 9f));

        clip.SampleAnimation(root.sceneObject, time);

        Near(new Vector3(5f, armY, 7f), arm.localPosition);
        Assert.True(Degrees(Quat.Euler(10f, 0f, handZ), hand.localRotation) < 0.01f);
        Assert.Equal(rootScaleX, root.localScale.X, 4);
        Assert.Equal(1f, clip.length);
    }

    [Fact]
    public void Quaternion_curves_are_normalised_and_missing_components_keep_the_rest_pose()
    {
        var root = Bone("Rig", null, Vector3.Zero);
        var bone = Bone("Bone", root, Vector3.Zero);
        var to = Quat.Euler(0f, 90f, 0f);
        var clip = new AnimationClip();
        // Two spellings of the rotation property feed one quaternion. x and z have no curves, so
        // they come from the bone's rest rotation, 0 here.
        clip.SetCurve("Bone", typeof(Transform), "m_LocalRotation.y", AnimationCurve.Linear(0f, 0f, 1f, to.Y));
        clip.SetCurve("Bone", typeof(Transform), "localRotation.w", AnimationCurve.Linear(0f, 1f, 1f, to.W));

        clip.SampleAnimation(root.sceneObject, 1f);
        Assert.True(Degrees(to, bone.localRotation) < 0.01f);
        // Halfway, y is about 0.354 and w about 0.854, a length of about 0.924. Scaled to unit
        // length, the half angle has tangent 0.414, so the bone is turned by 45 degrees.
        clip.SampleAnimation(root.sceneObject, 0.5f);
        Assert.Equal(1f, bone.localRotation.Length(), 5);
        Assert.InRange(Degrees(Quaternion.Identity, bone.localRotation), 44f, 46f);
    }

    [Fact]
    public void Float_curves_drive_component_members_and_bad_transform_properties_are_refused()
    {
        using var log = new LogRecorder();
        var root = Bone("Lamp", null, Vector3.Zero);
        var glow = root.sceneObject.AddComponent<Glow>();
        var clip = new AnimationClip();
        clip.SetCurve("", typeof(Glow), "level", AnimationCurve.Linear(0f, 0f, 2f, 4f));
        clip.SetCurve("", typeof(Glow), "steps", AnimationCurve.Linear(0f, 0f, 2f, 10f));
        clip.SetCurve("", typeof(Glow), "lit", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        // This curve and the next cannot be applied. Each must leave a warning naming its property
        // while the three curves above still work.
        clip.SetCurve("", typeof(Glow), "nothing", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        clip.SetCurve("", typeof(Transform), "position.x", AnimationCurve.Linear(0f, 0f, 2f, 1f));

        clip.SampleAnimation(root.sceneObject, 1.5f);

        // At 1.5 of 2 seconds the curves give 3, 7.5 and 0.75: the int member expects the rounded
        // 8, not the truncated 7, and the bool takes 0.75 as true.
        Assert.Equal((3f, 8, true), (glow.level, glow.steps, glow.lit));
        Assert.Contains(log.Lines, l => l.message.Contains("position.x") && l.type == LogType.Warning);
        Assert.Contains(log.Lines, l => l.message.Contains("nothing") && l.type == LogType.Warning);
    }

    [Fact]
    public void Name_hash_is_fnv1a_over_code_units()
    {
        // Known FNV-1a 32-bit vectors (ASCII text gives the same units as bytes).
        Assert.Equal(unchecked((int)0x811C9DC5u), Animator.StringToHash(""));
        // The constant exceeds int.MaxValue, so unchecked is needed to reinterpret its bits as the
        // signed hash.
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a"));
        Assert.Equal(unchecked((int)0xBF9CF968u), Animator.StringToHash("foobar"));
        Assert.Equal(Animator.StringToHash(""), Animator.StringToHash(null));
        // The two letters differ by case alone, so the hash must not fold case.
        Assert.NotEqual(Animator.StringToHash("\u00e9"), Animator.StringToHash("\u00c9"));
    }

    [Fact]
    public void Clip_files_load_vectors_tangent_modes_events_and_reject_malformed_text()
    {
        using var content = new TempFolder();
        using var log = new LogRecorder();
        // A vector key is the time followed by x, y and z; a scalar key is time and value, or an
        // object that also sets tangents. The file gives no name, so "swing" has to come from the
        // asset path, and the length of 1 from the last key.
        content.Write("Resources/Clips/swing.anim.json", """
            { "frameRate": 30, "wrapMode": "Loop",
              "curves": [
                { "path": "Arm", "property": "localPosition", "keys": [[0, 0, 0, 0], [1, 2, 4, 6]] },
                { "path": "Arm", "property": "localScale.y", "tangents": "constant", "keys": [[0, 1], [0.5, 3], [1, 3]] },
                { "path": "Arm", "property": "localEulerAngles.y", "keys": [{ "time": 0, "value": 0, "in": 0, "out": 0 }, { "time": 1, "value": 90, "in": 0, "out": 0 }] } ],
              "events": [ { "time": 0.5, "function": "Sound", "object": "Audio/none", "float": 1.5, "int": 2, "string": "go" } ] }
            """);
        // The sole key has a time but no value, which must fail the whole clip.
        content.Write("Resources/Clips/broken.anim.json", """{ "curves": [ { "property": "localPosition.x", "keys": [[0]] } ] }""");
        // The field's host ends before another starts with the new content root. The class's
        // Dispose runs again after the test, so HeadlessHost must tolerate a second call.
        host.Dispose();
        using var h = new HeadlessHost(new EngineOptions { ContentRoot = content.Path });

        var clip = Assets.Load<AnimationClip>("Clips/swing");
        Assert.NotNull(clip);
        Assert.Equal(("swing", 30f, WrapMode.Loop, 1f), (clip.name, clip.frameRate, clip.wrapMode, clip.length));
        var ev = Assert.Single(clip.events);
        Assert.Equal((0.5f, "Sound", 1.5f, 2, "go"), (ev.time, ev.functionName, ev.floatParameter, ev.intParameter, ev.stringParameter));
        // The event's object path resolves to no asset; the event still loads, with a null
        // reference.
        Assert.Null(ev.objectReferenceParameter);

        var root = Bone("Rig", null, Vector3.Zero);
        var arm = Bone("Arm", root, Vector3.Zero);
        clip.SampleAnimation(root.sceneObject, 0.5f);
        Near(new Vector3(1f, 2f, 3f), arm.localPosition);
        Assert.Equal(3f, arm.localScale.Y);
        Assert.InRange(Degrees(Quaternion.Identity, arm.localRotation), 44.9f, 45.1f); // flat tangents: half way at half time
        // Constant tangents hold the first key's 1 until the next key's time: 3 at 0.5, but still
        // 1 at 0.49.
        clip.SampleAnimation(root.sceneObject, 0.49f);
        Assert.Equal(1f, arm.localScale.Y);

        Assert.Null(Assets.Load<AnimationClip>("Clips/broken"));
        Assert.Null(Assets.Load<AnimationClip>("Clips/absent"));
        Assert.Contains(log.Lines, l => l.type == LogType.Error && l.message.Contains("Clips/broken"));
    }
}
