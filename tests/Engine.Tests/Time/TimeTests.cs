/*
 * Checks how the engine clock treats a very long frame and a paused game. Each test sets the frame
 * length on a headless host, steps it, and compares the static Time values with what a
 * FixedCounter saw.
 */
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class TimeTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class FixedCounter : Behaviour
    {
        public int steps;
        public float seenDelta;
        protected internal override void FixedUpdate()
        {
            steps++;
            seenDelta = Time.deltaTime;
        }
    }

    [Fact]
    public void A_long_frame_advances_game_time_by_at_most_a_third_of_a_second()
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        host.FrameTime = 2f;
        host.Step();
        Assert.Equal(1f / 3f, Time.time, 4);
        Assert.Equal(2f, Time.unscaledTime, 4);
        // A third of a second holds 16 whole steps of 0.02 s; the remaining 0.0133 s is too short
        // for a seventeenth.
        Assert.Equal(16, c.steps);
        Assert.Equal(0.02f, c.seenDelta, 5);
    }

    [Fact]
    public void Paused_game_runs_updates_with_zero_delta_and_no_fixed_steps()
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        host.FrameTime = 0.1f;
        Time.timeScale = 0f;
        host.Step(3);
        Assert.Equal(0, c.steps);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.3f, Time.unscaledTime, 4);
        Assert.Equal(3, Time.frameCount);
    }
}
