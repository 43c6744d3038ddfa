/*
 * Plays 30 s of Slip Six and checks that the bots act without help: they stay on the navigation
 * mesh, cover ground, shoot, and bring somebody down.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public class BotTests
{
    [Fact]
    public void BotsRoamSeeAndScoreOnSlipSix()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, "Korvale - Slip Six");
        Assert.True(match.nav.valid, "no navigation mesh was built");
        var bots = match.fighters.Where(f => !f.human).ToList();
        Assert.NotEmpty(bots);
        var start = bots.Select(b => b.transform.position).ToArray();
        var travelled = new float[bots.Count];
        var last = (Vector3[])start.Clone();
        for (int s = 0; s < 30; s++)
        {
            host.StepSeconds(1f);
            for (int i = 0; i < bots.Count; i++)
            {
                // Distance is summed from one-second samples, so a bot that walks in a circle
                // still counts as roaming although it ends near its start.
                travelled[i] += Vector3.Distance(last[i], bots[i].transform.position);
                last[i] = bots[i].transform.position;
            }
        }
        Assert.All(bots, b => Assert.True(b.agent is not null && b.agent.isOnNavMesh, $"{b.callsign} is off the mesh"));
        // One bot may fall short of 5 units, since a fight or a death can hold it up.
        Assert.True(travelled.Count(t => t > 5f) >= bots.Count - 1, "bots did not roam: " + string.Join(", ", travelled));
        Assert.Contains(bots, b => b.lastShotAt > 0f);
        Assert.True(match.fighters.Sum(f => f.deaths) > 0, "nobody went down in 30 s");
        Assert.NotEmpty(match.frags);
    }
}
