/*
 * Checks how long debug lines last in a headless host with a 0.1 s frame, and that warm frames
 * allocate nothing.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests;

public class DebugDrawTests
{
    [Fact]
    public void Lines_live_for_their_duration_and_warm_frames_allocate_nothing()
    {
        using var host = new HeadlessHost();
        host.FrameTime = 0.1f;
        host.Step();
        DebugDraw.drawLines = true;
        DebugDraw.DrawLine(Vector3.Zero, Vector3.UnitX, Color.red, 0.25f);
        DebugDraw.DrawRay(Vector3.Zero, Vector3.UnitY);
        DebugDraw.DrawLine(Vector3.Zero, Vector3.UnitZ, Color.red, 1f);
        host.Step();
        Assert.Equal(2, DebugDraw.Lines.Count);
        // Three steps make 0.3 s, past the 0.25 s line but short of the 1 s one.
        host.Step(2);
        Assert.Single(DebugDraw.Lines);
        Assert.Equal(Vector3.UnitZ, DebugDraw.Lines[0].To);

        Assert.Equal(0, Allocations.Steady(() => host.Step(20)));
    }
}
