/*
 * Checks that player ticks and shotgun shots allocate no managed memory once they are warm. Each
 * test first runs the same work unmeasured, so one-time allocations are over, and then hands it to
 * Steady, which measures batches of 50 calls.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class TickAllocationTests
{
    [Fact]
    public void A_warm_tick_allocates_nothing_in_first_person_or_chase_mode()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        Yard.Block("Wall", new Vector3(0f, 2f, -1.5f), new Vector3(8f, 4f, 0.2f));
        var p = match.player!;
        // The keys stay down through both measurements, so the ticks cover walking and turning,
        // not an idle player.
        host.SetKey(KeyCode.W, true);
        host.SetKey(KeyCode.RightArrow, true);
        host.Step(5);
        // Tick is called directly, so the rest of the host's frame stays out of the measurement.
        Assert.Equal(0, Steady(() => p.Tick(1f / 60f, false)));

        match.serverHost = "127.0.0.1";
        match.serverPort = PierMatch.HarvestPort;
        host.SetKey(KeyCode.LeftAlt, true);
        host.Step(5);
        Assert.Equal(0, Steady(() => p.Tick(1f / 60f, false)));
    }

    [Fact]
    public void Warm_shotgun_shots_and_their_casings_allocate_nothing()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.02f;
        var match = Yard.Open(host, alone: false);
        var p = match.player!;
        p.Equip(2);
        host.StepSeconds(0.3f);
        void Round()
        {
            // Without these resets the fire delay or an empty magazine would stop later calls from
            // shooting, and the test would measure nothing. Setting casingAt to zero makes the
            // casing due in the tick that follows.
            p.nextFire = 0f;
            p.rounds = 5;
            p.Fire();
            p.casingAt = 0f;
            p.Tick(0.02f, false);
        }
        Round();
        Assert.Equal(0, Steady(Round));
    }

    // Rounds of 50 ticks.
    static long Steady(Action round) => Allocations.Steady(() =>
    {
        for (int j = 0; j < 50; j++) round();
    });
}
