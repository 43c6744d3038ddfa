/*
 * Loads the arenas of the build list headless and checks that the match, its MapPlan and the scene
 * geometry agree. The scene tests load an arena by name and then read PierMatch.I, while the plan
 * and skin tests build their objects by hand. Creation order matters in those, because the first
 * plan found is the one a match uses. Each test owns its host and disposes it at the end.
 */
using System.Globalization;
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class ArenaSceneTests
{
    [Fact]
    public void The_build_list_starts_with_slip_six_and_holds_every_arena()
    {
        using var host = Arena.Host();
        Assert.Equal(["Korvale - Slip Six", "Korvale - Intramuros", "Korvale - Raroraz", "Korvale - Foothills District", "Korvale - Foothills Strip"], Scenes.buildList.Take(5));
    }

    [Theory]
    [InlineData("Korvale - Slip Six", "SLIP SIX", false, "Slip Six / practical lights")]
    [InlineData("Korvale - Intramuros", "INTRAMUROS", true, "Intramuros / practical lights")]
    [InlineData("Korvale - Raroraz", "RARORAZ", false, "Raroraz / practical lights")]
    [InlineData("Korvale - Foothills District", "FOOTHILLS DISTRICT", false, "Foothills / practical lights")]
    [InlineData("Korvale - Foothills Strip", "FOOTHILLS STRIP", false, "Foothills / practical lights")]
    public void Every_arena_loads_with_its_plan_geometry_and_lamp_root(string scene, string title, bool teams, string fixtures)
    {
        using var host = Arena.Host();
        var errors = new List<string>();
        // Attached before the load so that messages logged during scene start are caught too.
        // Warnings also fail the test, since only Info is let through.
        Log.MessageReceived += (m, _, t) => { if (t != LogType.Info) errors.Add(m); };
        host.LoadFirstScene(scene);
        host.Step();
        var match = PierMatch.I!;
        Assert.Equal(title, match.plan.title);
        Assert.Equal(teams, match.plan.teams);
        Assert.Equal(teams, match.plan.rounds);
        Assert.Equal(fixtures, match.plan.fixtures);
        Assert.NotEmpty(match.plan.pads);
        Assert.NotNull(SceneObject.Find(fixtures));
        var arena = SceneObject.Find(match.plan.arena);
        Assert.NotNull(arena);
        Assert.True(arena!.GetComponentsInChildren<MeshRenderer>().Length > 0);
        // A prop with no child has built no model, and one with two has built it twice; exactly
        // one is accepted.
        Assert.All(arena.GetComponentsInChildren<DockProp>(), p => Assert.Equal(1, p.transform.childCount));
        if (teams)
        {
            Assert.NotEmpty(match.plan.homeA);
            Assert.NotEmpty(match.plan.homeB);
            Assert.NotEmpty(match.plan.routes);
        }
        Assert.NotNull(Camera.main);
        Assert.Empty(errors);
    }

    [Fact]
    public void Slip_six_is_the_arena_the_fallback_plan_describes()
    {
        using var host = Arena.Host();
        // Resolved while no arena is loaded, which yields the fallback plan. After the load the
        // arena's own plan would be found instead, and the comparison would test a plan against
        // itself.
        var fallback = MapPlan.Resolve(new SceneObject("Host"));
        host.LoadFirstScene("Korvale - Slip Six");
        var plan = PierMatch.I!.plan;
        Assert.NotSame(fallback, plan);
        Assert.Equal(fallback.pads, plan.pads);
        Assert.Equal(fallback.blocks, plan.blocks);
        Assert.Equal(fallback.flues, plan.flues);
        Assert.Equal(fallback.beacons, plan.beacons);
        Assert.Equal((fallback.navCentre, fallback.navSize, fallback.ground), (plan.navCentre, plan.navSize, plan.ground));
        Assert.True(plan.dockIntro);
        Assert.Equal(4, SceneObject.Find("Slip Six / practical lights")!.transform.childCount);
        // Pads 1, 6 and 7 stand on the raised platforms; the dock arrival's way points lie on the west one.
        Assert.Equal(3.1f, Top("West gantry"), 3);
        Assert.Equal(3.1f, Top("East gantry"), 3);
        Assert.Equal(2.47f, Top("Dock landing"), 3);
    }

    /// <summary>
    /// Gives the height of an object's upper face as its centre plus half its world height, so a
    /// centre at 1.55 with a height of 3.1 gives 3.1. This holds for an unrotated mesh one unit
    /// high and centred on its origin.
    /// </summary>
    static float Top(string name)
    {
        var t = SceneObject.Find(name)!.transform;
        return t.position.Y + t.lossyScale.Y / 2f;
    }

    [Fact]
    public void The_first_plan_found_wins_and_home_lists_by_side()
    {
        using var host = Arena.Host();
        var first = new SceneObject("First").AddComponent<MapPlan>();
        first.homeA = [Vector3.One];
        first.homeB = [Vector3.UnitX, Vector3.UnitY];
        // This plan must be created second and before the match, so that the match has two to
        // choose from.
        new SceneObject("Second").AddComponent<MapPlan>().title = "SECOND";
        var match = new SceneObject("Korvale").AddComponent<PierMatch>();
        Assert.Same(first, match.plan);
        Assert.Same(first.homeB, first.Home(5));
        // Side 0 gets homeA, while 5 and -1 both get homeB, so an odd side number still yields a
        // list rather than an index error.
        Assert.Same(first.homeB, first.Home(-1));
        Assert.Same(first.homeA, first.Home(0));
        // With a plan already in the scene, the match adds none to its own object.
        Assert.Null(match.GetComponent<MapPlan>());
    }

    [Fact]
    public void The_ready_line_is_written_in_the_invariant_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // The current culture outlives the test on its thread, so it is put back even when the
        // assertion fails; otherwise later tests could format numbers differently.
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-EG");
            using var host = Arena.Host();
            var lines = new List<string>();
            // The ready line is logged while the fallback match is being set up, so the listener
            // has to be in place before that call.
            Log.MessageReceived += (m, _, _) => lines.Add(m);
            Arena.Fallback(host);
            Assert.Contains("Korvale ready / SLIP SIX / 6 runners / 0 navigation sources", lines);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Harvest_skins_are_rescaled_by_slot()
    {
        using var host = Arena.Host();
        var match = Arena.WithPlan(_ => { });
        // Raroraz needs both a server host and a harvest port. Nothing is joined here; the two
        // fields alone are enough to turn the harvest rules on.
        match.serverHost = "10.0.0.5";
        match.serverPort = PierMatch.HarvestPort;
        Assert.True(match.Raroraz);
        // Registered before Carry, which looks the skin up. The names end in the weapon keys of
        // slots 3 and 2 in the loadout table, Machine and Shotgun.
        Assets.Register("Armory/Skins/Machine", new SceneObject("Machine skin"));
        Assets.Register("Armory/Skins/Shotgun", new SceneObject("Shotgun skin"));
        var f = new SceneObject("Harvester").AddComponent<PierFighter>();
        f.Setup("HARVESTER", false, 2, false);
        f.Carry(3, false);
        Assert.Equal(3, f.rig.HarvestSlot);
        Assert.Equal(0.97f, f.rig.SkinScale, 5);
        f.Carry(2, false);
        Assert.Equal(1.06f, f.rig.SkinScale, 5);
        Assert.Equal(2, f.rig.HarvestSlot);
    }
}
