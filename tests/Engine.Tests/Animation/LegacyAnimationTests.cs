/*
 * Covers the Animation component, which plays clips by name on a rig: direct play, cross-fades,
 * queues and timed events. Rig sets up a monster with three clips that write the same arm x, so
 * one number tells which clip is posing: idle holds 1, move climbs 2 units a second for 2 seconds,
 * attack holds 9 for half a second. The host advances 0.1 s per step, and times, weights and
 * events move on as it steps, so the expected values follow from counting steps.
 */
using System.Numerics;
using static Tarvel.Engine.Tests.Animation.AnimFixture;

namespace Tarvel.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Inside this namespace the bare name Animation means the namespace itself, so the component
    /// has to be written with its full name.
    /// </summary>
    static (Transform root, Transform arm, global::Tarvel.Engine.Animation anim) Rig(bool auto = false)
    {
        var root = Bone("Monster", null, Vector3.Zero);
        var arm = Bone("Arm", root, Vector3.Zero);
        var anim = root.sceneObject.AddComponent<global::Tarvel.Engine.Animation>();
        anim.playAutomatically = auto;
        var idle = Hold("idle", "Arm", "localPosition.x", 1f);
        idle.wrapMode = WrapMode.Loop;
        var move = new AnimationClip("move") { wrapMode = WrapMode.Loop };
        move.SetCurve("Arm", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 4f));
        anim.AddClip(idle, "idle");
        anim.AddClip(move, "move");
        anim.AddClip(Hold("attack", "Arm", "localPosition.x", 9f, 0.5f), "attack");
        anim.clip = idle;
        return (root, arm, anim);
    }

    [Fact]
    public void Plays_by_name_with_speed_and_set_time()
    {
        var (_, arm, anim) = Rig();
        host.Step();
        Assert.False(anim.isPlaying); // automatic play is off

        Assert.True(anim.Play("move"));
        // One 0.1 s step at speed 2 adds 0.2, so time goes from 1 to 1.2, and the pose is taken at
        // the new time: 1.2 * 2 = 2.4. The length stays in clip seconds, unaffected by speed.
        anim["move"]!.time = 1f;
        anim["move"]!.speed = 2f;
        host.Step();
        Assert.Equal(1.2f, anim["move"]!.time, 4);
        Assert.Equal(2.4f, arm.localPosition.X, 3);
        Assert.Equal(2f, anim["move"]!.length);
        Assert.True(anim.IsPlaying("move"));

        // An unknown name must neither stop nor fade what is playing.
        Assert.False(anim.Play("dance"));
        Assert.Null(anim["dance"]);
        anim.CrossFade("dance", 0.2f);
        Assert.True(anim.IsPlaying("move"));
        Assert.Equal(3, anim.GetClipCount());
    }

    [Fact]
    public void Automatic_play_starts_the_default_clip_unless_switched_off_after_creation()
    {
        var (_, arm, anim) = Rig(auto: true);
        host.Step();
        Assert.True(anim.IsPlaying("idle"));
        Assert.Equal(1f, arm.localPosition.X, 4);

        // The flag is cleared after the component exists but before the first step, so the
        // decision to start must not be made when the component is added.
        var (_, _, other) = Rig(auto: true);
        other.playAutomatically = false;
        host.Step();
        Assert.False(other.isPlaying);
    }

    [Fact]
    public void Cross_fade_moves_the_weights_over_its_length_and_stops_the_faded_state()
    {
        var (_, arm, anim) = Rig();
        anim.Play("idle");
        host.Step();
        anim.CrossFade("attack", 0.4f);
        // One step covers 0.1 of the 0.4 s fade, hence a quarter for attack and x = 0.75 + 2.25 =
        // 3.
        host.Step();
        Assert.Equal((0.75f, 0.25f), (anim["idle"]!.weight, anim["attack"]!.weight));
        Assert.Equal(0.75f * 1f + 0.25f * 9f, arm.localPosition.X, 3);
        // Three more steps complete the fade and bring attack to 0.4 s, still short of its end at
        // 0.5; a further step would finish it. The faded state is stopped and rewound to 0.
        host.Step(3);
        Assert.False(anim.IsPlaying("idle"));
        Assert.Equal(1f, anim["attack"]!.weight);
        Assert.Equal(0f, anim["idle"]!.time);
    }

    [Fact]
    public void A_clip_that_plays_once_stops_at_its_end_and_queued_plays_follow()
    {
        var (_, arm, anim) = Rig();
        anim.Play("attack");
        // Queueing hands back the named state itself, or null for an unknown name, and leaves
        // attack playing.
        Assert.Same(anim["move"], anim.PlayQueued("move"));
        Assert.Null(anim.PlayQueued("dance"));
        host.Step(4);
        Assert.True(anim.IsPlaying("attack"));
        Assert.Equal(9f, arm.localPosition.X, 4);
        host.Step(); // attack reaches 0.5 s and ends; the queued move starts at 0
        Assert.False(anim.IsPlaying("attack"));
        Assert.True(anim.IsPlaying("move"));
        Assert.Equal(0f, arm.localPosition.X, 4);
        host.Step();
        Assert.Equal(0.2f, arm.localPosition.X, 3);

        // PlayNow does not wait for move to end, and one step completes the 0.1 s fade, so move
        // has already stopped.
        anim.CrossFadeQueued("idle", 0.1f, QueueMode.PlayNow);
        host.Step();
        Assert.True(anim.IsPlaying("idle"));
        Assert.False(anim.IsPlaying("move"));
    }

    [Fact]
    public void An_event_at_half_a_second_fires_once_each_time_play_passes_it()
    {
        var (root, _, anim) = Rig();
        var probe = root.sceneObject.AddComponent<EventProbe>();
        // The clip has no curves to take a length from, so it is set by hand.
        var clip = new AnimationClip("beat") { length = 1f };
        clip.AddEvent(new AnimationEvent(0.5f, "Hit"));
        anim.AddClip(clip, "beat");

        anim.Play("beat");
        host.Step(4);
        Assert.Empty(probe.calls);
        host.Step(); // 0.5 exactly
        Assert.Equal(["Hit"], probe.calls);
        host.Step(10); // plays once: past the end, nothing more
        Assert.Equal(["Hit"], probe.calls);

        probe.calls.Clear();
        // Looping is set on the state this time. In 2.2 s play passes 0.5 and 1.5 but not 2.5, so
        // two calls are expected.
        anim["beat"]!.wrapMode = WrapMode.Loop;
        anim.Play("beat");
        host.StepSeconds(2.2f);
        Assert.Equal(["Hit", "Hit"], probe.calls);
    }

    [Fact]
    public void Events_reach_methods_by_parameter_kind_and_missing_receivers_warn_once()
    {
        using var log = new Tarvel.Engine.Tests.Storage.LogRecorder();
        var (root, _, anim) = Rig();
        var probe = root.sceneObject.AddComponent<EventProbe>();
        var sound = AudioClip.Create("click", 10, 1, 1000);
        var clip = new AnimationClip("cues") { length = 1f };
        // Five handled events share the time 0.1 and must arrive in the order they were added. The
        // unhandled one comes at 0.1 and again at 0.2, so both steps are needed to show that its
        // warning is logged once.
        clip.AddEvent(new AnimationEvent(0.1f, "Amount") { floatParameter = 2.5f });
        clip.AddEvent(new AnimationEvent(0.1f, "Count") { intParameter = 7 });
        clip.AddEvent(new AnimationEvent(0.1f, "Say") { stringParameter = "hi" });
        clip.AddEvent(new AnimationEvent(0.1f, "Sound") { objectReferenceParameter = sound });
        clip.AddEvent(new AnimationEvent(0.1f, "Step") { floatParameter = 1f, intParameter = 2, stringParameter = "x" });
        clip.AddEvent(new AnimationEvent(0.1f, "Nobody"));
        clip.AddEvent(new AnimationEvent(0.2f, "Nobody"));
        anim.AddClip(clip, "cues");
        anim.Play("cues");
        host.Step(2);

        Assert.Equal(["Amount 2.5", "Count 7", "Say hi", "Sound click", "Step 1 2 x"], probe.calls);
        Assert.Equal(1f, probe.lastWeight);
        Assert.Single(log.Lines, l => l.message.Contains("'Nobody'"));
    }
}
