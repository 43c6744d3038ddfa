/*
 * Checks the HUD parts that follow rounds and teams: the banner with its pips, and the name tags
 * over teammates. The tests deploy the same offline round match, then write match, fighter or
 * camera state directly and call DrawRound, Draw or DrawTags, which read that state afresh. A tag
 * shares its index with its fighter in match.fighters.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class HudBannerTests
{
    [Fact]
    public void Round_matches_show_pips_buy_time_and_the_fading_round_call()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.1f;
        var match = Arena.Offline(host, "Korvale - Intramuros");
        var hud = match.hud!;
        Assert.True(match.Rounds);
        int n = Math.Min(match.plan.perSide, 5);
        Assert.Equal(n, hud.pips[0].Length);
        host.Step(1);
        Assert.StartsWith("BUY TIME   0:", hud.banner!.text);
        Assert.Equal(PierHud.Amber, hud.banner.color);
        Assert.StartsWith("ROUND 1     •     B   BUY MENU", hud.bannerSub!.text);
        Assert.True(hud.bannerPlate!.enabled);
        Assert.All(hud.pips[0], p => Assert.Equal(PierHud.Blue, p.color));

        // The row of pips empties from its end: one mate down dims pip n - 1.
        match.fighters[1].health = 0;
        host.Step(1);
        Assert.Equal(new Color(1, 1, 1, 0.16f), hud.pips[0][n - 1].color);

        host.StepUntil(() => match.stage == PierMatch.Stage.Live, 400);
        // Backdating stageAt puts the draw 2.1 s into the live stage, where the call is half
        // faded. Passing a time 0.4 s later finds it gone at 2.5 s, without stepping the host.
        match.stageAt = Time.time - 2.1f;
        hud.DrawRound(match, Time.time);
        Assert.Equal("ROUND 1", hud.banner.text);
        Assert.Equal("GO   •   NO RESPAWNS", hud.bannerSub.text);
        Assert.Equal(0.5f, hud.banner.color.a, 3);
        hud.DrawRound(match, Time.time + 0.4f);
        Assert.Equal("", hud.banner.text);
        Assert.False(hud.bannerPlate.enabled);
    }

    [Fact]
    public void A_round_match_refresh_allocates_nothing_while_texts_change()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.1f;
        var match = Arena.Offline(host, "Korvale - Intramuros");
        var hud = match.hud!;
        var player = match.player!;
        int i = 0;
        void Round()
        {
            // The counter i lives outside the function, so a second run goes on with new values
            // instead of repeating the first. The countdown covers 0.5 to 11.5 s, and a fighter is
            // put down on every third pass to change the pips.
            for (int k = 0; k < 100; k++, i++)
            {
                match.liveAt = Time.time + i % 12 + 0.5f;
                match.score[i % 2] = i % 7;
                // The held slot changes under the HUD; a real switch re-dresses the body, which may allocate.
                player.weaponIndex = i % DockLoadout.All.Length;
                match.fighters[i % match.fighters.Count].health = i % 3 == 0 ? 0 : 100;
                hud.Draw();
            }
        }
        // A first run fills whatever is built on first use, so the measured one shows the steady
        // cost. The host is not stepped, which holds the time still and keeps the rest of a frame
        // out of the count.
        Round();
        Assert.Equal(0, Allocations.Steady(Round));
        Assert.StartsWith("BUY TIME   0:", hud.banner!.text);
    }

    [Fact]
    public void Teammate_tags_show_over_mates_in_view_with_a_fade_by_depth()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.1f;
        var match = Arena.Offline(host, "Korvale - Intramuros");
        var hud = match.hud!;
        var me = match.player!.fighter;
        var view = match.player.view!;
        Assert.NotNull(view);
        view.transform.SetPositionAndRotation(new Vector3(0, 1.6f, 0), Quaternion.Identity);
        var mate = match.fighters.First(f => f != me && f.team == me.team);
        int i = match.fighters.IndexOf(mate);
        Assert.InRange(i, 1, 9);
        // The camera stands at height 1.6 and looks along +Z, so a point 0.36 above this head lies
        // right on the view axis. Alpha then depends on depth: 0.9 at 10 and 0.35 at 40.
        mate.head.position = new Vector3(0, 1.6f - 0.36f, 10f);
        hud.DrawTags(match, me);
        Assert.True(hud.tags[i]!.sceneObject.activeSelf);
        Assert.Equal(0.9f, hud.tagFade[i]!.alpha, 3);
        Assert.Equal(mate.callsign, hud.tags[i]!.GetChild(1).GetComponent<Tarvel.Engine.UI.Text>()!.text);

        mate.head.position = new Vector3(0, 1.6f - 0.36f, 40f);
        hud.DrawTags(match, me);
        Assert.Equal(0.35f, hud.tagFade[i]!.alpha, 3);

        mate.head.position = new Vector3(0, 1.6f, -5f);   // behind the camera
        hud.DrawTags(match, me);
        Assert.False(hud.tags[i]!.sceneObject.activeSelf);
        var foe = match.fighters.First(f => f.team != me.team);
        // The slot of a foe may hold no tag at all, so null counts as hidden.
        Assert.False(hud.tags[match.fighters.IndexOf(foe)]?.sceneObject.activeSelf ?? false);
    }
}
