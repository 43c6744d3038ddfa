/*
 * Copies the state of the running match into the HUD's texts, bars and icons. Draw is the entry
 * point: it checks that there is a match, a player and a fighter, then runs one method per area of
 * the screen. Those methods reduce what a text shows to a small key, compare it with a shown field
 * and write on a difference, while colours, sizes and positions are mostly set on each call. A
 * change to what a text displays must therefore also reach its key, or the old text stays.
 */
using System.Globalization;
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    /// <summary>
    /// Unset is the starting value of shownPrompt and is not chosen by DrawPrompt, so the first
    /// prompt gets written, even an empty one.
    /// </summary>
    enum Prompt { Unset, Watching, Eliminated, Respawning, Reloading, Impaired, TouchHint, KeysHint, Empty, SideNotice, Roster, Connecting, ConnectingKeys }

    /// <summary>
    /// The starting values lie outside what the game normally shows, so the first draw fills the
    /// texts.
    /// </summary>
    int shownCash = int.MinValue, shownAward = int.MinValue, shownBuy = int.MinValue, shownClock = int.MinValue;
    int shownMine = int.MinValue, shownLead = int.MinValue, shownSide = -1, shownHealth = int.MinValue;
    int shownArmour = int.MinValue, shownShield = int.MinValue, shownNades = -1, shownRounds = int.MinValue;
    int shownPromptValue = int.MinValue;
    Prompt shownPrompt;
    object? shownPromptRef, shownLeader;
    string? shownLeaderName;
    bool shownAwardOn, shownTeams;

    /// <summary>
    /// Keeps digits, signs and the decimal point the same whatever the system's language.
    /// </summary>
    static CultureInfo Inv => CultureInfo.InvariantCulture;

    /// <summary>
    /// Text changes go through these writers, or raise the counter themselves, so that writes
    /// counts them.
    /// </summary>
    void Write(Text t, string s)
    {
        writes++;
        t.text = s;
    }

    void Write(Text t, ReadOnlySpan<char> s)
    {
        writes++;
        t.SetText(s);
    }

    void WriteNumber(Text t, int value)
    {
        writes++;
        t.SetText(value);
    }

    /// <summary>
    /// Hides just this graphic; Active below switches the whole object, children included.
    /// </summary>
    static void Show(Graphic g, bool on)
    {
        if (g.enabled != on) g.enabled = on;
    }

    static void Active(Component c, bool on)
    {
        if (c.sceneObject.activeSelf != on) c.sceneObject.SetActive(on);
    }

    /// <summary>Refreshes the HUD from the live match; rewrites a text only when what it shows changes.</summary>
    public void Draw()
    {
        var game = PierMatch.I;
        if (!built || game is null || !game.player.IsAlive()) return;
        var player = game.player!;
        var f = player.fighter;
        if (!f.IsAlive()) return;
        // With the shop open the canvas goes off and the rest is skipped. The shown fields keep
        // their values and are compared again on the next full draw.
        if (shopping)
        {
            if (canvas.enabled) canvas.enabled = false;
            return;
        }
        float now = Time.time;

        DrawRadar(game, f);
        DrawMoney(game, now);
        DrawClock(game, now);
        if (game.Rounds) DrawRound(game, now);
        DrawScores(game, f);
        DrawTags(game, f);
        DrawFeed(game);
        DrawVitals(player, f);
        DrawGrenades(player, f);
        DrawWeapon(game, player);
        DrawSights(game, player, f, now);
        DrawPrompt(game, player, f, now);
        DrawCues(game, f);
        DrawMap(game, f);
        DrawBoard(game);
        if (royale && game.royale.IsAlive())
        {
            DrawRoyale(game, player, f);
            game.royale!.Draw();
        }
    }

    void DrawMoney(PierMatch game, float now)
    {
        var armory = game.armory;
        if (!armory.IsAlive()) return;
        Span<char> buf = stackalloc char[48];
        // The dollar sign takes the first place and the digits follow; the buffer is reused for
        // the award and the buy hint.
        if (armory!.Cash != shownCash)
        {
            shownCash = armory.Cash;
            buf[0] = '$';
            armory.Cash.TryFormat(buf[1..], out int n, default, Inv);
            Write(money, buf[..(n + 1)]);
        }
        float t = now - armory.AwardedAt;
        bool awardOn = t < 1.9f;
        // Rewrites when the award appears, ends or changes amount. A second award of the same size
        // keeps the text but restarts the motion, which runs from AwardedAt.
        if (awardOn != shownAwardOn || (awardOn && armory.LastAward != shownAward))
        {
            shownAwardOn = awardOn;
            shownAward = armory.LastAward;
            if (awardOn)
            {
                buf[0] = '+';
                buf[1] = '$';
                armory.LastAward.TryFormat(buf[2..], out int n, default, Inv);
                Write(award, buf[..(n + 2)]);
            }
            else Write(award, "");
        }
        if (awardOn)
        {
            // Opaque for 1.3 seconds, then gone by 1.9; at 1.6 seconds alpha is 0.5.
            award.color = Alpha(Green, Math.Clamp((1.9f - t) / 0.6f, 0f, 1f));
            // Sits to the right of the cash text, whatever its width, and rises 14 units in about
            // half a second before it stops.
            award.rectTransform.anchoredPosition = new Vector2(money.preferredWidth + 40f, MathF.Min(26f * t, 14f) - 236f);
        }

        // Packs two things into one key: the seconds left, doubled, and the touch flag in the
        // lowest bit. 12.3 seconds round up to 13 and give 26, or 27 on touch. Minus one means the
        // shop cannot be opened.
        int buy = armory.CanOpen ? (int)MathF.Ceiling(armory.remaining) * 2 + (WebTouch.Active ? 1 : 0) : -1;
        if (buy != shownBuy)
        {
            shownBuy = buy;
            if (buy < 0) Write(buyHint, "");
            else
            {
                var head = WebTouch.Active ? "BUY   " : "B   BUY MENU   ";
                head.CopyTo(buf);
                (buy >> 1).TryFormat(buf[head.Length..], out int n, default, Inv);
                // The seconds were recovered by shifting the flag out: both 26 and 27 give 13.
                buf[head.Length + n] = 's';
                Write(buyHint, buf[..(head.Length + n + 1)]);
            }
        }
    }

    void DrawClock(PierMatch game, float now)
    {
        // While frozen the clock counts down the buy time, otherwise the time to the end.
        float h = game.Frozen ? game.BuyLeft : game.endsAt - now;
        // Rounded up and held at zero, so 0:00 does not appear while time is left and a passed end
        // does not go negative.
        int m = (int)MathF.Ceiling(MathF.Max(h, 0f));
        bool lobby = game.Online && game.stage == PierMatch.Stage.Waiting;
        // Real times are zero or more, so minus one cannot be mistaken for one.
        int key = lobby ? -1 : m;
        if (key != shownClock)
        {
            shownClock = key;
            if (lobby) Write(clock, "--:--");
            else
            {
                Span<char> buf = stackalloc char[16];
                (m / 60).TryFormat(buf, out int n, default, Inv);
                // Seconds keep two digits: 65 reads 1:05.
                buf[n++] = ':';
                (m % 60).TryFormat(buf[n..], out int k, "00", Inv);
                Write(clock, buf[..(n + k)]);
            }
        }
        // Turns red at 15 seconds in round play and at 30 otherwise, unless frozen.
        clock.color = game.Frozen ? Amber : m > (game.Rounds ? 15 : 30) ? White : Red;
    }

    void DrawScores(PierMatch game, PierFighter f)
    {
        int mine, lead;
        bool teams = game.Teams;
        if (teams)
        {
            int s = game.Side;
            mine = game.score[s];
            lead = game.score[1 - s];
            // Side names are written when the side changes, and also when the previous draw was
            // not in team mode and the tags held other words.
            if (s != shownSide || !shownTeams)
            {
                shownSide = s;
                var sides = game.plan.sides;
                Write(myTag, s < sides.Length ? sides[s] : "");
                Write(leadTag, 1 - s < sides.Length ? sides[1 - s] : "");
            }
        }
        else
        {
            // Without teams, the rival shown is the living object with the most kills other than
            // the local fighter. The strict comparison keeps the first in the list on a tie.
            PierFighter? leader = null;
            foreach (var o in game.fighters)
                if (o != f && o.IsAlive() && (leader is null || o.kills > leader.kills)) leader = o;
            mine = f.kills;
            lead = leader?.kills ?? 0;
            // At this point shownTeams still holds the previous draw's mode, so this runs on the
            // draw that leaves team play.
            if (shownTeams) Write(myTag, "YOU");
            // Compares the name as well as the fighter, so a callsign set later also reaches the
            // tag.
            if (!ReferenceEquals(leader, shownLeader) || !ReferenceEquals(leader?.callsign, shownLeaderName))
            {
                shownLeader = leader;
                shownLeaderName = leader?.callsign;
                Begin().Upper(leader is null ? "" : leader.callsign).Flush(leadTag);
            }
        }
        // Must follow both branches, which read the old value.
        shownTeams = teams;
        if (mine != shownMine)
        {
            shownMine = mine;
            WriteNumber(myScore, mine);
        }
        if (lead != shownLead)
        {
            shownLead = lead;
            WriteNumber(leadScore, lead);
        }
    }

    void DrawVitals(PierPlayer player, PierFighter f)
    {
        int hp = f.health;
        if (hp != shownHealth)
        {
            shownHealth = hp;
            WriteNumber(health, hp);
        }
        // The full bar is 150 units wide for 100 health, so 40 health gives 60.
        healthFill.rectTransform.sizeDelta = new Vector2(hp * 150 / 100f, 7f);

        bool armoured = f.armour > 0;
        Show(armourIcon, armoured);
        // Being without armour gets its own key, so the label is blanked once and not on each
        // frame.
        int armour = armoured ? f.armour : -1;
        if (armour != shownArmour)
        {
            shownArmour = armour;
            if (armoured) WriteNumber(armourLabel, armour);
            else Write(armourLabel, "");
        }
        Show(helmetIcon, armoured && f.helmet);

        float r = f.ShieldRemaining;
        // Moves the shield timer up against whatever is shown before it: nothing, armour, or
        // armour with a helmet.
        float x = !armoured ? 384f : f.helmet ? 540f : 500f;
        shieldIcon.rectTransform.anchoredPosition = new Vector2(x, 38f);
        shieldLabel.rectTransform.anchoredPosition = new Vector2(x + 36f, 18f);
        Show(shieldIcon, r > 0f);
        // The key is in tenths, so the text changes at most ten times a second; 0.25 seconds left
        // gives 3 and reads 0.3.
        int tenths = r > 0f ? (int)MathF.Round(r * 10f, MidpointRounding.AwayFromZero) : -1;
        if (tenths != shownShield)
        {
            shownShield = tenths;
            if (tenths < 0) Write(shieldLabel, "");
            else
            {
                writes++;
                shieldLabel.SetText(tenths / 10f, "0.0");
            }
        }

        float b = player.Blindness;
        Show(dazzle, b > 0f);
        // When the fighter is dead the overlay stays enabled but fully transparent.
        if (b > 0f) dazzle.color = new Color(1f, 1f, 0.97f, f.Alive ? b : 0f);
    }

    void DrawGrenades(PierPlayer player, PierFighter f)
    {
        float x = -34f;
        int held = 0;
        // Plates are placed from the right, 76 units apart. A kind that is not held skips the step
        // in x, so the held ones close up: kinds 2 and 0 alone land at -34 and -110.
        for (int j = 2; j >= 0; j--)
        {
            var plate = nadePlate[j];
            bool on = f.Alive && f.grenades[j] > 0;
            Active(plate, on);
            if (!on) continue;
            held++;
            plate.rectTransform.anchoredPosition = new Vector2(x, 196f);
            bool chosen = j == player.nade;
            plate.color = chosen ? new Color(0.2f, 0.13f, 0f, 0.72f) : new Color(0f, 0f, 0f, 0.58f);
            nadeIcon[j].color = chosen ? Amber : new Color(0.96f, 0.96f, 0.93f, 0.86f);
            x -= 76f;
        }
        // The hint has three wordings, for none, one and several kinds, so larger counts share a
        // key.
        int kind = Math.Min(held, 2);
        if (kind != shownNades)
        {
            shownNades = kind;
            Write(nadeHint, kind == 0 ? "" : kind == 1 ? "G   THROW" : "G   THROW     •     4   SWITCH");
        }
    }

    void DrawWeapon(PierMatch game, PierPlayer player)
    {
        var w = player.Weapon;
        bool melee = w.Melee;
        // Melee gets a key of its own in place of the weapon index.
        int k = melee ? -2 : player.weaponIndex;
        if (k != shownWeapon)
        {
            shownWeapon = k;
            // The chain stays open across the next line: the group is appended to the same buffer
            // unless it is a battle royale, and Flush then writes it.
            Begin().Upper(w.name);
            if (!game.BattleRoyale) Add("   ").Upper(w.group);
            Flush(gunName);
            gunIcon.texture = Icon(w.key);
            if (melee) Write(magazineSize, "");
            else Begin().Add("/ ").Add(w.capacity).Flush(magazineSize);
            // Makes the ammunition text count as changed after a switch, even if both weapons hold
            // the same number of rounds.
            shownRounds = int.MinValue;
        }
        // Differs from both a real count and the unset value, so switching to melee blanks the
        // text once.
        int rounds = melee ? int.MinValue + 1 : player.rounds;
        if (rounds != shownRounds)
        {
            shownRounds = rounds;
            if (melee) Write(ammo, "");
            else WriteNumber(ammo, rounds);
        }
        bool reloading = player.Reloading;
        // Red at a quarter of the magazine or less, using whole-number division: with a capacity
        // of 30 the limit is 7, so 8 rounds are still white.
        ammo.color = reloading ? Dim : !melee && w.capacity / 4 < player.rounds ? White : Red;
        // During a reload the bar shows its progress, otherwise the share of rounds left. The
        // capacity check avoids a division by zero.
        float share = melee ? 0f : reloading ? player.ReloadProgress : w.capacity > 0 ? (float)player.rounds / w.capacity : 0f;
        ammoFill.rectTransform.sizeDelta = new Vector2(216f * share, 4f);
        ammoFill.color = reloading ? Amber : White;
    }

    void DrawSights(PierMatch game, PierPlayer player, PierFighter f, float now)
    {
        bool blocked = !f.Alive || game.finished || game.paused || game.Shopping;
        // The lens takes the place of the weapon's own sight.
        int sight = player.Lens ? 5 : (int)player.Weapon.sight;
        bool arms;
        if (blocked)
        {
            // A blend of zero is still passed on, so the optics hear of the blocked state and do
            // not keep their last blend.
            optics.Show(sight, 0f);
            arms = false;
        }
        else
        {
            float blend = player.SightBlend;
            optics.Show(sight, blend);
            bool bag = game.royale.IsAlive() && game.royale!.Bag is { } b && b.Open;
            // The crosshair arms give way halfway into aiming, and also while recovering or with
            // the bag open.
            arms = blend < 0.5f && !f.Recovering && !bag;
        }
        // The gap is the larger of an aim-based minimum, 11 down to 7, and the weapon's cone, plus
        // the kick. Fully aimed with a cone of 0.02 and no kick it is 14.
        float radius = 2.6f * player.kick + MathF.Max(11f - 4f * Math.Clamp(player.aim, 0f, 1f), 700f * player.Cone);
        float since = now - player.feedbackAt;
        bool tick = since < 0.25f && f.Alive;
        for (int k = 0; k < 4; k++)
        {
            var arm = spread[k];
            Active(arm, arms);
            if (arms)
            {
                // Each arm's own rotation gives its direction, so one radius serves all four.
                var d = Vector3.Transform(Vector3.UnitY, arm.rectTransform.localRotation) * radius;
                arm.rectTransform.anchoredPosition = new Vector2(d.X, d.Y);
            }
            var mark = ticks[k];
            Active(mark, tick);
            if (tick)
            {
                // Hit marks start 13 units out and drift to 16 during their quarter second.
                var d = Vector3.Transform(Vector3.UnitY, mark.rectTransform.localRotation) * (since * 12f + 13f);
                mark.rectTransform.anchoredPosition = new Vector2(d.X, d.Y);
                mark.color = player.lastKill ? Red : White;
            }
        }
    }

    void DrawPrompt(PierMatch game, PierPlayer player, PierFighter f, float now)
    {
        // The kind is settled in layers, and later ones override earlier ones: first the text for
        // a dead fighter, then that for a living one, then the online states.
        Prompt kind;
        int value = 0;
        object? subject = null;
        if (game.Rounds)
        {
            var watched = player.watching;
            kind = watched is not null ? Prompt.Watching : Prompt.Eliminated;
            subject = watched?.callsign;
        }
        else
        {
            kind = Prompt.Respawning;
            // Held in tenths, so 2.34 seconds becomes 23 and reads 2.3, and the text follows at
            // that pace.
            value = (int)MathF.Round(MathF.Max(f.respawnAt - now, 0f) * 10f, MidpointRounding.AwayFromZero);
        }
        bool reloading = player.Reloading;
        if (f.Alive)
        {
            // The control hints belong to the opening: the buy time of round one, or roughly the
            // first 8 seconds of a timed match.
            bool fresh = game.Rounds ? game.round == 1 && game.stage == PierMatch.Stage.Buy : game.endsAt - now > game.plan.seconds - 8;
            kind = reloading ? Prompt.Reloading
                : f.pace < 0.8f ? Prompt.Impaired
                : f.air.Length == 0 && fresh ? (WebTouch.Active ? Prompt.TouchHint : Prompt.KeysHint)
                : Prompt.Empty;
            // Drops what the dead branch left behind; a running respawn value would otherwise
            // force needless rewrites.
            value = 0;
            subject = null;
            // Removes the hints in this mode, while the reload and impaired messages remain.
            if (game.Raroraz && !reloading && f.pace >= 0.8f) kind = Prompt.Empty;
        }
        sub.color = f.Alive ? White : Amber;
        if (game.Online)
        {
            var net = game.net!;
            var notice = net.SideNotice;
            if (!string.IsNullOrEmpty(notice))
            {
                kind = Prompt.SideNotice;
                subject = notice;
            }
            else if (net.Ready && game.round == 1 && game.stage == PierMatch.Stage.Buy && f.Alive) kind = Prompt.Roster;
            // Comes last because a missing connection outranks even a side notice.
            if (!net.Ready) kind = WebTouch.Active ? Prompt.Connecting : Prompt.ConnectingKeys;
        }
        // The subject is compared by reference, so a new string with the same letters causes one
        // more write, which does no harm.
        if (kind == shownPrompt && value == shownPromptValue && ReferenceEquals(subject, shownPromptRef)) return;
        shownPrompt = kind;
        shownPromptValue = value;
        shownPromptRef = subject;
        switch (kind)
        {
            case Prompt.Watching:
                // For this kind the subject is the watched fighter's callsign, stored above.
                Begin().Add("WATCHING  ").Upper((string)subject!).Add("     •     LMB  NEXT RUNNER     •     YOU ARE BACK NEXT ROUND").Flush(sub);
                break;
            case Prompt.Eliminated: Write(sub, "ELIMINATED     •     YOU ARE BACK NEXT ROUND"); break;
            case Prompt.Respawning:
                {
                    Span<char> buf = stackalloc char[32];
                    const string head = "RESPAWNING IN  ";
                    head.CopyTo(buf);
                    (value / 10f).TryFormat(buf[head.Length..], out int n, "0.0", Inv);
                    Write(sub, buf[..(head.Length + n)]);
                    break;
                }
            case Prompt.Reloading: Write(sub, "RELOADING"); break;
            case Prompt.Impaired: Write(sub, "MOVEMENT IMPAIRED"); break;
            case Prompt.TouchHint: Write(sub, "LEFT STICK   MOVE     •     DRAG RIGHT   LOOK"); break;
            case Prompt.KeysHint:
                Write(sub, "WASD  MOVE     •     RMB  AIM     •     LMB  FIRE     •     R  RELOAD     •     G  GRENADE     •     B  BUY     •     M  MAP");
                break;
            case Prompt.SideNotice: Write(sub, (string)subject!); break;
            case Prompt.Roster: Write(sub, "TAB   ROSTER     •     T   SWITCH SIDES     •     B   BUY"); break;
            case Prompt.Connecting: Write(sub, "CONNECTING TO ROOM"); break;
            case Prompt.ConnectingKeys: Write(sub, "CONNECTING TO ROOM   •   ESC   CANCEL"); break;
            // Empty ends here and clears whatever prompt was shown before.
            default: Write(sub, ""); break;
        }
    }
}
