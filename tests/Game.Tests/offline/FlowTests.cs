using System.Diagnostics;
using System.Numerics;
using Tarvel.Engine;
using Xunit.Abstractions;

namespace Tarvel.Game.Tests;

public class FlowTests(ITestOutputHelper output)
{
    /// <summary>Steps a match second by second, watching every bot for standing still while it could move.</summary>
    sealed class Watch
    {
        readonly PierMatch match;
        readonly List<PierFighter> bots;
        readonly Vector3[] anchor;
        readonly float[] since;
        public readonly List<string> stuck = new();
        public int healthDrops, feedChanges;
        readonly int[] health;
        PierMatch.Frag? lastFrag;

        public Watch(PierMatch match)
        {
            this.match = match;
            bots = match.fighters.Where(f => !f.human).ToList();
            anchor = bots.Select(b => b.transform.position).ToArray();
            since = new float[bots.Count];
            health = match.fighters.Select(f => f.health).ToArray();
        }

        bool Moving(PierFighter b) => b.Alive && !match.finished && (!match.Rounds || match.stage == PierMatch.Stage.Live);

        public void Second(HeadlessHost host)
        {
            for (int k = 0; k < 10; k++)
            {
                host.StepSeconds(0.1f);
                for (int i = 0; i < match.fighters.Count; i++)
                {
                    if (match.fighters[i].health < health[i]) healthDrops++;
                    health[i] = match.fighters[i].health;
                }
                var top = match.frags.Count > 0 ? match.frags[^1] : null;
                if (top is not null && top != lastFrag) feedChanges++;
                lastFrag = top;
            }
            float now = Time.time;
            for (int i = 0; i < bots.Count; i++)
            {
                var b = bots[i];
                if (!Moving(b) || Vector3.Distance(anchor[i], b.transform.position) > 0.5f)
                {
                    anchor[i] = b.transform.position;
                    since[i] = now;
                }
                else if (now - since[i] > 10f)
                {
                    stuck.Add($"{b.callsign} at {b.transform.position} since {since[i]:F1}");
                    since[i] = now;
                }
            }
        }
    }

    [Fact]
    public void Slip_six_free_for_all_plays_to_its_end_with_moving_fighting_bots()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, "Korvale - Slip Six");
        if (match.Shopping) match.armory!.Close();
        var watch = new Watch(match);
        var clock = Stopwatch.StartNew();
        for (int s = 0; s < 250 && !match.finished; s++) watch.Second(host);
        output.WriteLine($"{Time.time:F1} s in {clock.Elapsed.TotalSeconds:F1} s; kills {string.Join(",", match.fighters.Select(f => f.kills))} stuck {string.Join("; ", watch.stuck)}");
        Assert.Empty(watch.stuck);
        Assert.True(match.finished);
        Assert.NotEmpty(match.winner);
    }

    [Fact]
    public void Intramuros_rounds_buy_then_fight_to_the_goal()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, "Korvale - Intramuros");
        if (match.Shopping) match.armory!.Close();
        var watch = new Watch(match);
        var clock = Stopwatch.StartNew();
        for (int s = 0; s < 2000 && !match.finished; s++) watch.Second(host);
        output.WriteLine($"{Time.time:F1} s in {clock.Elapsed.TotalSeconds:F1} s; round {match.round} score {match.score[0]}:{match.score[1]} stuck {string.Join("; ", watch.stuck)}");
        Assert.Empty(watch.stuck);
        Assert.True(match.finished);
    }
}
