/*
 * Drives a yield instruction by hand through `MoveNext`, and once through a real routine, to pin
 * down its life cycle. `Probe` writes every hook, callback and condition test into one list, so
 * the tests compare the exact order of events as well as the returned values. The states covered
 * are waiting, paused, finished, terminated and reset.
 */
using System.Collections;
using NimbrelFPSRuntime.CoreModules;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class NimbrelYieldInstructionTests
{
    /// <summary>Waits while <see cref="keepWaiting"/> holds and records every hook and callback.</summary>
    sealed class Probe : NimbrelYieldInstruction
    {
        public readonly List<string> log = new();
        public bool keepWaiting = true;

        public Probe()
        {
            // These subscriptions come first, before those a test adds, and they are the ones that
            // `Reset` must remove.
            OnStartedCallback += _ => log.Add("started cb");
            OnPausedCallback += _ => log.Add("paused cb");
            OnTerminatedCallback += _ => log.Add("terminated cb");
            OnDoneCallback += _ => log.Add("done cb");
        }

        protected override bool Update()
        {
            log.Add("update");
            return keepWaiting;
        }

        protected override void OnStarted() => log.Add("started");
        protected override void OnPaused() => log.Add("paused");
        protected override void OnResumed() => log.Add("resumed");
        protected override void OnTerminated() => log.Add("terminated");
        protected override void OnDone() => log.Add("done");
    }

    [Fact]
    public void Pause_holds_the_wait_without_testing_and_resume_tests_again()
    {
        var p = new Probe();
        // Pausing before the first `MoveNext` has no effect, since the wait has not started, so
        // the log stays empty.
        p.Pause();
        Assert.Empty(p.log);
        Assert.True(p.MoveNext());
        p.Pause();
        p.Pause();
        // While paused, `MoveNext` reports that the wait goes on but never calls `Update`, so only
        // one "update" precedes "resumed" in the log.
        Assert.True(p.MoveNext());
        Assert.True(p.IsPaused());
        p.Resume();
        Assert.True(p.MoveNext());
        // A repeated pause is silent, but a repeated resume runs its hook again, which gives the
        // closing "resumed".
        p.Resume();
        Assert.Equal(["started", "started cb", "update", "paused", "paused cb", "resumed", "update", "resumed"], p.log);
    }

    [Fact]
    public void Completion_calls_the_done_hook_before_its_subscribers_then_rearms()
    {
        var p = new Probe { keepWaiting = false };
        Assert.False(p.MoveNext());
        Assert.True(p.IsStopped());
        Assert.Equal(["started", "started cb", "update", "done", "done cb"], p.log);
        p.log.Clear();
        // The call after completion only rearms the instruction: it returns false, logs nothing
        // and clears the stopped state. The call after that tests the condition again, without a
        // second "started".
        Assert.False(p.MoveNext());
        Assert.False(p.IsStopped());
        Assert.Empty(p.log);
        p.keepWaiting = true;
        Assert.True(p.MoveNext());
        Assert.Equal(["update"], p.log);
        Assert.True(p.IsExecuting());
    }

    [Fact]
    public void Terminate_ends_a_running_wait_without_the_done_hook()
    {
        var fresh = new Probe();
        fresh.Terminate();
        Assert.Empty(fresh.log);
        Assert.False(fresh.Stop());

        var p = new Probe();
        p.MoveNext();
        p.Pause();
        p.log.Clear();
        p.Terminate();
        Assert.Equal(["terminated", "terminated cb"], p.log);
        Assert.False(p.IsPaused());
        // A call after termination returns false without testing the condition, although
        // `keepWaiting` is still true.
        Assert.False(p.MoveNext());
        Assert.Equal(["terminated", "terminated cb"], p.log);
    }

    [Fact]
    public void Reset_terminates_and_removes_every_subscriber()
    {
        var p = new Probe();
        p.MoveNext();
        // Subscribers still hear the termination that `Reset` causes and are removed afterwards,
        // so the later log holds hooks only.
        p.Reset();
        Assert.Contains("terminated cb", p.log);
        p.log.Clear();
        // This call only rearms the instruction, so it adds nothing to the expected log.
        p.MoveNext();
        p.keepWaiting = false;
        p.Pause();
        p.Resume();
        p.MoveNext();
        Assert.Equal(["paused", "resumed", "update", "done"], p.log);
    }

    sealed class Owner : Behaviour;

    [Fact]
    public void A_routine_waits_on_the_instruction_while_it_is_paused()
    {
        using var host = KitHost.Start();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var wait = new Probe { keepWaiting = false };
        bool resumed = false;
        IEnumerator Body()
        {
            yield return wait;
            resumed = true;
        }
        // The pause comes from the started callback, before the first condition test. Without it
        // the wait would finish at once, because `keepWaiting` is false.
        wait.OnStartedCallback += w => w.Pause();
        owner.StartRoutine(Body());
        host.Step(3);
        Assert.False(resumed);
        wait.Resume();
        host.Step();
        Assert.True(resumed);
    }
}
