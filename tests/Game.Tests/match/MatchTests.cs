/*
 * Runs whole matches on a simulated host and checks roster order, start places, round stages, pay,
 * results, the kill feed, pausing and teardown. A test creates the host first, because the clock,
 * cursor and match singleton read here are static, then gets a match from Arena and keeps the host
 * until the test ends. From there it either steps the host, so that the match advances on game
 * time, or sets fields and calls match methods directly to reach a state at once. Fighter 0 is the
 * player, which is why many checks skip the first entry.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class MatchTests
{
    [Fact]
    public void An_offline_deploy_on_the_fallback_plan_makes_six_fighters_and_the_second_arrives_by_the_dock()
    {
        using var host = Arena.Host();
        // Crew 3 is chosen here so that the roster order below shows the chosen crew moving to
        // slot 0.
        var match = Arena.Fallback(host, 3);
        Assert.Equal("SLIP SIX", match.plan.title);
        Assert.Equal(10, match.pads.Length);
        Assert.Same(match.sceneObject, match.plan.sceneObject);
        // The chosen crew leads and the rest follow as 1, 2, 4, 5 with crew 0 at the end, so a
        // slot number is not a crew index.
        Assert.Equal([3, 1, 2, 4, 5, 0], match.fighters.Select(f => f.crewIndex));
        Assert.Equal(["TALON", "MICA", "RIVET", "COPPER", "KILO", "SKIFF"], match.fighters.Select(f => f.callsign));
        // Team -1 marks a fighter without a side, as in free-for-all.
        Assert.All(match.fighters, f => Assert.Equal(-1, f.team));
        Assert.True(match.fighters[0].human);
        Assert.Single(match.fighters, f => f.human);
        // There are ten pads but six fighters: slot i takes pad i and the last four pads stay
        // empty.
        for (int i = 0; i < 6; i++) Assert.Equal(match.plan.pads[i], match.fighters[i].transform.position);

        var dock = match.fighters[1];
        Assert.Equal(Time.time, dock.dockStarted);
        Assert.False(dock.atLip);
        // A dockStarted of -10 marks a fighter that did not come by the dock; the one that did
        // carries the current time instead.
        Assert.All(match.fighters.Where(f => f != dock), f => Assert.Equal(-10f, f.dockStarted));
        // The player starts out facing the dock arrival. A dot product above .999 allows about
        // 2.6° between the view and the line from eye to eye.
        var look = Vec3.Normalized(dock.Eye - match.fighters[0].Eye);
        Assert.True(Vector3.Dot(look, match.player!.view is null ? look : match.player.view.transform.forward) > 0.999f);
        Assert.Equal(PierMatch.Stage.Buy, match.stage);
        Assert.Equal(Time.time + 240f, match.endsAt, 3);
        Assert.NotNull(match.hud);
        Assert.NotNull(match.armory);
        Assert.NotNull(match.grenades);
        Assert.NotNull(match.effects);
        Assert.Equal(800, match.armory!.Cash);
    }

    [Fact]
    public void Slip_six_builds_its_navigation_and_the_dock_arrival_climbs_onto_the_west_gantry()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.1f;
        var lines = new List<string>();
        // The listener is added before the match is made, because the ready line is logged while
        // the match deploys.
        Log.MessageReceived += (m, _, _) => lines.Add(m);
        var match = Arena.Offline(host, "Korvale - Slip Six");
        var ready = Assert.Single(lines, l => l.StartsWith("Korvale ready / SLIP SIX / 6 runners / ", StringComparison.Ordinal));
        Assert.DoesNotContain("/ 0 navigation sources", ready);
        Assert.True(match.nav.valid);
        // The player is skipped because the agents belong to the bots.
        Assert.All(match.fighters.Skip(1), f => Assert.True(f.agent!.isOnNavMesh));
        Assert.All(match.fighters, f => Assert.InRange(f.transform.position.Y, -0.01f, 2.6f));

        var dock = match.fighters[1];
        // The arrival holds the fighter at the lip for its first 3 s; then it roams like the others.
        host.StepSeconds(2.9f);
        Assert.Equal(3.1f, dock.transform.position.Y, 0.05f);
        Assert.True(dock.transform.position.Z > 6.85f, $"{dock.transform.position}");

        // The navigation is kept in a local so that it can still be asked after its match is gone;
        // destroying the match must also release it.
        var nav = match.nav;
        EngineObject.DestroyImmediate(match.sceneObject);
        Assert.False(nav.valid);
    }

    [Fact]
    public void A_team_roster_fills_both_sides_with_nobody_at_the_dock()
    {
        using var host = Arena.Host();
        // The plan is edited before Deploy reads it. With fewer home points than fighters per
        // side, the start places have to wrap.
        var match = Arena.WithPlan(p =>
        {
            p.teams = true;
            p.perSide = 5;
            p.pads = [Vector3.Zero];
            p.homeA = [new(-5, 0, 0), new(-5, 0, 2)];
            p.homeB = [new(5, 0, 0), new(5, 0, 2), new(5, 0, 4)];
        });
        match.Deploy(7);
        // Same rule with ten slots: crew 7 leads, then 1 to 5, then 0, then 6, 8 and 9, with 7
        // left out of its usual place.
        Assert.Equal([7, 1, 2, 3, 4, 5, 0, 6, 8, 9], match.fighters.Select(f => f.crewIndex));
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1, 1, 1], match.fighters.Select(f => f.team));
        Assert.All(match.fighters, f => Assert.Equal(-10f, f.dockStarted));
        // The slot is first reduced to a place within its side, then wrapped over that side's home
        // points. Side 1 therefore fills slots 5 to 9 from points 0, 1, 2, 0, 1, and two fighters
        // may share a point.
        Assert.Equal(new Vector3(5, 0, 4), match.StartPad(7, 1));   // (7 mod 5) mod 3 = 2
        Assert.Equal(new Vector3(-5, 0, 2), match.StartPad(3, 0));  // (3 mod 5) mod 2 = 1
        Assert.Equal(new Vector3(5, 0, 0), match.fighters[5].transform.position);
        Assert.Equal(0, match.Side);
    }

    [Fact]
    public void A_team_match_plays_buy_time_rounds_and_ends_at_the_goal()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.1f;
        var match = Arena.Offline(host, "Korvale - Intramuros");
        Assert.True(match.Teams && match.Rounds);
        Assert.Equal(10, match.fighters.Count);
        Assert.True(match.nav.valid);
        Assert.All(match.fighters.Skip(1), f => Assert.True(f.agent!.isOnNavMesh));
        Assert.Equal(1, match.round);
        Assert.Equal(PierMatch.Stage.Buy, match.stage);
        Assert.True(match.Frozen && match.HoldFire);
        Assert.Equal(12f, match.BuyLeft, 0.2f);
        // Two won rounds now end the match, which keeps the test to two wipe-outs.
        match.plan.goal = 2;

        // Buy time is 12 s: 11.5 s is still inside it, and the next .7 s brings the total to 12.2
        // s and opens the live stage.
        host.StepSeconds(11.5f);
        Assert.Equal(PierMatch.Stage.Buy, match.stage);
        host.StepSeconds(0.7f);
        Assert.Equal(PierMatch.Stage.Live, match.stage);
        Assert.False(match.Frozen);
        Assert.Equal(0f, match.BuyLeft);

        // The last death ends the round within the call itself, so the results can be read without
        // stepping the host.
        WipeOut(match, 1);
        Assert.Equal(PierMatch.Stage.Over, match.stage);
        Assert.Equal("PULA ELIMINATED", match.roundNote);
        Assert.Equal(0, match.roundWinner);
        Assert.Equal([1, 0], match.score);
        // Starting cash of 800, five kills at 500 and the win pay. LastAward below holds just the
        // latest payment, not the sum.
        Assert.Equal(800 + 5 * 500 + PierMatch.WinPay, match.armory!.Cash);
        Assert.Equal(PierMatch.WinPay, match.armory.LastAward);
        Assert.Equal(5, match.frags.Count);
        // Taking 5 off the player's kills lets one check cover everybody: the player has exactly
        // five and the others none.
        Assert.All(match.fighters, f => Assert.Equal(0, f.kills - (f == match.fighters[0] ? 5 : 0)));

        // The pause after a round is over by 5.1 s. The new round revives the fallen, restores
        // health and puts fighters back on their home points.
        host.StepSeconds(5.1f);
        Assert.Equal(2, match.round);
        Assert.Equal(PierMatch.Stage.Buy, match.stage);
        Assert.All(match.fighters, f => Assert.Equal(100, f.health));
        Assert.All(match.fighters.Skip(1), f => Assert.Equal(100, f.armour));   // round 2 hands out vests
        var home = match.fighters[7].transform.position;
        Assert.Equal(20f, home.X, 0.01f);
        Assert.Equal(0f, home.Z, 0.01f);

        host.StepSeconds(12.2f);
        Assert.Equal(PierMatch.Stage.Live, match.stage);
        // The second win reaches the goal of 2, so the match finishes at once instead of waiting
        // for another round.
        WipeOut(match, 1);
        Assert.True(match.finished);
        Assert.Equal("VICTORY   •   ASUL WINS", match.winner);
        Assert.Equal([2, 0], match.score);
    }

    /// <summary>
    /// Kills a whole side with the player as the killer, so the player collects the kill pay. The
    /// player must be on the other side. ToList picks the targets before the first one falls, so
    /// the loop does not depend on what a death changes in the match.
    /// </summary>
    static void WipeOut(PierMatch match, int side)
    {
        foreach (var f in match.fighters.Where(f => f.team == side).ToList())
            Arena.Down(f, match.fighters[0]);
    }

    [Fact]
    public void Time_called_on_a_level_round_is_a_draw_paid_as_a_loss()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.25f;
        var match = Arena.Offline(host, "Korvale - Intramuros");
        host.StepSeconds(12.5f);
        Assert.Equal(PierMatch.Stage.Live, match.stage);
        // Without the player, entries 0 to 3 are side 0 and 4 to 8 are side 1. Bots get the credit
        // for the kills below, so the player's cash does not move.
        var bots = match.fighters.Skip(1).ToList();
        // Two against two, 150 health on each side.
        foreach (var f in bots.Where(f => f.team == 0).Take(3)) Arena.Down(f, bots[8]);
        foreach (var f in bots.Where(f => f.team == 1).Take(3)) Arena.Down(f, bots[0]);
        match.fighters[0].health = 100;
        // The player's 100 plus a bot's 50 equals two bots at 75. Numbers and health must both be
        // level, or the clock would have a side to favour.
        foreach (var f in match.fighters.Where(f => f.Alive && f != match.fighters[0])) f.health = f.team == 0 ? 50 : 75;
        Assert.Equal((2, 2), (match.AliveOn(0), match.AliveOn(1)));
        Assert.Equal(match.HealthOn(0), match.HealthOn(1));
        // The bots are kept from seeing each other so that only the clock ends the round.
        foreach (var f in bots)
        {
            f.blindUntil = float.MaxValue;
            f.enemy = null;
        }
        int cash = match.armory!.Cash;

        // Long enough for the live clock to run out, but not so long that the pause after the
        // round gives way to the next one.
        host.StepSeconds(106f);
        Assert.Equal(PierMatch.Stage.Over, match.stage);
        Assert.Equal("TIME CALLED", match.roundNote);
        // A winner of -1 means nobody won; the player is still paid the loss amount.
        Assert.Equal(-1, match.roundWinner);
        Assert.Equal([0, 0], match.score);
        Assert.Equal(cash + PierMatch.LossPay, match.armory.Cash);
    }

    [Fact]
    public void Free_for_all_results_and_scores()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var f = match.fighters;
        // Two fighters share the highest count, so there is no single winner and the result is a
        // draw.
        f[2].kills = 4;
        f[3].kills = 4;
        match.Finish();
        Assert.Equal("DRAW", match.winner);

        match.Restart();
        Assert.False(match.finished);
        Assert.Empty(match.frags);
        Assert.All(f, x => Assert.Equal(0, x.kills));
        f[2].kills = 5;
        match.Finish();
        Assert.Equal("RIVET WINS", match.winner);

        match.Restart();
        // One kill short of the limit: the 15th, scored by Down, ends the match without a call to
        // Finish or a step of the host.
        f[0].kills = 14;
        var victim = f[1];
        Arena.Down(victim, f[0]);
        Assert.True(match.finished);
        Assert.Equal("YOU WIN", match.winner);
        // One kill is paid on top of the starting 800; winning a free-for-all adds nothing.
        Assert.Equal(800 + 500, match.armory!.Cash);
        Assert.Equal(500, match.armory.LastAward);

        // A finished match refuses hits; a second finish changes nothing.
        f[2].protectedUntil = 0f;
        Assert.False(f[2].Damage(f[0], Zone.Body, 0f, 50));
        match.Finish();
        Assert.Equal("YOU WIN", match.winner);
    }

    [Fact]
    public void A_self_kill_scores_nothing_and_earns_nothing()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var me = match.fighters[0];
        Arena.Down(me, me);
        Assert.Equal(0, me.kills);
        Assert.Equal(1, me.deaths);
        Assert.Equal(800, match.armory!.Cash);
        Assert.Single(match.frags);
        // The player is both killer and victim, so the entry counts as mine and lost together.
        Assert.True(match.frags[0].mine && match.frags[0].lost);
        Assert.Equal(Time.time, match.hurtAt);
    }

    [Fact]
    public void A_timed_match_ends_at_its_clock()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.25f;
        var match = Arena.Offline(host, "Korvale - Slip Six");
        Assert.False(match.Teams);
        // Shortens the clock to 1 s. Three frames of .25 s stay below it and two more go past it.
        match.endsAt = Time.time + 1f;
        match.fighters[4].kills = 2;
        host.StepSeconds(0.75f);
        Assert.False(match.finished);
        host.StepSeconds(0.5f);
        Assert.True(match.finished);
        Assert.Equal("COPPER WINS", match.winner);
        Assert.True(Cursor.visible);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void The_kill_feed_keeps_the_newest_five()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var f = match.fighters;
        // Six reports go round the roster, fighter i downing fighter i + 1. The first one, with
        // fighter 1 as victim, falls off the front of the feed. The last one wraps to the player
        // as victim, hence lost but not mine.
        for (int i = 0; i < 6; i++) match.Report(f[i % 6], f[(i + 1) % 6], Zone.Head, i == 5 ? "Frag" : null);
        Assert.Equal(5, match.frags.Count);
        Assert.Equal(["RIVET", "TALON", "COPPER", "KILO", "SKIFF"], match.frags.Select(x => x.victim));
        Assert.Equal("Frag", match.frags[^1].weapon);
        // With no weapon named, the entry takes the name of the killer's own weapon.
        Assert.Equal("Pistol", match.frags[0].weapon);
        Assert.True(match.frags[^1].lost);
        Assert.False(match.frags[^1].mine);
        Assert.Equal(Time.time, match.lastFrag);

        // A note shares the feed with the kills and pushes out the oldest entry. It has no
        // fighters behind it, so both sides are -1 and the zone is Body.
        match.Note("ZONE", "PATCH", "zone", true);
        var note = match.frags[^1];
        Assert.Equal(("ZONE", "PATCH", "zone", Zone.Body, -1, -1, true, false), (note.killer, note.victim, note.weapon, note.zone, note.side, note.victimSide, note.lost, note.mine));
        Assert.Equal(5, match.frags.Count);
    }

    [Fact]
    public void Pausing_offline_stops_game_time_and_keys_leave_it()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, "Korvale - Slip Six");
        host.TapKey(KeyCode.Escape);
        Assert.True(match.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Cursor.visible);
        float t = Time.time;
        // Frames still run while paused, so keys are read, but game time stands still.
        host.Step(10);
        Assert.Equal(t, Time.time);
        host.TapKey(KeyCode.Return);
        Assert.False(match.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Cursor.visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        host.TapKey(KeyCode.Escape);
        Assert.True(match.paused);
        host.Step();
        host.TapKey(KeyCode.Escape);
        Assert.False(match.paused);

        // With a server host and a network component the match is online, where pausing must leave
        // the clock running.
        match.serverHost = "10.0.0.5";
        match.net = match.sceneObject.AddComponent<DockOnline>();
        match.Pause(true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Room_rounds_and_clocks_apply_the_server_header()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        // The arguments are round, stage, seconds left, the two scores, the winning side and the
        // reason. Seconds count toward liveAt during Buy alone: here it is simply now, in the Buy
        // call below it is now plus 10.
        match.ApplyRoomRound(3, PierMatch.Stage.Over, 4f, 2, 1, 1, "time");
        Assert.Equal(("TIME CALLED", 3, 1), (match.roundNote, match.round, match.roundWinner));
        Assert.Equal([2, 1], match.score);
        Assert.Equal(Time.time, match.liveAt);
        // For a wipe the note names the beaten side, so winner 0 gives PULA; winner -1 means
        // neither side survived.
        match.ApplyRoomRound(4, PierMatch.Stage.Over, 4f, 3, 1, 0, "wipe");
        Assert.Equal("PULA ELIMINATED", match.roundNote);
        match.ApplyRoomRound(4, PierMatch.Stage.Over, 4f, 3, 1, -1, "wipe");
        Assert.Equal("NOBODY LEFT STANDING", match.roundNote);
        match.ApplyRoomRound(5, PierMatch.Stage.Buy, 10f, 3, 1, -1, "");
        Assert.Equal(Time.time + 10f, match.liveAt, 3);
        Assert.False(match.finished);
        match.ApplyRoomRound(9, PierMatch.Stage.Finished, 0f, 3, 8, 1, "wipe");
        Assert.True(match.finished);
        Assert.Equal("PULA WIN THE MATCH", match.winner);

        // A live clock from the server reopens a match that had finished and sets its new end
        // time.
        match.ApplyFreeForAllClock(PierMatch.Stage.Live, 90f);
        Assert.False(match.finished);
        Assert.Equal(Time.time + 90f, match.endsAt, 3);
        match.ApplyFreeForAllClock(PierMatch.Stage.Finished, 0f);
        Assert.True(match.finished);
    }

    [Fact]
    public void Destroying_the_match_clears_it()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        // Pausing first sets the time scale to 0, so the check below proves that destroying the
        // match puts it back to 1.
        match.Pause(true);
        EngineObject.DestroyImmediate(match.sceneObject);
        Assert.Null(PierMatch.I);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Cursor.visible);
    }
}
