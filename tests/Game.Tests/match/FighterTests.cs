/*
 * Exercises PierFighter through an offline fallback match: damage and armour, going down and
 * respawning, stance, loadout, and the hooks that drive a body from outside. In that match index 0
 * is the human and the others are bots, so tests mostly let fighter 1 hit another bot. New
 * fighters are protected for a while, and protectedUntil must be cleared before a hit can count.
 * Time moves only when the host is stepped, so hits made between steps share one instant.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class FighterTests
{
    /// <summary>
    /// The vest absorbs 0.35 of a body or arm hit, and the helmet half of a head hit. Armour then
    /// loses half of what was absorbed, at least 1. For 29 points, 10.15 rounds to 10, health falls
    /// by 19 to 81 and armour by 5 to 95. Absorption is not limited by the armour left: with 3
    /// remaining, a hit of 58 still loses 20 of its points.
    /// </summary>
    public static TheoryData<int, bool, Zone, int, int, int, bool> Hits => new()
    {
        // armour, helmet, zone, points -> health, armour, helmet
        { 100, false, Zone.Body, 29, 81, 95, false },      // 10.15 absorbed 10
        { 100, false, Zone.Body, 2, 99, 99, false },       // 0.7 absorbed 1, armour at least 1 less
        { 100, false, Zone.Body, 1, 99, 99, false },       // 0.35 absorbs nothing, the hit still costs a point
        { 100, false, Zone.Arm, 10, 94, 98, false },       // 3.5 rounds to 4
        { 100, false, Zone.Body, 3, 98, 99, false },       // 1.05 absorbed 1
        { 100, true, Zone.Head, 5, 97, 99, true },         // 2.5 absorbed 2
        { 100, true, Zone.Head, 1, 99, 99, true },         // 0.5 absorbs nothing
        { 100, false, Zone.Head, 5, 95, 100, false },      // no helmet: the vest does not cover the head
        { 100, true, Zone.Leg, 20, 80, 100, true },
        { 100, true, Zone.Foot, 20, 80, 100, true },
        { 100, true, Zone.Cell, 40, 60, 100, true },
        { 3, true, Zone.Body, 58, 62, 0, false },          // 20 absorbed, the vest and the helmet are gone
        { 0, true, Zone.Head, 30, 70, 0, true },           // a helmet without a vest counts for nothing
        { 0, false, Zone.Body, 29, 71, 0, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Armour_absorbs_with_half_to_even_rounding(int armour, bool helmet, Zone zone, int points, int health, int armourAfter, bool helmetAfter)
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var victim = match.fighters[2];
        victim.armour = armour;
        victim.helmet = helmet;
        // Brings the visible plates in line with the fields just written, so it has to come after
        // them.
        victim.Wear();
        victim.protectedUntil = 0f;
        Assert.True(victim.Damage(match.fighters[1], zone, 0f, points));
        Assert.Equal(health, victim.health);
        Assert.Equal(armourAfter, victim.armour);
        Assert.Equal(helmetAfter, victim.helmet);
        Assert.Equal(armourAfter > 0, victim.rig.plates.sceneObject.activeSelf);
    }

    [Fact]
    public void Refused_hits_change_nothing()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var victim = match.fighters[2];
        Assert.False(victim.Damage(match.fighters[1], Zone.Body, 0f, 50));   // spawn protection
        Assert.Equal(100, victim.health);

        // Protection is cleared here and finished is reset below, so that each refusal has a
        // single cause: protection, a finished match, or a victim already down.
        victim.protectedUntil = 0f;
        match.finished = true;
        Assert.False(victim.Damage(match.fighters[1], Zone.Body, 0f, 50));
        match.finished = false;

        Arena.Down(victim, match.fighters[1]);
        Assert.False(victim.Damage(match.fighters[1], Zone.Body, 0f, 50));
        Assert.Equal(1, victim.deaths);
    }

    [Fact]
    public void Going_down_counts_the_kill_and_a_respawn_follows_with_protection()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var source = match.fighters[1];
        var victim = match.fighters[2];
        victim.health = 10;
        victim.protectedUntil = 0f;
        Assert.True(victim.Damage(source, Zone.Body, 0f, 40));
        float downAt = Time.time;
        Assert.Equal(0, victim.health);
        Assert.False(victim.Alive);
        Assert.Equal(1, victim.deaths);
        Assert.Equal(1, source.kills);
        Assert.Equal(downAt + 2.15f, victim.respawnAt, 3);
        // The argument true includes panels on inactive objects, so none is passed over. Disabled
        // colliders keep shots from striking a fighter who is down.
        Assert.All(victim.GetComponentsInChildren<HitPanel>(true), p => Assert.False(p.GetComponent<BoxCollider>()!.enabled));
        Assert.NotNull(victim.ragdoll);
        var frag = Assert.Single(match.frags);
        // The weapon is the one the source carried: with fewer than two kills that is the Pistol.
        Assert.Equal(("MICA", "RIVET", "Pistol"), (frag.killer, frag.victim, frag.weapon));

        // The respawn is due 2.15 seconds after going down, so 2.0 falls just short of it and 2.3
        // just past it.
        host.StepSeconds(2f);
        Assert.False(victim.Alive);
        host.StepSeconds(0.3f);
        Assert.True(victim.Alive);
        Assert.Equal(100, victim.health);
        Assert.True(victim.ShieldRemaining > 2.5f);
        Assert.All(victim.GetComponentsInChildren<HitPanel>(true), p => Assert.True(p.GetComponent<BoxCollider>()!.enabled));
        Assert.False(victim.Damage(source, Zone.Body, 0f, 40));
    }

    [Fact]
    public void Leg_hits_slow_the_fighter_until_it_recovers()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var victim = match.fighters[3];
        victim.protectedUntil = 0f;
        victim.Damage(match.fighters[1], Zone.Foot, 0f, 1);
        float hitAt = Time.time;
        Assert.Equal(0.76f, victim.targetPace, 4);
        // These hits fall in the same instant as the first, so hitAt also serves as the time of
        // the last one.
        for (int i = 0; i < 3; i++) victim.Damage(match.fighters[1], Zone.Foot, 0f, 1);
        Assert.Equal(0.36f, victim.targetPace, 4);
        host.StepSeconds(4f);
        Assert.Equal(0.36f, victim.targetPace, 4);
        host.StepSeconds(1.5f);
        // Recovery begins 4.5 seconds after the last hit and adds 0.13 a second. At about 5.5
        // seconds that gives 0.36 + 0.13 = 0.49; the tolerance allows for frame steps.
        Assert.Equal(0.36f + 0.13f * (Time.time - hitAt - 4.5f), victim.targetPace, 0.01f);
        Assert.True(victim.pace < 1f);
    }

    [Fact]
    public void Stance_tables_and_the_carried_weapon()
    {
        // Stances are 0, 1 and 2. Numbers outside that range, such as 7 and -1, give the standing
        // values.
        Assert.Equal(1.65f, PierFighter.EyeAt(7));
        Assert.Equal(0.42f, PierFighter.EyeAt(2));
        Assert.Equal(1.12f, PierFighter.EyeAt(1));
        Assert.Equal(1.83f, PierFighter.HeightAt(-1));
        Assert.Equal(0.7f, PierFighter.HeightAt(2));

        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        // Bots are armed by their kill count, with steps at 2, 5 and 9. The rows sit on both sides
        // of each step. The human carries whatever the player has selected instead.
        var bot = match.fighters[4];
        (int kills, string key)[] table = [(0, "Pistol"), (1, "Pistol"), (2, "SMG"), (4, "SMG"), (5, "Kite"), (8, "Kite"), (9, "Machine")];
        foreach (var (kills, key) in table)
        {
            bot.kills = kills;
            Assert.Equal(key, bot.Carried.key);
        }
        Assert.Same(match.player!.Weapon, match.fighters[0].Carried);
        Assert.Equal(0, bot.RoundIssue(1));
        Assert.Equal(1, bot.RoundIssue(3));
        Assert.Equal(4, bot.RoundIssue(5));
        Assert.Equal(bot.crewIndex % 3 == 0 ? 3 : 4, bot.RoundIssue(6));

        var me = match.fighters[0];
        me.SetStance(2);
        Assert.Equal(2, me.stance);
        Assert.Equal(0.7f, me.motor!.height);
        Assert.Equal(0.357f, me.motor.center.Y, 4);
        me.SetStance(9);
        Assert.Equal(2, me.stance);
        // Flying forces the standing stance and refuses changes until Fly(null) ends it, which is
        // why SetStance(1) has no effect here.
        me.Fly("glide");
        Assert.Equal(0, me.stance);
        me.SetStance(1);
        Assert.Equal(0, me.stance);
        me.Fly(null);
        me.SetStance(-3);
        Assert.Equal(0, me.stance);
    }

    [Fact]
    public void A_fighter_is_set_up_on_layer_two_with_its_parts()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var me = match.fighters[0];
        var bot = match.fighters[1];
        Assert.True(me.human);
        Assert.Equal(2, me.sceneObject.layer);
        // The human moves by a motor and bots by a navigation agent; a fighter has one and not the
        // other.
        Assert.NotNull(me.motor);
        Assert.Null(me.agent);
        Assert.NotNull(bot.agent);
        Assert.Null(bot.motor);
        Assert.Equal((0.33f, 1.84f, 12f, 0.26f), (bot.agent!.radius, bot.agent.height, bot.agent.acceleration, bot.agent.stoppingDistance));
        Assert.Same(bot.rig.root, bot.visual);
        Assert.Same(bot.rig.head, bot.head);
        Assert.NotNull(bot.gear);
        Assert.Same(bot, bot.gear.runner);
        // The human's own body is drawn as a shadow only, so it does not appear in the view from
        // its eyes.
        Assert.All(me.visual.sceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(ShadowCastingMode.ShadowsOnly, r.shadowCastingMode));
        Assert.All(bot.visual.sceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(ShadowCastingMode.On, r.shadowCastingMode));
        Assert.Equal(bot.head.position, bot.Eye);
        // The human's eye comes from the stance table, 1.65 above the feet, while a bot's follows
        // its head.
        Assert.Equal(me.transform.position + new Vector3(0f, 1.65f, 0f), me.Eye);
        Assert.True(bot.Foe(me) && me.Foe(bot) && !bot.Foe(bot));
    }

    [Fact]
    public void A_new_life_strips_a_downed_fighter_but_not_a_living_one()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var f = match.fighters[2];
        f.armour = 60;
        f.helmet = true;
        f.grenades[0] = 2;
        // The fighter is still alive, so this call only moves it, and its kit survives.
        f.ResetLife(new Vector3(1f, 0f, 1f), false);
        Assert.Equal((60, true, 2), (f.armour, f.helmet, f.grenades[0]));
        Assert.Equal(new Vector3(1f, 0f, 1f), f.transform.position);

        Arena.Down(f, match.fighters[1]);
        f.ResetLife(Vector3.Zero, false);
        Assert.Equal((0, false, 0), (f.armour, f.helmet, f.grenades[0]));
        Assert.Equal(100, f.health);
        Assert.False(f.rig.plates.sceneObject.activeSelf);

        // The fighter is alive again after the reset above, so it is the true argument that strips
        // the armour this time.
        f.armour = 50;
        f.ResetLife(Vector3.Zero, true);
        Assert.Equal(0, f.armour);
    }

    [Fact]
    public void Puppet_hooks_drive_the_body()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var f = match.fighters[2];
        // A known item key gives its index and hides the gun while recovery lasts; an unknown key
        // gives -1 and brings the gun back.
        f.RecoveryState("shield_m", 5000);
        Assert.Equal(4, f.Recovery);
        Assert.True(f.Recovering);
        Assert.False(f.rig.gun.sceneObject.activeSelf);
        f.RecoveryState("nothing", 0);
        Assert.Equal(-1, f.Recovery);
        Assert.True(f.rig.gun.sceneObject.activeSelf);

        f.Seated("heli", 0f);
        Assert.Equal("heli", f.Ride);
        Assert.False(f.visual.sceneObject.activeSelf);
        f.EndRide();
        Assert.Equal("", f.Ride);
        Assert.True(f.visual.sceneObject.activeSelf);
        Assert.True(f.rig.gun.sceneObject.activeSelf);

        // The ride flight hides the body just as a seat does, and an empty mode has to show it
        // again.
        f.Fly("ride");
        Assert.False(f.visual.sceneObject.activeSelf);
        f.Fly("");
        Assert.True(f.visual.sceneObject.activeSelf);

        f.NetworkHit(match.fighters[1], Zone.Head, 100, 0);
        Assert.False(f.Alive);
        Assert.All(f.GetComponentsInChildren<HitPanel>(true), p => Assert.False(p.GetComponent<BoxCollider>()!.enabled));
        // NetworkHit puts the fighter down and disables its panels but leaves the death count
        // alone, unlike Damage, which adds one.
        Assert.Equal(0, f.deaths);
    }
}
