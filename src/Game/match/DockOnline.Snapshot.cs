/*
 * Brings the match in line with one server snapshot. Snapshot cuts the line at each bar: the
 * header sets clock, phase and score, then every record is read by ReadEntry and applied by
 * ApplyEntry before the next is read, so an exception midway leaves the earlier records applied.
 * Afterwards peers that were not listed are removed. A fighter's life number ties it together:
 * when it differs from the stored one, the record is handled as a respawn, otherwise as an update.
 */
using System.Numerics;
using System.Text;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockOnline
{
    /// <summary>Records a snapshot may carry: team and free-for-all rooms, battle royale rooms.</summary>
    public const int RecordLimit = 10, RoyaleRecordLimit = 50;

    /// <summary>Longest callsign, in bytes of UTF-8.</summary>
    const int NameBytes = 256;

    /// <summary>One fighter record of a snapshot, read in full before anything of it is applied.</summary>
    struct Entry
    {
        public int id, runner, life, health, kills, deaths, slot, shieldMs, pace, team, armour, helmet, stance;
        public bool hasStance;
        public Vector3 position;
        public float yaw;
        /// <summary>
        /// Positions within the snapshot line; the name is decoded only when a peer is created.
        /// </summary>
        public int nameStart, nameLength;
    }

    /// <summary>Applies an "S " line: the clock and score header, then one record per fighter.</summary>
    public void Snapshot(string line)
    {
        if (game is null) return;
        int bar = line.IndexOf('|');
        int headerEnd = bar < 0 ? line.Length : bar;
        // Header words by index: 2 is the time left in milliseconds, 3 the phase and 6 the winner.
        // Team rooms also use 1 for the round, 4 and 5 for the scores and 7 for the reason.
        var h = fields.Split(line, 0, headerEnd, ' ');
        if (game.FreeForAllRoom)
        {
            _ = h.Span(7 - 1);
            var phase = Phase(h.Int(3));
            float left = h.Int(2) * 0.001f;
            Winner = h.Int(6);
            game.ApplyFreeForAllClock(phase, left);
            if (game.finished)
            {
                // A negative winner means a draw. A winner whose fighter is not known here gets
                // the neutral text.
                game.winner = Winner < 0 ? "DRAW"
                    : Winner == self ? "YOU WIN"
                    : peers.TryGetValue(Winner, out var top) && top.body.IsAlive() ? top.body.callsign + " WINS"
                    : "MATCH OVER";
                if (game.armory.IsAlive() && game.armory!.IsOpen) game.armory.Close();
            }
        }
        else
        {
            int number = h.Int(1);
            float left = h.Int(2) * 0.001f;
            var phase = Phase(h.Int(3));
            int asul = h.Int(4), pula = h.Int(5), victor = h.Int(6);
            string reason = h.Text(7);
            game.ApplyRoomRound(number, phase, left, asul, pula, victor, reason);
        }

        present.Clear();
        int limit = game.BattleRoyale ? RoyaleRecordLimit : RecordLimit;
        int k = 0;
        int from = headerEnd + 1;
        // A line without a bar has no records, and every peer but self then counts as departed. A
        // closing bar still yields one empty record, which goes to ReadEntry like the others.
        while (from <= line.Length && bar >= 0)
        {
            int next = line.IndexOf('|', from);
            int end = next < 0 ? line.Length : next;
            k++;
            var entry = ReadEntry(line, from, end - from, k, limit);
            present.Add(entry.id);
            ApplyEntry(line, ref entry);
            if (next < 0) break;
            from = next + 1;
        }

        // Ids are gathered first so that peers is not changed while its keys are being walked. The
        // player's own id stays even when unlisted.
        departed.Clear();
        foreach (var id in peers.Keys)
            if (!present.Contains(id) && id != self) departed.Add(id);
        for (int i = 0; i < departed.Count; i++)
        {
            var peer = peers[departed[i]];
            peers.Remove(departed[i]);
            // The local fighter is never destroyed by the room: the player and the HUD use it every frame.
            if (peer.body.IsAlive() && peer.body != Local)
            {
                game.fighters.Remove(peer.body);
                Destroy(peer.body.sceneObject);
            }
        }
    }

    static PierMatch.Stage Phase(int value)
    {
        var phase = (PierMatch.Stage)value;
        // The cast accepts any integer, so undefined phases are stopped before they reach the
        // match.
        if (!Enum.IsDefined(phase)) throw new FormatException("Unknown match phase");
        return phase;
    }

    Entry ReadEntry(string line, int start, int length, int k, int limit)
    {
        var r = record.Split(line, start, length, ',');
        var e = new Entry
        {
            id = r.Int(0),
            runner = r.Int(1),
            life = r.Int(2),
        };
        // Checked here because CreateRunner is later given this number.
        if (e.runner < 0 || e.runner >= DockCrew.All.Length) throw new IndexOutOfRangeException("Runner outside the crew");
        // k counts from 1, so the eleventh record in a team room is refused.
        if (k > limit) throw new IndexOutOfRangeException("Too many snapshot records");
        e.health = r.Int(3);
        e.kills = r.Int(4);
        e.deaths = r.Int(5);
        e.slot = r.Int(6);
        e.shieldMs = r.Int(7);
        e.pace = r.Int(8);
        e.position = new Vector3(r.Float(9), r.Float(10), r.Float(11));
        e.yaw = r.Float(12);
        e.team = r.Int(13);
        e.nameStart = r.Start(14);
        e.nameLength = r.Length(14);
        // A bad name is refused here, before anything of the record is applied, even if the peer
        // is known and its name will not be decoded.
        CheckName(line.AsSpan(e.nameStart, e.nameLength));
        e.armour = r.Int(15);
        e.helmet = r.Int(16);
        // Stance is an optional eighteenth field; without it the fighter's stance is left as it
        // is.
        e.hasStance = r.Count > 17;
        if (e.hasStance) e.stance = Math.Clamp(r.Int(17), PierFighter.Standing, PierFighter.Prone);
        return e;
    }

    /// <summary>A callsign must be Base64; the usual short ones are checked without allocating.</summary>
    static void CheckName(ReadOnlySpan<char> text)
    {
        // The limit works out at 85 * 4 = 340 characters, which decode to at most 255 bytes and so
        // fit the stack buffer. Longer names take the allocating path.
        if (text.Length > NameBytes / 3 * 4)
        {
            _ = Convert.FromBase64String(text.ToString());
            return;
        }
        Span<byte> bytes = stackalloc byte[NameBytes];
        if (!Convert.TryFromBase64Chars(text, bytes, out _)) throw new FormatException("Callsign is not Base64");
    }

    static string Name(ReadOnlySpan<char> text)
    {
        var name = Encoding.UTF8.GetString(Convert.FromBase64String(text.ToString()));
        // Shown as plain text: control characters never reach the HUD.
        return string.Create(name.Length, name, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }

    void ApplyEntry(string line, ref Entry e)
    {
        // Under the player's own id the existing local fighter is used, so no second body is
        // created for the player.
        var local = e.id == self ? Local : null;
        if (!peers.TryGetValue(e.id, out var peer) || !peer.body.IsAlive())
        {
            var body = local ?? game!.CreateRunner(e.runner, false, e.position, false);
            body.callsign = Name(line.AsSpan(e.nameStart, e.nameLength));
            // A new peer starts with life 0, so a record with any other life goes through the
            // respawn branch below.
            peer = new Peer(body);
            peers[e.id] = peer;
            Log.Info("Korvale room roster added " + e.id.ToString(Wire));
        }
        var f = peer.body;
        bool mine = f == Local && e.id == self;
        f.team = e.team;

        // The server says dead while the fighter still stands in the same life: the death is
        // applied here as a hit for all its health, with itself as shooter. It must come before
        // health is overwritten below.
        if (e.life == peer.life && f.Alive && e.health == 0)
            f.NetworkHit(f, Zone.Body, f.health, 0);

        // Lost zeroes the stored life, so the first record after a resume also comes through here.
        if (e.life != peer.life)
        {
            peer.life = e.life;
            // Samples from the previous life would otherwise draw a slide from the place of death
            // to the spawn.
            peer.Forget();
            if (mine)
            {
                // Outgoing lines carry this number, so it has to follow the server's.
                life = e.life;
                stanceSent = 0;
                if (game!.armory.IsAlive() && game.armory!.IsOpen) game.armory.Close();
                Grounded();
            }
            else
            {
                f.Fly("");
            }
            if (f.visual is not null) f.visual.sceneObject.SetActive(e.health > 0);
            f.ResetLife(e.position, false);
            // Written after ResetLife so that the server's value is the one that stays.
            f.health = e.health;
            if (f.motor is not null) f.motor.enabled = e.health > 0;
            if (mine) LookOnRespawn(f, e);
            else f.transform.rotation = Quat.Euler(0f, e.yaw, 0f);
        }

        f.health = e.health;
        f.kills = e.kills;
        f.deaths = e.deaths;
        // The player's own weapon comes from the inventory line instead.
        if (!mine) f.Carry(e.slot, e.slot == Melee);
        if (e.hasStance)
        {
            // The first record with a stance shows that the server handles stances; the local
            // motor is refitted once for that.
            if (!StanceJudged)
            {
                StanceJudged = true;
                Local?.FitMotor();
            }
            // The local stance is the player's own, reported by SendStep, so an older echo must
            // not overwrite it.
            if (!mine) f.SetStance(e.stance);
        }
        bool helmet = e.helmet != 0;
        // Wear runs only when armour or helmet has changed, not with every snapshot.
        if (e.armour != f.armour || helmet != f.helmet)
        {
            f.armour = e.armour;
            f.helmet = helmet;
            f.Wear();
        }
        // Sent as time remaining: 1500 ms protects until 1.5 s from now.
        f.protectedUntil = Time.time + e.shieldMs * 0.001f;
        // Sent in hundredths, so 85 becomes 0.85.
        f.pace = e.pace * 0.01f;
        // Where falls back on this while the buffer is empty, and MoveStep uses it when smoothing
        // is off.
        peer.destination = e.position;
        peer.yaw = e.yaw;
        peer.Heard(e.position, Time.unscaledTime);
    }

    void LookOnRespawn(PierFighter f, Entry e)
    {
        var match = game!;
        var point = e.position + new Vector3(0f, 1.65f, 0f);
        var centre = match.plan is not null ? match.plan.navCentre : Vector3.Zero;
        var flat = new Vector3(centre.X - e.position.X, 0f, centre.Z - e.position.Z);
        // More than 3 m from the centre, a royale player looks towards it and slightly down.
        // Closer in, or in other modes, the view follows the X axis: positive for team 0, negative
        // otherwise. The distance test also keeps a zero vector out of Normalize.
        if (match.royale.IsAlive() && flat.LengthSquared() > 9f)
        {
            var u = Vector3.Normalize(flat);
            point += new Vector3(u.X, -0.08f, u.Z);
        }
        else
        {
            point += e.team == 0 ? Vector3.UnitX : -Vector3.UnitX;
        }
        if (match.player.IsAlive()) match.player!.LookAtDock(point);
        // The armory opens by itself only for a living, unpaused player who can shop now: in a
        // free-for-all room or the buy stage, with something affordable.
        if (e.health >= 1 && !match.paused && (match.FreeForAllRoom || match.stage == PierMatch.Stage.Buy)
            && match.armory.IsAlive() && match.armory!.Affordable)
            match.armory.Open();
    }
}
