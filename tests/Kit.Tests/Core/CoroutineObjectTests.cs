/*
 * Exercises the handles that run one coroutine at a time on an owner component, from no arguments
 * up to four. The tests start a logging iterator through a handle, step the headless host frame by
 * frame, then compare the log with what the handle reports. Together they pin down when a start is
 * refused, what force changes, and when a handle counts as busy. The test framework builds a new
 * instance for each test, so host and log start out fresh.
 */
using System.Collections;
using NimbrelFPSRuntime.CoreModules;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class CoroutineObjectTests : IDisposable
{
    readonly HeadlessHost host = KitHost.Start();
    readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    sealed class Owner : Behaviour;

    static Owner NewOwner() => new SceneObject("owner").AddComponent<Owner>();

    /// <summary>
    /// The first advance logs the start, each wait costs one frame, and the end is logged on the
    /// advance after the last wait. With 0 frames both entries come from that first advance.
    /// </summary>
    IEnumerator Frames(string name, int frames)
    {
        log.Add(name + " start");
        for (int i = 0; i < frames; i++) yield return null;
        log.Add(name + " end");
    }

    [Fact]
    public void A_second_start_without_force_is_refused_and_the_first_run_goes_on()
    {
        var owner = NewOwner();
        var handle = new CoroutineObject<string>(owner);
        Assert.True(handle.Start(n => Frames(n, 2), "first"));
        // The refused routine must not run even its first part, so "second start" is missing from
        // the log below.
        Assert.False(handle.Start(n => Frames(n, 2), "second"));
        Assert.True(handle.IsProcessing());
        host.Step(3);
        Assert.Equal(["first start", "first end"], log);
        Assert.False(handle.IsProcessing());
        Assert.True(handle.Start(n => Frames(n, 1), "third"));
    }

    [Fact]
    public void A_forced_start_stops_the_running_run_and_starts_the_new_one()
    {
        var owner = NewOwner();
        var handle = new CoroutineObject(owner);
        handle.Start(() => Frames("first", 3));
        host.Step();
        Func<IEnumerator> second = () => Frames("second", 1);
        // The first run is inside its three waits here. Stopping it drops the rest of the
        // iterator, so "first end" is never logged even though five more frames follow.
        Assert.True(handle.Start(second, force: true));
        host.Step(5);
        Assert.Equal(["first start", "second start", "second end"], log);
        // The handle keeps the delegate, not the iterator, and still returns it once the run has
        // ended.
        Assert.Same(second, handle.GetRoutine());
        Assert.False(handle.IsProcessing());
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_even_when_forced_and_keeps_the_held_run()
    {
        var owner = NewOwner();
        var handle = new CoroutineObject<int, int>(owner);
        var idle = new CoroutineObject(owner);
        handle.Start((a, b) => Frames($"{a}+{b}", 2), 1, 2);
        var held = handle.GetCoroutine();
        owner.sceneObject.SetActive(false);
        // Force must not stop the held run before the inactive owner is noticed; otherwise the
        // refusal would also lose the old coroutine.
        Assert.False(handle.Start((a, b) => Frames("x", 1), 3, 4, force: true));
        Assert.False(idle.Start(() => Frames("y", 1), force: true));
        Assert.Same(held, handle.GetCoroutine());
        Assert.False(idle.IsProcessing());
    }

    [Fact]
    public void A_run_ended_by_deactivation_leaves_a_stale_handle_until_stopped()
    {
        var owner = NewOwner();
        var handle = new CoroutineObject(owner);
        handle.Start(() => Frames("run", 5));
        host.Step();
        owner.sceneObject.SetActive(false);
        owner.sceneObject.SetActive(true);
        // Eight frames outlast the five waits, so "run end" would be in the log if the run had
        // survived deactivation.
        host.Step(8);
        Assert.Equal(["run start"], log);
        // The handle is released when a run finishes or is stopped. Deactivation does neither, so
        // an unforced start stays refused until Stop clears it.
        Assert.True(handle.IsProcessing());
        Assert.False(handle.Start(() => Frames("again", 1)));
        Assert.True(handle.Stop());
        Assert.False(handle.Stop());
        Assert.True(handle.Start(() => Frames("again", 1)));
    }

    [Fact]
    public void A_routine_that_never_waits_holds_nothing_and_the_routine_is_remembered()
    {
        var owner = NewOwner();
        var handle = new CoroutineObject<float, Owner, string, bool>(owner);
        Func<float, Owner, string, bool, IEnumerator> body = (f, o, s, b) => Frames($"{f} {o.name} {s} {b}", 0);
        // The body ends inside Start, before any frame is stepped, and the handle must not be left
        // holding that finished run.
        Assert.True(handle.Start(body, 1.5f, owner, "s", true));
        Assert.Equal(["1.5 owner s True start", "1.5 owner s True end"], log);
        Assert.False(handle.IsProcessing());
        Assert.Same(body, handle.GetRoutine());
        Assert.False(new CoroutineObject(owner).Stop());
    }
}
