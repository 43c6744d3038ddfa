/*
 * Pins down the frame in which a routine resumes after each kind of wait, how routines nest, and
 * what ends them. StartRoutine runs a body up to its first yield at once, so the first log entry
 * belongs to frame 0, and host.Step then advances the rest. Steps writes its progress with the
 * frame number into the log, which is new for each test. The fixed frame time turns waits in
 * seconds into exact frame counts.
 */
using System.Collections;
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s let the waits of 0.15 s and 0.25 s end between two frame times, so rounding
    /// cannot move the result by a frame.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.1f);
    readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    sealed class Owner : Behaviour;

    Owner NewOwner() => new SceneObject("owner").AddComponent<Owner>();

    /// <summary>
    /// Yields the same wait object on each pass, so a wait must start afresh every time it is
    /// yielded. With count 2 it logs step0, step1 and end.
    /// </summary>
    IEnumerator Steps(object? wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}@{Time.frameCount}");
            yield return wait;
        }
        log.Add($"end@{Time.frameCount}");
    }

    /// <summary>
    /// A wait of 0.25 s is over at the third 0.1 s frame; the second one starts there and ends at
    /// frame 6.
    /// </summary>
    public static TheoryData<string, int, string> Waits => new()
    {
        // what is yielded, frames stepped, the expected log
        { "null", 2, "step0@0 step1@1 end@2" },
        { "seconds", 6, "step0@0 step1@3 end@6" },
        { "realtime", 6, "step0@0 step1@3 end@6" },
        { "endOfFrame", 2, "step0@0 step1@1 end@2" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_in_the_expected_frames(string kind, int frames, string expected)
    {
        object? wait = kind switch
        {
            "seconds" => new WaitForSeconds(0.25f),
            "realtime" => new WaitForSecondsRealtime(0.25f),
            "endOfFrame" => WaitForEndOfFrame.Instance,
            _ => null,
        };
        var owner = NewOwner();
        owner.StartRoutine(Steps(wait, 2));
        host.Step(frames);
        Assert.Equal(expected, string.Join(' ', log));
    }

    [Fact]
    public void Game_time_waits_stop_while_paused_and_unscaled_waits_go_on()
    {
        var owner = NewOwner();
        var scaled = owner.StartRoutine(Steps(new WaitForSeconds(0.15f), 1));
        var real = owner.StartRoutine(Steps(new WaitForSecondsRealtime(0.15f), 1));
        // Five frames are 0.5 s of unscaled time, enough for the 0.15 s real-time wait, while game
        // time stands still. At scale 1, two more frames give 0.2 s and end the scaled wait too.
        Time.timeScale = 0f;
        host.Step(5);
        Assert.True(scaled.IsRunning);
        Assert.False(real.IsRunning);
        Time.timeScale = 1f;
        host.Step(2);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void Nested_routine_runs_at_once_and_parent_waits_for_it()
    {
        var owner = NewOwner();
        IEnumerator Parent()
        {
            log.Add("parent");
            // A yielded enumerator runs as a nested routine: its first step is logged within the
            // same StartRoutine call, and the parent goes on in the very frame in which it ends.
            yield return Steps(null, 2);
            log.Add($"parent again@{Time.frameCount}");
        }
        owner.StartRoutine(Parent());
        Assert.Equal(["parent", "step0@0"], log);
        host.Step(3);
        Assert.Equal(["parent", "step0@0", "step1@1", "end@2", "parent again@2"], log);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_a_condition()
    {
        var owner = NewOwner();
        bool flag = false;
        var child = owner.StartRoutine(Steps(null, 3));
        IEnumerator Waiter()
        {
            // The child yields three times from frame 0, so it ends in frame 3 and the waiter
            // resumes in that same frame.
            yield return child;
            log.Add($"child done@{Time.frameCount}");
            yield return new WaitUntil(() => flag);
            log.Add($"flag@{Time.frameCount}");
        }
        owner.StartRoutine(Waiter());
        host.Step(5);
        Assert.Contains("child done@3", log);
        // The flag changes between frames 5 and 6, so the condition is first seen as true in frame
        // 6.
        flag = true;
        host.Step();
        Assert.Equal("flag@6", log[^1]);
    }

    [Fact]
    public void Routines_end_when_owner_is_disabled_deactivated_or_destroyed()
    {
        var a = NewOwner();
        var ra = a.StartRoutine(Steps(null, 10));
        a.enabled = false;
        // Disabling ends the routine at once, with no step in between.
        Assert.False(ra.IsRunning);
        a.enabled = true;
        var rb = a.StartRoutine(Steps(null, 10));
        a.sceneObject.SetActive(false);
        Assert.False(rb.IsRunning);
        // Starting on an inactive object neither throws nor returns null; it hands back a routine
        // that is not running.
        var refused = a.StartRoutine(Steps(null, 10));
        Assert.False(refused.IsRunning);
        a.sceneObject.SetActive(true);
        var rc = a.StartRoutine(Steps(null, 10));
        EngineObject.Destroy(a.sceneObject);
        // Destroy takes effect at the end of a frame, so a step is needed before the routine is
        // gone.
        host.Step();
        Assert.False(rc.IsRunning);
    }

    sealed class StartsInAwake : Behaviour
    {
        public Routine? run;
        /// <summary>
        /// Awake runs inside AddComponent, so run is set by the time the test gets the component.
        /// </summary>
        protected internal override void Awake() => run = StartRoutine(Count());
        IEnumerator Count() { yield return null; yield return null; }
    }

    [Fact]
    public void A_routine_started_in_Awake_runs()
    {
        var b = new SceneObject("a").AddComponent<StartsInAwake>();
        Assert.True(b.run!.IsRunning);
        host.Step(3);
        Assert.False(b.run.IsRunning);
    }

    [Fact]
    public void Exception_ends_only_that_routine()
    {
        var owner = NewOwner();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var bad = owner.StartRoutine(Bad());
        var good = owner.StartRoutine(Steps(null, 3));
        // The bad routine throws on its first resume, in frame 1. The good one needs three frames,
        // so after two it is still running.
        host.Step(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
    }
}
