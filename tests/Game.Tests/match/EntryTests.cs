/*
 * Covers the ways into and out of a match: command line, pending join, crew picker, title, and
 * moves between rooms and maps. A join is handed over in the static pending fields and HostedScene
 * of PierMatch, which the match in the next loaded scene consumes, so tests set them before
 * loading. Scene loads replace the match, and PierMatch.I has to be read again after each one.
 * Room rules follow from the port number, but only once a server host is set.
 */
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class EntryTests
{
    const string SlipSix = "Korvale - Slip Six";
    const string Intramuros = "Korvale - Intramuros";

    /// <summary>
    /// Columns are arguments, scene, port and crew. The port is 7776 plus the room, so room 3 gives
    /// 7779 and room 9 gives 7785. A room that is missing, zero, not a number or too large for an
    /// int falls back to 7777. The crew index is held to 0 through 9: 42 becomes 9 and -4 becomes
    /// 0.
    /// </summary>
    public static TheoryData<string[], string, int, int> Joins => new()
    {
        { ["-kvServer", "10.0.0.5"], Intramuros, 7777, 0 },
        { ["-kvServer", "rooms.example.org", "-kvRoom", "1", "-kvCrew", "2"], Intramuros, 7777, 2 },
        { ["-kvServer", "10.0.0.5", "-kvRoom", "0"], Intramuros, 7777, 0 },
        { ["-kvServer", "10.0.0.5", "-kvRoom", "3"], Intramuros, 7779, 0 },
        { ["-kvServer", "10.0.0.5", "-kvRoom", "4"], Intramuros, 7780, 0 },
        { ["-kvServer", "::1", "-kvRoom", "6", "-kvCrew", "5"], "Korvale - Foothills Strip", 7782, 5 },
        { ["-kvServer", "10.0.0.5", "-kvRoom", "7", "-kvCrew", "3"], "Korvale - Foothills District", 7783, 3 },
        { ["-kvServer", "10.0.0.5", "-kvRoom", "9", "-kvCrew", "42"], "Korvale - Raroraz", 7785, 9 },
        { ["-plazaLocal", "-kvServer", "10.0.0.5", "-kvRoom", "8"], "Korvale - Raroraz", 7786, 0 },
        { ["-kvServer", "10.0.0.5", "-kvRoom", "seven", "-kvCrew", "-4"], Intramuros, 7777, 0 },
        { ["-kvServer", "10.0.0.5", "-kvRoom", "99999999999"], Intramuros, 7777, 0 },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void A_valid_server_host_joins_its_room_on_the_room_scene(string[] args, string scene, int port, int crew)
    {
        using var host = Arena.Host(args);
        host.LoadFirstScene();
        // The launch begins on the first scene and may have to load the room's own scene, so the
        // player appears only some frames later.
        Assert.True(host.StepUntil(() => PierMatch.I?.player is not null, 10));
        var match = PierMatch.I!;
        Assert.Equal(scene, Scenes.GetActiveScene().name);
        Assert.Equal(port, match.serverPort);
        Assert.True(match.Online);
        Assert.Equal(PierMatch.Stage.Waiting, match.stage);
        Assert.Equal(crew, match.player!.fighter.crewIndex);
        // An online match starts with the local fighter alone; the five bots of an offline match
        // are not added.
        Assert.Single(match.fighters);
        Assert.Null(SceneObject.Find("Korvale title"));
    }

    /// <summary>
    /// Rows run from no arguments to a host that is absent, empty or malformed. In the fifth row
    /// the next switch is not taken for a host name, and in the last a room and crew without a
    /// server do nothing.
    /// </summary>
    public static TheoryData<string[]> NoHosts => new()
    {
        { [] },
        { ["-kvServer"] },
        { ["-kvServer", ""] },
        { ["-kvServer", "bad host!"] },
        { ["-kvServer", "-kvRoom", "9"] },
        { ["-kvRoom", "9", "-kvCrew", "3"] },
    };

    [Theory]
    [MemberData(nameof(NoHosts))]
    public void Without_a_well_formed_host_the_title_opens(string[] args)
    {
        using var host = Arena.Host(args);
        host.LoadFirstScene();
        host.Step(3);
        Assert.Equal(SlipSix, Scenes.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("Korvale title")?.GetComponent<ArcadeTitle>());
        Assert.IsType<Tarvel.Engine.UI.RectTransform>(SceneObject.Find("Korvale title")!.transform);
        Assert.Null(PierMatch.I!.player);
        Assert.Null(PierMatch.I.serverHost);
        Assert.True(PierMatch.launchChecked);
    }

    [Fact]
    public void A_pending_join_finishes_on_its_scene_and_is_dropped_on_another()
    {
        using (var host = Arena.Host())
        {
            // Set before the load, because the match reads these fields when its scene starts. The
            // join goes ahead only when HostedScene names the scene that was loaded.
            PierMatch.pendingHost = "10.0.0.9";
            PierMatch.pendingPort = 7781;
            PierMatch.pendingCrew = 4;
            PierMatch.HostedScene = SlipSix;
            host.LoadFirstScene(SlipSix);
            Assert.True(host.StepUntil(() => PierMatch.I?.player is not null, 5));
            Assert.Equal("10.0.0.9", PierMatch.I!.serverHost);
            Assert.Equal(7781, PierMatch.I.serverPort);
            Assert.True(PierMatch.I.FreeForAllRoom);
            Assert.Equal(4, PierMatch.I.player!.fighter.crewIndex);
            Assert.Null(PierMatch.pendingHost);
            // -1 means that no runner has been chosen, which is what makes a later join open the
            // picker.
            Assert.Equal(-1, PierMatch.pendingCrew);
        }
        using (var host = Arena.Host())
        {
            PierMatch.pendingHost = "10.0.0.9";
            PierMatch.pendingPort = 7777;
            // HostedScene differs from the scene loaded next, so the join is cleared rather than
            // kept for later, and the title opens.
            PierMatch.HostedScene = Intramuros;
            host.LoadFirstScene(SlipSix);
            host.Step(2);
            Assert.Null(PierMatch.pendingHost);
            Assert.Null(PierMatch.I!.serverHost);
            Assert.NotNull(SceneObject.Find("Korvale title"));
        }
    }

    [Fact]
    public void A_join_without_a_runner_opens_the_picker_which_deploys_online()
    {
        using var host = Arena.Host();
        // No pendingCrew is set here, and that alone separates this join from the one that deploys
        // straight away.
        PierMatch.pendingHost = "10.0.0.9";
        PierMatch.pendingPort = 7780;
        PierMatch.HostedScene = SlipSix;
        host.LoadFirstScene(SlipSix);
        Assert.NotNull(SceneObject.Find("Crew selection")?.GetComponent<CrewPicker>());
        Assert.IsType<Tarvel.Engine.UI.RectTransform>(SceneObject.Find("Crew selection")!.transform);
        host.Step();
        // Return accepts the runner first highlighted, index 0. The server host was kept while the
        // picker was open, so the deployment is online.
        host.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.True(PierMatch.I!.Online);
        Assert.Equal(0, PierMatch.I.player!.fighter.crewIndex);
    }

    [Fact]
    public void Returning_to_the_picker_deploys_offline_and_choosing_again_comes_back_to_it()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, SlipSix);
        host.Step();
        Assert.Null(SceneObject.Find("Crew selection"));
        Assert.False(match.Online);
        Assert.False(PierMatch.returningToCrew);
        Assert.Equal(6, match.fighters.Count);

        // A second Deploy must add nobody: the count stays at the player and five bots.
        match.Deploy(3);
        Assert.Equal(6, match.fighters.Count);

        // Setting finished stands for the end of a match, when Return goes back to the picker. The
        // second Return below then deploys in the reloaded scene, so the old match reference is
        // stale.
        match.finished = true;
        host.TapKey(KeyCode.Return);
        host.Step(3);
        Assert.NotNull(SceneObject.Find("Crew selection"));
        host.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.NotSame(match, PierMatch.I);
        Assert.Equal(SlipSix, Scenes.GetActiveScene().name);
        Assert.False(PierMatch.I!.finished);
        Assert.Equal(6, PierMatch.I.fighters.Count);
    }

    [Fact]
    public void Leaving_a_room_reloads_the_scene_to_the_title_which_takes_the_notice_once()
    {
        using var host = Arena.Host("-kvServer", "10.0.0.5", "-kvRoom", "2");
        host.LoadFirstScene();
        Assert.True(host.StepUntil(() => PierMatch.I?.player is not null, 10));
        Assert.Equal(7778, PierMatch.I!.serverPort);
        var joined = PierMatch.I;

        host.TapKey(KeyCode.Escape);
        // The command line still names a server at this point. The null host below shows that the
        // launch join is not repeated on reload, which would otherwise trap the player in the
        // room.
        host.Step(2);
        Assert.NotSame(joined, PierMatch.I);
        Assert.Equal(Intramuros, Scenes.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("Korvale title"));
        Assert.Null(PierMatch.I!.serverHost);
        // The notice is empty because the title has already taken it, so it cannot appear a second
        // time.
        Assert.Equal("", PierMatch.NetworkNotice);
    }

    [Fact]
    public void Join_room_picks_the_scene_by_port()
    {
        using var host = Arena.Host();
        host.LoadFirstScene(SlipSix);
        var match = PierMatch.I!;
        // Port 7780 keeps the scene chosen beforehand, while 7777 and 7786 overwrite it with their
        // own. The order of the calls therefore matters, and the pending fields hold the values of
        // the last one.
        PierMatch.HostedScene = "Korvale - Foothills Strip";
        match.JoinRoom("10.0.0.5", 7780);
        Assert.Equal("Korvale - Foothills Strip", PierMatch.HostedScene);
        match.JoinRoom("10.0.0.5", 7777);
        Assert.Equal(Intramuros, PierMatch.HostedScene);
        match.JoinRoom("10.0.0.5", 7786);
        Assert.Equal("Korvale - Raroraz", PierMatch.HostedScene);
        Assert.Equal("10.0.0.5", PierMatch.pendingHost);
        Assert.Equal(7786, PierMatch.pendingPort);
    }

    [Fact]
    public void Join_harvest_clamps_the_runner_and_uses_the_harvest_lobby()
    {
        using var host = Arena.Host("-plazaLocal");
        host.LoadFirstScene(SlipSix);
        PierMatch.I!.JoinHarvest(12);
        // Checked before stepping, since the scene load that follows consumes the pending fields.
        // Runner 12 is clamped to 9, the highest index, and -plazaLocal points the lobby at the
        // local machine.
        Assert.Equal(9, PierMatch.pendingCrew);
        Assert.Equal("127.0.0.1", PierMatch.pendingHost);
        Assert.Equal(PierMatch.QuestPort, PierMatch.pendingPort);
        Assert.True(host.StepUntil(() => PierMatch.I?.player is not null, 10));
        Assert.Equal("Korvale - Raroraz", Scenes.GetActiveScene().name);
        Assert.True(PierMatch.I!.Raroraz);
        Assert.NotNull(PierMatch.I.royale);
    }

    [Fact]
    public void Next_map_walks_the_build_list()
    {
        using var host = Arena.Host();
        host.LoadFirstScene("Korvale - Raroraz");
        PierMatch.I!.NextMap();
        host.Step(2);
        Assert.Equal("Korvale - Foothills District", Scenes.GetActiveScene().name);
        // Cutting the list to five makes Foothills Strip the last entry, so the next map has to
        // wrap round to index 0.
        Scenes.SetBuildList(Scenes.buildList.Take(5).ToArray());
        Scenes.LoadScene("Korvale - Foothills Strip");
        PierMatch.I!.NextMap();
        host.Step(2);
        Assert.Equal(SlipSix, Scenes.GetActiveScene().name);
    }

    /// <summary>
    /// Rows 7776 and 7787 lie just outside the rooms, and 7784 is a gap inside them with none of
    /// the special modes. The royale scene falls back to Foothills Strip even for ports that are
    /// not royale rooms, so it says nothing about the mode.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, string> Ports => new()
    {
        // port, free-for-all, battle royale, harvest, district, royale scene
        { 7776, false, false, false, false, "Korvale - Foothills Strip" },
        { 7777, false, false, false, false, "Korvale - Foothills Strip" },
        { 7778, false, false, false, false, "Korvale - Foothills Strip" },
        { 7779, false, false, false, false, "Korvale - Foothills Strip" },
        { 7780, true, false, false, false, "Korvale - Foothills Strip" },
        { 7781, true, false, false, false, "Korvale - Foothills Strip" },
        { 7782, true, true, false, false, "Korvale - Foothills Strip" },
        { 7783, true, true, false, true, "Korvale - Foothills District" },
        { 7784, false, false, false, false, "Korvale - Foothills Strip" },
        { 7785, true, true, true, true, "Korvale - Raroraz" },
        { 7786, true, true, true, true, "Korvale - Raroraz" },
        { 7787, false, false, false, false, "Korvale - Foothills Strip" },
    };

    [Theory]
    [MemberData(nameof(Ports))]
    public void Mode_properties_by_port(int port, bool ffa, bool royale, bool harvest, bool district, string scene)
    {
        using var host = Arena.Host();
        // The plan asks for teams, rounds and a goal of 8, so that a free-for-all port visibly
        // overrides them with no teams, no rounds and a goal of 15.
        var match = Arena.WithPlan(p => { p.teams = true; p.rounds = true; p.goal = 8; });
        Assert.Equal(ffa, PierMatch.FreeForAllPort(port));
        Assert.Equal(royale, PierMatch.RoyaleRoom(port));
        Assert.Equal(harvest, PierMatch.HarvestRoom(port));
        Assert.Equal(scene, PierMatch.RoyaleScene(port));

        match.serverPort = port;
        // The static checks above look at the port alone. The instance properties also need a
        // host, so an offline match keeps its plan's rules whatever port is left in the field.
        match.serverHost = null;
        Assert.False(match.FreeForAllRoom || match.BattleRoyale || match.Raroraz || match.District);
        Assert.True(match.Teams && match.Rounds);
        Assert.Equal(8, match.Goal);

        match.serverHost = "10.0.0.5";
        Assert.Equal(ffa, match.FreeForAllRoom);
        Assert.Equal(royale, match.BattleRoyale);
        Assert.Equal(harvest, match.Raroraz);
        Assert.Equal(district, match.District);
        Assert.Equal(!ffa, match.Teams);
        Assert.Equal(!ffa, match.Rounds);
        Assert.Equal(ffa ? 15 : 8, match.Goal);
        // A host and a port do not make a match online by themselves; no join has taken place
        // here.
        Assert.False(match.Online);
    }
}
