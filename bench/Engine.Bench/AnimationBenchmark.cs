/*
 * Measures one headless frame of skeletal animation. Setup builds a single controller shared by 32
 * walkers, each with an Animator and a Reach behaviour, and beside each walker a separate small
 * rig driven by its own AnimationMixer. Frame advances the shared phase, evaluates the mixers by
 * hand and then steps the host. Setup has to run first, since it creates the host that Frame uses
 * and plays 120 frames before anything is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvel.Engine;

namespace Tarvel.Engine.Bench;

/// <summary>
/// One headless frame of 32 animated legs: each an animator cross-fading between two looping clips with root motion,
/// an event, a foot IK goal and a look-at, plus one hand-driven mix of two clips evaluated per leg.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    HeadlessHost? host;
    readonly List<AnimationMixer> mixers = new();
    float phase;

    sealed class Reach : Behaviour
    {
        protected override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            // Both targets are offsets from the walker's current position along world axes, so
            // they travel with the root motion instead of staying behind.
            a.SetIKPosition(AvatarIKGoal.LeftFoot, transform.position + new Vector3(-0.1f, 0.3f, 0.3f));
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            a.SetLookAtPosition(transform.position + new Vector3(1f, 1.7f, 1f));
            a.SetLookAtWeight(1f, 0.5f, 1f, 0f, 0.5f);
        }

        /// <summary>
        /// Carries the name of the event that Swing puts at 0.5 s, so the event has a method to
        /// land on.
        /// </summary>
        void Step() { }
    }

    static Transform Bone(string name, Transform? parent, Vector3 local)
    {
        var t = new SceneObject(name).transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    static AnimationClip Swing(string name, float degrees)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        // With 20 degrees the hip goes from -20 to 20 in one second and jumps back at the loop,
        // while the knee eases from 0 to 20.
        clip.SetCurve("LeftUpperLeg", typeof(Transform), "localEulerAngles.x", AnimationCurve.Linear(0f, -degrees, 1f, degrees));
        clip.SetCurve("LeftUpperLeg/LeftLowerLeg", typeof(Transform), "localEulerAngles.x", AnimationCurve.EaseInOut(0f, 0f, 1f, degrees));
        clip.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0f, 0f, 1f, 1.2f));
        clip.AddEvent(new AnimationEvent(0.5f, "Step"));
        return clip;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var controller = new RuntimeAnimatorController("Walker");
        var layer = controller.AddLayer("Base Layer");
        layer.iKPass = true;
        var walk = layer.AddState("Walk", Swing("walk", 20f));
        var run = layer.AddState("Run", Swing("run", 35f));
        // One transition each way keeps every walker alternating between the two states, so
        // cross-fades keep recurring.
        foreach (var (from, to) in new[] { (walk, run), (run, walk) })
        {
            var t = from.AddTransition(to);
            t.hasExitTime = true;
            t.exitTime = 0.8f;
            t.duration = 0.2f;
        }
        for (int i = 0; i < 32; i++)
        {
            var body = Bone($"Walker {i}", null, new Vector3(i * 2f, 0f, 0f));
            // These names and their nesting have to match the curve paths in Swing.
            var hip = Bone("LeftUpperLeg", body, new Vector3(-0.1f, 1f, 0f));
            var knee = Bone("LeftLowerLeg", hip, new Vector3(0f, -0.5f, 0.03f));
            Bone("LeftFoot", knee, new Vector3(0f, -0.5f, -0.03f));
            Bone("Spine", body, new Vector3(0f, 1.2f, 0f));
            Bone("Head", body, new Vector3(0f, 1.7f, 0f));
            var a = body.sceneObject.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            a.applyRootMotion = true;
            body.sceneObject.AddComponent<Reach>();

            var rig = Bone($"View {i}", null, Vector3.Zero);
            // This rig has no lower leg, so only the hip and root curves find a target here.
            Bone("LeftUpperLeg", rig, Vector3.Zero);
            mixers.Add(new AnimationMixer(rig, [Swing("idle", 5f), Swing("move", 25f)]));
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    void Frame()
    {
        phase += 1f / 60f;
        foreach (var m in mixers)
        {
            // The weights add up to 1, and both clips are read at the same phase.
            m.SetInputWeight(0, 0.3f);
            m.SetInputWeight(1, 0.7f);
            m.SetTime(0, phase);
            m.SetTime(1, phase);
            m.Evaluate();
        }
        host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void AnimateOneFrame() => Frame();
}
