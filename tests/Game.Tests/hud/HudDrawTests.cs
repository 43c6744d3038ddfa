/*
 * Checks what the HUD shows for a given match state: layout at two screen sizes, clock, vitals,
 * ammunition, leader, radar, kill feed, and the cues for hits and sounds. Most tests write fields
 * of the match or its fighters, call Draw or one of its narrower relatives such as DrawRadar,
 * DrawFeed and DrawCues, and read the widgets back. Time matters throughout, because fades and
 * countdowns compare stored moments with Time.time; tests either step the host or backdate the
 * stored moment. One test also holds the refresh to no text writes for unchanged state and no
 * allocation once warm.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel.Game.Tests;

public sealed class HudDrawTests
{
    /// <summary>
    /// Compares position and size in pixels within 0.05, since scaled layout goes through float
    /// products that seldom land on exact values. The message prints both rectangles, as a bare
    /// true or false would not tell which side is off.
    /// </summary>
    static void Close(Rect expected, Rect actual)
    {
        const float tolerance = 0.05f;
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    // 1280 × 720: scale 2/3 on both axes, the canvas stays 1920 × 1080 units.
    [InlineData(1280, 720)]
    // 2400 × 1080: scale √1.25 (width 1.25, height 1, matched halfway in log space); the canvas is 2146.6 × 966 units.
    [InlineData(2400, 1080)]
    public void Elements_sit_on_their_anchors_at_any_screen_size(int w, int h)
    {
        using var host = Arena.Host();
        // The size is set before the HUD is built, and a step runs before the rectangles are read,
        // so the layout has taken up its scale.
        Screen.SetSize(w, h);
        var match = HudTestKit.Alone(host);
        host.Step(1);
        var hud = match.hud!;
        // The mean of two logarithms gives the geometric mean, √(w / 1920 × h / 1080). Pixel
        // rectangles count y from the bottom, so a part hung from the top sits at h minus its
        // offset and its height: for the clock 18 + 50 = 68 units, which at 1280 × 720 gives 720 -
        // 45.33 = 674.67.
        float k = MathF.Pow(2f, (MathF.Log2(w / 1920f) + MathF.Log2(h / 1080f)) / 2f);

        // Clock plate: top centre, 18 units down, 128 × 50.
        Close(new Rect(w / 2f - 64 * k, h - 68 * k, 128 * k, 50 * k), HudTestKit.Pixels((RectTransform)HudTestKit.Find(hud, "Clock")));
        // Health value: bottom left corner at (78, 18), 130 × 70.
        Close(new Rect(78 * k, 18 * k, 130 * k, 70 * k), HudTestKit.Pixels(hud.health.rectTransform));
        // Rounds: bottom right corner 132 units in, 18 up, 150 × 70.
        Close(new Rect(w - (132 + 150) * k, 18 * k, 150 * k, 70 * k), HudTestKit.Pixels(hud.ammo.rectTransform));
        // Radar: top left, 26 units in from both edges, 196 × 196.
        Close(new Rect(26 * k, h - (26 + 196) * k, 196 * k, 196 * k), HudTestKit.Pixels((RectTransform)HudTestKit.Find(hud, "Radar")));
        // First kill-feed line: top right, 22 in, 200 × 31 before it has content.
        Close(new Rect(w - 222 * k, h - 53 * k, 200 * k, 31 * k), HudTestKit.Pixels(hud.feed[0].root));
        // The prompt line: bottom centre, 118 up, 900 × 30.
        Close(new Rect(w / 2f - 450 * k, 118 * k, 900 * k, 30 * k), HudTestKit.Pixels(hud.sub.rectTransform));
        // Stretched layers cover the whole screen.
        Close(new Rect(0, 0, w, h), HudTestKit.Pixels(hud.hurt.rectTransform));
    }

    [Fact]
    public void An_unchanged_state_writes_no_text_over_a_hundred_frames_and_the_refresh_allocates_nothing()
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        var hud = match.hud!;
        // Five frames let the first texts settle, with the clock held so that no second ticks
        // over. From then on an unchanged match must leave hud.writes where it stands.
        for (int i = 0; i < 5; i++)
        {
            HudTestKit.HoldClock(match);
            host.Step(1);
        }
        Assert.Equal("1:41", hud.clock.text);
        Assert.Equal("100", hud.health.text);
        Assert.Equal("$800", hud.money.text);
        Assert.Equal("SKIFF 12   LIGHT", hud.gunName.text);
        int before = hud.writes;
        for (int i = 0; i < 100; i++)
        {
            HudTestKit.HoldClock(match);
            host.Step(1);
        }
        Assert.Equal(before, hud.writes);

        // A change is written once.
        match.player!.fighter.health = 64;
        HudTestKit.HoldClock(match);
        host.Step(1);
        Assert.Equal(before + 1, hud.writes);
        Assert.Equal("64", hud.health.text);

        // Changing values refresh without allocating once warm.
        var me = match.player.fighter;
        // Armour, a helmet, two kinds of grenade and a feed line bring in the optional parts, so
        // their refresh is measured too.
        me.armour = 40;
        me.helmet = true;
        me.grenades[0] = 1;
        me.grenades[2] = 2;
        match.Note("KILO", "MICA", "Pistol", false);
        for (int i = 0; i < 3; i++) hud.Draw();
        int hp = 1;
        long bytes = Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The captured hp keeps counting from run to run, so the values go on changing.
                // Health stays within 1 to 99 and armour within 1 to 50; a zero would put the
                // fighter down or hide the armour icon and so leave part of the refresh
                // unmeasured.
                me.health = 1 + (hp++ % 99);
                me.armour = 1 + hp % 50;
                match.armory!.Cash = 800 + hp;
                match.endsAt = Time.time + hp % 300;
                hud.Draw();
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Draw_is_safe_without_a_local_player_and_shopping_hides_everything()
    {
        using var host = Arena.Host();
        // The match is never deployed and its HUD is added by hand, so Draw runs first without
        // widgets and then without a player, and must get through both.
        var match = new SceneObject("Korvale").AddComponent<PierMatch>();
        var hud = match.sceneObject.AddComponent<PierHud>();
        hud.Draw();   // before Setup
        hud.Setup();
        hud.Draw();   // no player
        host.Step(2);

        var m2 = HudTestKit.Alone(host);
        m2.hud!.SetShopping(true);
        // Draw must not turn the canvas back on while the shop is open. Closing the shop enables
        // it at once, with no Draw in between.
        m2.hud.Draw();
        Assert.False(m2.hud.canvas.enabled);
        m2.hud.SetShopping(false);
        Assert.True(m2.hud.canvas.enabled);
    }

    /// <summary>
    /// The clock is red from 30 s down, with 30 itself included. The time left is rounded up to
    /// whole seconds, so 0.2 s still reads 0:01 instead of showing zero early.
    /// </summary>
    [Theory]
    [InlineData(false, 31f, "0:31", 0)]
    [InlineData(false, 30f, "0:30", 1)]
    [InlineData(false, 65f, "1:05", 0)]
    [InlineData(false, 0.2f, "0:01", 1)]
    public void The_clock_turns_red_at_its_threshold(bool rounds, float left, string shown, int red)
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        // Guards the premise of the rows, which expect a match without rounds.
        Assert.Equal(rounds, match.Rounds);
        match.endsAt = Time.time + left;
        match.hud!.Draw();
        Assert.Equal(shown, match.hud.clock.text);
        Assert.Equal(red == 1 ? PierHud.Red : PierHud.White, match.hud.clock.color);
    }

    [Fact]
    public void Online_before_the_room_is_ready_the_clock_waits_and_the_prompt_says_connecting()
    {
        using var host = Arena.Host();
        var match = new SceneObject("Korvale").AddComponent<PierMatch>();
        match.serverHost = "127.0.0.1";
        match.serverPort = 7781;
        match.Deploy(2);
        var hud = match.hud!;
        // No step runs between Deploy and this call, so the HUD is seen as it stands straight
        // after deployment.
        hud.Draw();
        Assert.Equal("--:--", hud.clock.text);
        Assert.Equal("CONNECTING TO ROOM   •   ESC   CANCEL", hud.sub.text);
        Assert.Equal("YOU", hud.myTag.text);
    }

    [Fact]
    public void Vitals_and_ammunition_follow_their_thresholds()
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        var hud = match.hud!;
        var me = match.player!.fighter;
        // 25 is the last red value and 26 the first white one. The bar is 1.5 units wide per point
        // of health: 26 × 1.5 = 39.
        me.health = 25;
        hud.Draw();
        Assert.Equal((PierHud.Red, PierHud.Red, PierHud.Red), (hud.health.color, hud.healthIcon.color, hud.healthFill.color));
        me.health = 26;
        hud.Draw();
        Assert.Equal((PierHud.White, PierHud.White), (hud.health.color, hud.healthFill.color));
        Assert.Equal(new Vector2(39f, 7f), hud.healthFill.rectTransform.sizeDelta);

        Assert.False(hud.armourIcon.enabled);
        Assert.False(hud.helmetIcon.enabled);
        // A helmet without armour shows no icon, so the shield sits at x = 384. With armour at 50
        // the shield moves 156 units right, to 540, clear of the armour readout.
        me.helmet = true;
        me.protectedUntil = Time.time + 2f;
        hud.Draw();
        Assert.False(hud.helmetIcon.enabled);
        Assert.Equal(new Vector2(384f, 38f), hud.shieldIcon.rectTransform.anchoredPosition);
        Assert.Equal("2.0", hud.shieldLabel.text);
        me.armour = 50;
        hud.Draw();
        Assert.Equal(new Vector2(540f, 38f), hud.shieldIcon.rectTransform.anchoredPosition);
        Assert.Equal("50", hud.armourLabel.text);

        // Held kinds are packed from the right, the highest slot first: slot 2 at -34, then slot 0
        // at -110, 76 units further left. The empty slot 1 is hidden and leaves no gap.
        me.grenades[0] = 1;
        me.grenades[2] = 1;
        hud.Draw();
        Assert.Equal(new Vector2(-34f, 196f), hud.nadePlate[2].rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(-110f, 196f), hud.nadePlate[0].rectTransform.anchoredPosition);
        Assert.False(hud.nadePlate[1].sceneObject.activeSelf);
        Assert.Equal("G   THROW     •     4   SWITCH", hud.nadeHint.text);

        // The stand-in player holds a full pistol magazine: 12 rounds over a quarter of 12.
        Assert.Equal("12", hud.ammo.text);
        Assert.Equal("/ 12", hud.magazineSize.text);
        Assert.Equal(PierHud.White, hud.ammo.color);
        // Arms sit 11 units out with no aim, cone or kick.
        Assert.Equal(11f, hud.spread[0].rectTransform.anchoredPosition.Length(), 3);
    }

    [Fact]
    public void A_free_for_all_leader_is_the_first_with_the_most_kills()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var hud = match.hud!;
        // With all kills at 0 the tag names fighter 1, not fighter 0. Later fighters 3 and 4 tie
        // on 2 and the tag names 3, because an equal score further down the list does not take the
        // lead.
        hud.Draw();
        Assert.Equal(match.fighters[1].callsign.ToUpperInvariant(), hud.leadTag.text);
        Assert.Equal("0", hud.leadScore.text);
        match.fighters[3].kills = 2;
        match.fighters[4].kills = 2;
        hud.Draw();
        Assert.Equal(match.fighters[3].callsign.ToUpperInvariant(), hud.leadTag.text);
        Assert.Equal("2", hud.leadScore.text);
        Assert.Equal("YOU", hud.myTag.text);
    }

    [Fact]
    public void The_radar_places_a_near_fighter_and_hides_a_far_one_even_after_it_fires()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var hud = match.hud!;
        var me = match.player!.fighter;
        // From here fighter 1 is offset by (3, 4), a distance of 5. Fighter 2 is out of range and
        // a fresh shot must not bring it back; fighter 3 is 1 m away but dead.
        me.transform.SetPositionAndRotation(new Vector3(2f, 0f, 1f), Quaternion.Identity);
        match.fighters[1].transform.position = new Vector3(5f, 0f, 5f);     // 5 m away
        match.fighters[2].transform.position = new Vector3(16f, 0f, 1f);    // 14 m away
        match.fighters[2].lastShotAt = Time.time;
        match.fighters[3].transform.position = new Vector3(3f, 0f, 1f);
        match.fighters[3].health = 0;
        hud.DrawRadar(match, me);

        Assert.True(hud.dots[1]!.sceneObject.activeSelf);
        // Dots carry world positions times Metre, and the map that holds them is shifted by minus
        // the player's position. Together they give (5 - 2, 5 - 1) = (3, 4) metres from the
        // radar's centre.
        Assert.Equal(new Vector2(5f * PierHud.Metre, 5f * PierHud.Metre), hud.dots[1]!.anchoredPosition);
        Assert.Equal(PierHud.Red, hud.dotInk[1]!.color);
        Assert.False(hud.dots[2]!.sceneObject.activeSelf);
        Assert.False(hud.dots[3]!.sceneObject.activeSelf);
        Assert.False(hud.dots[7]!.sceneObject.activeSelf);   // no seventh fighter
        Assert.Equal(new Vector2(-2f * PierHud.Metre, -1f * PierHud.Metre), hud.map.anchoredPosition);

        // Facing east, a fighter to the east is straight up on the radar.
        me.transform.rotation = Quat.Euler(0f, 90f, 0f);
        hud.DrawRadar(match, me);
        // Does what the layout does with a child: turn the dot by the map's rotation, then add the
        // map's shift. The shift has to turn as well: (5, 5) becomes (-5, 5) and (-2, -1) becomes
        // (1, -2), which add up to (-4, 3).
        var onScreen = Vector3.Transform(new Vector3(hud.dots[1]!.anchoredPosition, 0f), hud.map.localRotation) + new Vector3(hud.map.anchoredPosition, 0f);
        var expected = new Vector2(-4f, 3f) * PierHud.Metre;   // 3 m east ahead, 4 m north to the left
        Assert.True(Vector2.Distance(expected, new Vector2(onScreen.X, onScreen.Y)) < 0.01f, $"dot at {onScreen}");
    }

    [Fact]
    public void The_feed_shows_the_newest_five_oldest_on_top_and_fades_each_line()
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        var hud = match.hud!;
        // Seven notes meet five lines, so K0 and K1 drop out and line i shows note i + 2.
        for (int i = 0; i < 7; i++)
        {
            match.Note("K" + i, "V" + i, "Pistol", false);
            host.StepSeconds(0.5f);
        }
        for (int i = 0; i < 5; i++)
        {
            Assert.True(hud.feed[i].root.sceneObject.activeSelf);
            Assert.Equal("K" + (i + 2), hud.feed[i].killer.text);
            Assert.Equal("V" + (i + 2), hud.feed[i].victim.text);
            Assert.False(hud.feed[i].edge.enabled);
            Assert.Equal(PierHud.Foe, hud.feed[i].killer.color);
        }
        var first = hud.feed[0];
        // The icon is placed from the right edge, past a margin of 12, the victim's name and a gap
        // of 9, and the plate grows with both names. For a victim 20 wide and a killer 30 wide, x
        // = -41 and the plate is 77 + 30 + 41 = 148.
        float x = first.gun.rectTransform.anchoredPosition.X;
        Assert.Equal(-12f - (first.victim.preferredWidth + 9f), x, 3);
        Assert.Equal(77f + first.killer.preferredWidth - x, first.root.sizeDelta.X, 3);

        // A head shot puts the mark before the victim and moves the icon 28 units left.
        match.frags[4].zone = Zone.Head;
        // The zone was edited in place, so lastFrag is moved too, marking the list as changed
        // before DrawFeed lays the line out again.
        match.lastFrag += 1f;
        hud.DrawFeed(match);
        var last = hud.feed[4];
        Assert.True(last.mark.sceneObject.activeSelf);
        Assert.Equal(PierHud.Amber, last.mark.color);
        Assert.Equal(-12f - (last.victim.preferredWidth + 9f) - 28f, last.gun.rectTransform.anchoredPosition.X, 3);

        // 6 s after the oldest: alpha 0.625; once it passes 6.5 s the others move up.
        float oldest = match.frags[0].at;
        // The wait is counted from the oldest note. The expected alpha uses the time actually
        // reached, since whole frames may not stop exactly at 6 s; the fade starts at 6.5 - 0.8 =
        // 5.7 s.
        host.StepSeconds(6.0f - (Time.time - oldest));
        Assert.Equal(Math.Clamp((oldest - Time.time + 6.5f) / 0.8f, 0f, 1f), hud.feed[0].group.alpha, 3);
        // At about 6.55 s K2 has expired, while K3, half a second younger, is near 6.05 s. Four
        // lines remain and the fifth is switched off.
        host.StepSeconds(0.55f);
        Assert.Equal("K3", hud.feed[0].killer.text);
        Assert.Equal("K6", hud.feed[3].killer.text);
        Assert.False(hud.feed[4].root.sceneObject.activeSelf);
    }

    [Fact]
    public void Cues_point_at_the_hit_and_a_hit_from_the_eye_gives_no_nan()
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        var hud = match.hud!;
        var me = match.player!.fighter;
        me.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        // Left counts as positive, so a point to the right gives -90. Straight behind may come out
        // as 180 or -180, hence the Abs. The player's own position has no direction and must give
        // 0.
        Assert.Equal(180f, MathF.Abs(PierHud.BearingAngle(me.transform, new Vector3(0, 0, -5))), 3);
        Assert.Equal(-90f, PierHud.BearingAngle(me.transform, new Vector3(5, 0, 0)), 3);
        Assert.Equal(0f, PierHud.BearingAngle(me.transform, me.transform.position));

        match.hurtAt = Time.time;
        // The hit comes from where the player stands, the zero-length case, and the wound mark
        // must still get a valid rotation.
        hud.PlayerHit(me.transform.position, Zone.Head, 60);
        Assert.Equal("\u221260", hud.woundLabel.text);
        Assert.Equal("Damage to Head", hud.woundLabel.sceneObject.name);
        hud.DrawCues(match, me);
        Assert.True(hud.wound.enabled);
        var q = hud.wound.rectTransform.localRotation;
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.W));
        Assert.Equal(0.58f, hud.hurt.color.a, 3);
        Assert.False(hud.hurt.enabled, "no blood-edge picture: the vignette must not wash the view");

        // Backdating hurtAt ages the cue without a step: half strength at 0.625 s, switched off by
        // 1.05 s.
        match.hurtAt = Time.time - 0.625f;
        hud.DrawCues(match, me);
        Assert.Equal(0.5f, hud.wound.color.a, 3);
        match.hurtAt = Time.time - 1.05f;
        hud.DrawCues(match, me);
        Assert.False(hud.wound.enabled);
        Assert.False(hud.woundLabel.enabled);

        hud.ClearCues();
        // ClearCues writes back into the match as well: a hit time of -10 lies far enough in the
        // past that no cue shows.
        Assert.Equal(-10f, match.hurtAt);
        Assert.Equal("", hud.woundLabel.text);
    }

    /// <summary>
    /// The bearing is divided by 45 and rounded with ties going to the even number: 22.5 / 45 = 0.5
    /// becomes 0, but 67.5 / 45 = 1.5 becomes 2, which is 90°.
    /// </summary>
    [Theory]
    [InlineData(22.4f, 0f)]
    [InlineData(22.6f, 45f)]
    [InlineData(22.5f, 0f)]
    [InlineData(67.5f, 90f)]
    public void Sound_cues_snap_to_eight_directions(float bearing, float shown)
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        var hud = match.hud!;
        var me = match.player!.fighter;
        me.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        float r = bearing * MathF.PI / 180f;
        // Positive bearings are to the left.
        hud.Heard(new Vector3(-MathF.Sin(r), 0f, MathF.Cos(r)) * 5f, true);
        hud.DrawCues(match, me);
        Assert.True(hud.sound.enabled);
        Assert.Equal("SHOT", hud.soundLabel.text);
        // Reads the angle off the turned up vector, with left positive as in the bearing: at 45°
        // the vector is about (-0.71, 0.71).
        var up = Vector3.Transform(Vector3.UnitY, hud.sound.rectTransform.localRotation);
        Assert.Equal(shown, MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Sounds_are_taken_by_range_and_kind()
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        var hud = match.hud!;
        var me = match.player!.fighter;
        me.transform.position = Vector3.Zero;
        // heardAt rests at -10 until a sound is taken, so finding it unchanged proves that this
        // one was refused.
        hud.Heard(new Vector3(0, 0, 10), false);
        Assert.Equal(-10f, hud.heardAt);                       // footsteps beyond 9 m
        hud.Heard(new Vector3(0, 0, 8.5f), false);
        Assert.False(hud.gun);
        // No step runs between these calls, so the cue being shown is still fresh. Kind goes
        // before range: a shot at 21 replaces steps at 8.5, and steps at 2 cannot replace the
        // shot. Between two shots the nearer one wins.
        hud.Heard(new Vector3(0, 0, 21), true);                // a shot replaces footsteps
        Assert.True(hud.gun);
        hud.Heard(new Vector3(0, 0, 2), false);                // footsteps after a shot: ignored
        Assert.True(hud.gun);
        hud.Heard(new Vector3(0, 0, 21.5f), true);             // a farther shot: ignored
        Assert.Equal(21f, hud.heardRange, 3);
        hud.Heard(new Vector3(0, 0, 3), true);                 // a nearer one: taken
        Assert.Equal(3f, hud.heardRange, 3);
    }
}
