/*
 * Plays whole offline matches without a screen, one in free play and one in rounds, from the
 * opening to the declared winner. A Watch steps the host and gathers evidence on the way: bots
 * that stand still, drops in health and new entries in the kill feed. FirstTwoMinutes judges that
 * evidence early on, then ToTheEnd carries on with the same Watch, so its record of stuck bots
 * covers the whole match. The tests then compare the winner text with the kills or the score.
 */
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
        /// <summary>
        /// For each bot, the place it was last seen to leave, with the time in since. Both are
        /// indexed like bots, whereas health is indexed like match.fighters, which includes the
        /// human.
        /// </summary>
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

        /// <summary>
        /// Standing still is only held against a bot that is free to move: alive, in an unfinished
        /// match and, where there are rounds, in the live stage and not the buy time.
        /// </summary>
        bool Moving(PierFighter b) => b.Alive && !match.finished && (!match.Rounds || match.stage == PierMatch.Stage.Live);

        public void Second(HeadlessHost host)
        {
            // Health and feed are sampled ten times a second, so several hits on one fighter
            // within 0.1 s count as one drop. Health regained, as after a respawn, only resets the
            // reference.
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
                // The anchor follows only once the bot is more than 0.5 away, so slow but steady
                // movement adds up and counts, while jitter on the spot does not.
                if (!Moving(b) || Vector3.Distance(anchor[i], b.transform.position) > 0.5f)
                {
                    anchor[i] = b.transform.position;
                    since[i] = now;
                }
                else if (now - since[i] > 10f)
                {
                    stuck.Add($"{b.callsign} at {b.transform.position} since {since[i]:F1}");
                    // Restarting the timer yields one report for about every ten seconds stuck,
                    // not one for each second.
                    since[i] = now;
                }
            }
        }
    }

    /// <summary>What the first 120 s must show: bots that keep moving, fire, hit and kill, and a feed that changes.</summary>
    static void FirstTwoMinutes(HeadlessHost host, PierMatch match, Watch watch)
    {
        // The match may reach its goal early, and stepping stops there; the checks below still
        // apply to what was played.
        for (int s = 0; s < 120 && !match.finished; s++) watch.Second(host);
        Assert.True(watch.stuck.Count == 0, "stuck: " + string.Join("; ", watch.stuck));
        var bots = match.fighters.Where(f => !f.human).ToList();
        Assert.True(bots.Count(b => b.lastShotAt > 0f) >= bots.Count - 1, "bots that never fired: " + string.Join(", ", bots.Where(b => b.lastShotAt <= 0f).Select(b => b.callsign)));
        Assert.True(watch.healthDrops > 5, $"only {watch.healthDrops} hits");
        Assert.True(match.fighters.Sum(f => f.deaths) > 2, "hardly anybody went down");
        Assert.True(watch.feedChanges > 2, "the kill feed hardly changed");
    }

    /// <summary>Plays on to the end the mode sets, at most <paramref name="seconds"/> more.</summary>
    static void ToTheEnd(HeadlessHost host, PierMatch match, Watch watch, int seconds)
    {
        for (int s = 0; s < seconds && !match.finished; s++) watch.Second(host);
        Assert.True(match.finished, $"no end after {Time.time:F0} s");
        Assert.True(watch.stuck.Count == 0, "stuck: " + string.Join("; ", watch.stuck));
    }

    [Fact]
    public void Slip_six_free_for_all_plays_to_its_goal_or_time_with_moving_fighting_bots()
    {
        using var host = Arena.Host();
        // Each frame advances by exactly one fixed step, so frames and physics stay in pace over
        // the long run.
        host.FrameTime = Time.fixedDeltaTime;
        var match = Arena.Offline(host, "Korvale - Slip Six");
        // In free play the open armory sets the time scale to 0, so the match would not move until
        // it is closed.
        if (match.Shopping) match.armory!.Close();
        var watch = new Watch(match);
        var clock = Stopwatch.StartNew();

        FirstTwoMinutes(host, match, watch);
        Assert.True(match.fighters.Sum(f => f.kills) > 2);
        ToTheEnd(host, match, watch, 130);

        var top = match.fighters.MaxBy(f => f.kills)!;
        // The match may end in either of two ways, by the leader's kills or by the clock.
        Assert.True(top.kills >= match.Goal || Time.time >= match.endsAt, "ended before its goal or time");
        // MaxBy returns just one fighter even when several share the highest count, so ties are
        // found separately and must give a draw.
        bool alone = match.fighters.Count(f => f.kills == top.kills) == 1;
        Assert.Equal(!alone ? "DRAW" : top.human ? "YOU WIN" : top.callsign + " WINS", match.winner);
        output.WriteLine($"ended at {Time.time:F1} s after {clock.Elapsed.TotalSeconds:F1} s: {match.winner}; kills {string.Join(",", match.fighters.Select(f => f.kills))}");
    }

    [Fact]
    public void Intramuros_rounds_open_with_buy_time_and_the_armory_then_fight_to_the_goal()
    {
        using var host = Arena.Host();
        host.FrameTime = Time.fixedDeltaTime;
        var match = Arena.Offline(host, PierMatch.Intramuros);
        var armory = match.armory!;
        var me = match.player!.fighter;
        Assert.Equal((PierMatch.Stage.Buy, 1), (match.stage, match.round));
        if (!armory.IsOpen) armory.Open();
        // Unlike free play, a round keeps its clock running while the armory is open, since the
        // buy stage itself holds the bots.
        Assert.Equal(1f, Time.timeScale);
        host.TapKey(KeyCode.Alpha7);
        Assert.Equal((100, 800 - DockGear.All[DockGear.Kevlar].price), (me.armour, armory.Cash));
        var bots = match.fighters.Where(f => !f.human).ToList();
        var parked = bots.Select(b => b.transform.position).ToArray();
        host.StepSeconds(3f);
        // Positions must match exactly: through 3 s of buy time no bot may move at all. A
        // lastShotAt of −10 is its value before any shot.
        Assert.Equal(parked, bots.Select(b => b.transform.position).ToArray());
        Assert.All(bots, b => Assert.Equal(-10f, b.lastShotAt));
        armory.Close();

        var watch = new Watch(match);
        var clock = Stopwatch.StartNew();
        FirstTwoMinutes(host, match, watch);
        // After two minutes at least one round must have been won and the next one begun.
        Assert.True(match.round >= 2 && match.score[0] + match.score[1] >= 1, $"round {match.round}, score {match.score[0]}:{match.score[1]}");
        ToTheEnd(host, match, watch, 1500);

        // Play stops as soon as a side reaches the goal, so the higher score equals it and never
        // passes it. That side's index also picks its name from the plan.
        Assert.Equal(match.Goal, Math.Max(match.score[0], match.score[1]));
        string side = match.plan.sides[match.score[1] > match.score[0] ? 1 : 0];
        Assert.EndsWith(side + " WINS", match.winner);
        // Real and game time are only reported for comparison; nothing is asserted on how long the
        // run takes.
        output.WriteLine($"ended at {Time.time:F1} s after {clock.Elapsed.TotalSeconds:F1} s in round {match.round}: {match.winner} {match.score[0]}:{match.score[1]}");
    }
}
