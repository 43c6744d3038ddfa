/*
 * Feeds server text lines to a joined room client and checks what they do to the match and its
 * fighters. A test opens a headless host and a RoomServer, joins on a port that sets the kind of
 * room, and then passes lines through Say. Rec builds one fighter's record, and Team or Free wraps
 * records into a snapshot line. State carries over from one Say to the next within a test, so the
 * order of the lines is part of what is checked. A rejected line shows as net.closed together with
 * the static PierMatch.NetworkNotice.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Peers;
using static Tarvel.Game.Tests.OnlineRig;

namespace Tarvel.Game.Tests;

public sealed class SnapshotTests : RoomTest
{
    [Fact]
    public void Snapshots_join_respawn_kill_and_drop_fighters()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, 7777);
        // Taken before the first snapshot, so the later Same checks prove that the local record
        // binds to this fighter and does not spawn a second one.
        var local = match.player!.fighter;

        // The first three arguments of Rec are id, life and health. Id 5 is the local fighter
        // after Join; id 7 is new to the match.
        Say(host, net, call, Team(Rec(5, 1, 100, team: 0), Rec(7, 1, 100, x: 3f, z: 4f, runner: 2, team: 1, name: "Kåre")));
        Assert.Equal(1, net.life);
        Assert.True(net.Ready);
        Assert.Same(local, net.Runner(5));
        var remote = net.Runner(7)!;
        Assert.Equal("Kåre", remote.callsign);
        Assert.Equal(1, remote.team);
        // Record 5 reuses the fighter that was already there and only record 7 adds one, so the
        // count is 2, not 3.
        Assert.Equal(2, match.fighters.Count);
        Arena.Near(new Vector3(3f, 0f, 4f), remote.transform.position);

        // The same life with health 0: a death without a hit line.
        Say(host, net, call, Team(Rec(5, 1, 100, team: 0), Rec(7, 1, 0, x: 3f, z: 4f, runner: 2, team: 1)));
        Assert.False(remote.Alive);

        // A new life respawns at the record's position, even with the same health.
        Say(host, net, call, Team(Rec(5, 2, 100, x: -20f, team: 0), Rec(7, 2, 100, x: 30f, z: -6f, runner: 2, team: 1)));
        Assert.True(remote.Alive);
        Arena.Near(new Vector3(30f, 0f, -6f), remote.transform.position);
        Assert.Equal(2, net.life);
        Arena.Near(new Vector3(-20f, 0f, 0f), local.transform.position, 0.05f);

        // Departures: the remote fighter goes; a snapshot without the local id keeps the local fighter.
        Say(host, net, call, Team());
        Assert.Null(net.Runner(7));
        // IsAlive asks whether the engine object still exists, while Alive above follows health. A
        // fighter that leaves must lose its object as well as its id.
        Assert.False(remote.IsAlive());
        Assert.Equal([local], match.fighters);
        Assert.Same(local, net.Runner(5));
        // An empty snapshot has no record for the local id, so the life number stays at the last
        // one received.
        Assert.Equal(2, net.life);

        // Listed again, it joins anew.
        Say(host, net, call, Team(Rec(5, 2, 100, team: 0), Rec(7, 2, 100, x: 1f, runner: 2)));
        // The record has the same id and life as the fighter that left, yet it must produce a new
        // object: nothing may still be held under id 7.
        Assert.NotNull(net.Runner(7));
        Assert.NotSame(remote, net.Runner(7));
        Assert.False(net.closed);
    }

    /// <summary>
    /// Each port is tried at its limit and one above it, so an off-by-one in either limit fails a
    /// row.
    /// </summary>
    public static TheoryData<int, int, bool> Limits => new()
    {
        { 7777, 10, true },
        { 7777, 11, false },
        { 7782, 50, true },
        { 7782, 51, false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_snapshot_holds_at_most_10_records_or_50_in_a_battle_royale(int port, int records, bool accepted)
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, port);
        // Ids start at 10 to stay clear of the local id 5, so each applied record adds a fighter.
        // The local fighter is not listed and stays, which is the + 1 in the final count: 11
        // records on port 7777 give 10 + 1 = 11 fighters.
        var list = Enumerable.Range(10, records).Select(id => Rec(id, 1, 100, x: id)).ToArray();
        // The notice is static and may still hold text from an earlier test, which would fail the
        // rows that expect it empty.
        PierMatch.NetworkNotice = "";
        Say(host, net, call, port == 7777 ? Team(list) : Free(list));
        Assert.Equal(accepted, !net.closed);
        Assert.Equal(accepted ? "" : "Incompatible room data", PierMatch.NetworkNotice);
        // Records before the faulty one stay applied.
        Assert.Equal(Math.Min(records, port == 7777 ? 10 : 50) + 1, match.fighters.Count);
    }

    /// <summary>
    /// Rows made with Replace depend on the exact text Rec writes. Replace returns its input
    /// unchanged when the pattern is absent, so after a change to that format such a row would be a
    /// well-formed snapshot and its test would fail. The value 99999999999 is all digits but does
    /// not fit in an int.
    /// </summary>
    public static TheoryData<string> Malformed => new()
    {
        "S 1 60000 1 0 0 -1|" + Rec(7, 1, 100),
        "S 0 60000 1 0 0|" + Rec(7, 1, 100),
        Team(Rec(7, 1, 100, runner: 10)),
        Team(Rec(7, 1, 100, runner: -1)),
        Team(Rec(7, 1, 100).Replace(",UmVtb3Rl,", ",%%%,")),
        Team(Rec(7, 1, 100)[..^4]),
        Team(Rec(7, 1, 100).Replace("7,1,1,100", "7,1,1,1x0")),
        Team(Rec(7, 1, 100).Replace("7,1,1,100", "7,1,1,99999999999")),
        Team(Rec(7, 1, 100).Replace(",0,0,", ",NaN,0,")),
        Team(Rec(7, 1, 100).Replace(",0,0,", ",0.5,0,")) + "|",
        "S 1 60000 9 0 0 -1 none|" + Rec(7, 1, 100),
        "H 7 5 0",
        "H 7 5 9 10 90 0 0 0",
        "F 7 1,0 0 0",
        "W",
        "W 1.5",
        "X 1 0 0",
        "AIR glide 1000 0 0",
        "MELEE x",
        "M INTRAMUROS",
        "V FOOTHILLS 1 FFA1",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_room_data_ends_the_room_as_incompatible(string line)
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (_, net, call) = Join(host, server, 7777);
        // A good snapshot first puts ids 5 and 7 in the match, so the H and F rows name known
        // fighters and cannot be passed over as lines about an unknown id.
        Say(host, net, call, Team(Rec(5, 1, 100), Rec(7, 1, 100)));
        PierMatch.NetworkNotice = "";
        Say(host, net, call, line);
        Assert.True(net.closed);
        Assert.Equal("Incompatible room data", PierMatch.NetworkNotice);
        // A malformed line must end the room, not merely add to the count of skipped lines.
        Assert.Equal(0, net.skipped);
    }

    [Fact]
    public void Callsigns_of_any_length_join_and_show_as_plain_text()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (_, net, call) = Join(host, server, 7777);
        // Each character takes two bytes in UTF-8, so a limit counted in bytes would show here as
        // well as one counted in characters.
        string longName = new('ø', 300);
        Say(host, net, call, Team(Rec(5, 1, 100), Rec(7, 1, 100, name: longName), Rec(8, 1, 100, name: "Tab\tBell\a\n")));
        Assert.False(net.closed);
        Assert.Equal(longName, net.Runner(7)!.callsign);
        // Each control character becomes one space and nothing is trimmed: the tab gives the
        // middle space, the bell and the newline give the two at the end.
        Assert.Equal("Tab Bell  ", net.Runner(8)!.callsign);
    }

    [Fact]
    public void The_18th_field_makes_stances_judged_and_sets_remote_stances()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (_, net, call) = Join(host, server, 7780);
        // Without a stance argument the records lack the 18th field, so stances are not judged and
        // the remote fighter stands.
        Say(host, net, call, Free(Rec(5, 1, 100), Rec(7, 1, 100)));
        Assert.False(net.StanceJudged);
        Assert.Equal(0, net.Runner(7)!.stance);
        Say(host, net, call, Free(Rec(5, 1, 100, stance: 0), Rec(7, 1, 100, stance: 2)));
        Assert.True(net.StanceJudged);
        Assert.Equal(2, net.Runner(7)!.stance);
        Say(host, net, call, Free(Rec(5, 1, 100), Rec(7, 1, 100)));
        // Once a snapshot has carried the field, a later one without it does not switch judging
        // off again.
        Assert.True(net.StanceJudged);
    }

    [Fact]
    public void Free_for_all_headers_name_the_winner_when_the_match_is_finished()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, 7780);
        Say(host, net, call, Free(Rec(5, 1, 100), Rec(7, 1, 100, name: "Ode")));
        // The header is written by hand because it must end in the winner's id. The 7 is looked up
        // among the fighters, and the callsign of that record makes the banner.
        Say(host, net, call, "S 0 0 4 0 0 7|" + Rec(5, 1, 100) + "|" + Rec(7, 1, 100, name: "Ode"));
        Assert.Equal(7, net.Winner);
        Assert.True(match.finished);
        Assert.Equal("Ode WINS", match.winner);
    }

    [Fact]
    public void Hits_shots_and_side_notices_follow_the_server()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, 7777);
        Say(host, net, call, Team(Rec(5, 1, 100), Rec(7, 1, 100, x: 5f)));
        var local = match.player!.fighter;
        var remote = net.Runner(7)!;
        // Ends any protection still running on both fighters before the hit lines arrive.
        local.protectedUntil = remote.protectedUntil = 0f;

        // In an H line the fifth number is the health left to the target. The line from id 99
        // would leave 10, but no fighter has that id, so it is passed over and health stays at 70
        // from the first hit. The double space in the notice must survive, so its text cannot be
        // split on spaces and joined again.
        Say(host, net, call, "H 7 5 0 30 70 0 1 0", "F 7 0 0 1", "SWING 7", "F 99 0 0 1", "H 99 5 0 30 10 0 1 0", "T Side  full, try later");
        Assert.Equal(70, local.health);
        Assert.Equal("Side  full, try later", net.SideNotice);

        Say(host, net, call, "H 5 7 4 100 0 5 1 0");
        Assert.False(remote.Alive);
        // The local fighter is the shooter here, so the hit stamps the player's feedback time with
        // the current frame.
        Assert.Equal(Time.time, match.player.feedbackAt, 3);
        Assert.False(net.closed);
        // Lines about the unknown id 99 are neither counted as skipped nor a reason to close the
        // room.
        Assert.Equal(0, net.skipped);
    }

    [Fact]
    public void Harvest_rooms_keep_looks_and_read_the_lantern_tour_once_the_wardrobe_is_on()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (_, net, call) = Join(host, server, PierMatch.HarvestPort);
        const string tour = "WARDSTATE {\"paskoMap\":[{\"name\":\"Kiln\",\"x\":1.5,\"z\":-2,\"lit\":true}],\"litThisMatch\":1}";
        // No look for the local id has come yet, so the tour is ignored. The look of id 9 is
        // stored all the same, and the LOOK line without a body does no harm.
        Say(host, net, call, tour, "LOOK 9", "LOOK 9 {\"preset\":1}");
        Assert.Null(net.Tour);
        Assert.False(net.PlazaEnabled);
        Assert.Equal("{\"preset\":1}", net.plazaLooks[9]);

        // A look for the local id 5 turns the wardrobe on. It has to come before the tour, because
        // lines take effect in the order they are sent.
        Say(host, net, call, "LOOK 5 {}", tour, "BAG 1 2 3 4 5 6", "DISCARDED 4 2", "DISCARDED 4", "MON 1 2", "RIDES {}");
        Assert.True(net.PlazaEnabled);
        var stop = Assert.Single(net.Tour!.paskoMap!);
        Assert.Equal(("Kiln", 1.5f, -2f, true), (stop.name, stop.x, stop.z, stop.lit));
        Assert.Equal(1, net.Tour.litThisMatch);
        Assert.False(net.closed);

        // With the wardrobe on the JSON is parsed, so a body cut short ends the room.
        Say(host, net, call, "WARDSTATE {\"paskoMap\":[");
        Assert.Equal("Incompatible room data", PierMatch.NetworkNotice);
    }

    [Fact]
    public void A_new_local_id_takes_the_local_fighter_over_and_never_destroys_it()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, 7777);
        var local = match.player!.fighter;
        Say(host, net, call, Team(Rec(5, 1, 100)));
        // W gives the client a new local id, and the snapshot after it lists that id only. The
        // local fighter must move from 5 to 6 and not leave with the old id.
        Say(host, net, call, "W 6", Team(Rec(6, 3, 100, x: 7f)));
        Assert.True(local.IsAlive());
        Assert.Same(local, net.Runner(6));
        Assert.Null(net.Runner(5));
        Assert.Equal(3, net.life);
        Say(host, net, call, Team(Rec(5, 1, 100), Rec(6, 3, 100, x: 7f)));
        // Id 5 is free again after the change, so a record for it makes a remote fighter of its
        // own.
        Assert.NotSame(local, net.Runner(5));
        // The harder case: the new local id already belongs to a remote fighter, and the next
        // snapshot lists neither 5 nor 6. The local fighter must outlast both the swap and the
        // departures.
        Say(host, net, call, "W 5", Team(Rec(9, 1, 100)));
        Assert.True(local.IsAlive());
        Assert.Contains(local, match.fighters);
        Assert.False(net.closed);
    }
}
