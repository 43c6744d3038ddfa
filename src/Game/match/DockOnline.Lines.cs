/*
 * Turns each text line from the server into changes of local state. Read tests the line's prefix
 * first and passes snapshots, losses, tokens and JSON bodies on uncut; what remains is split at
 * spaces into the shared fields splitter and dispatched on its first word. The handlers find
 * fighters in peers by room id and compare that id with self, which Welcome sets, so a welcome has
 * to come before a line can count as the player's own. A format or argument exception raised in a
 * handler leaves through Read to its caller.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockOnline
{
    /// <summary>The last WARDSTATE body: the lantern tour drawn on the full map.</summary>
    public sealed class LanternTour
    {
        public LanternStop[]? paskoMap;
        public int litThisMatch;
    }

    /// <summary>One stop of the lantern tour.</summary>
    public sealed class LanternStop
    {
        public string name = "";
        public float x, z;
        public bool lit;
    }

    /// <summary>A look is kept as its text until the wardrobe reads it; this only checks that it is a JSON object.</summary>
    sealed class LookBody;

    /// <summary>
    /// False without a match, so lines that depend on it are passed over until one exists.
    /// </summary>
    bool Harvest => game is not null && game.Raroraz;

    /// <summary>Applies one server line.</summary>
    public void Read(string line)
    {
        // The prefix tests run before the split because these bodies may hold spaces: "E room is
        // full" must reach Lost as "room is full", not as separate words.
        if (line.StartsWith("S ", StringComparison.Ordinal))
        {
            Snapshot(line);
            return;
        }
        if (line.StartsWith("E ", StringComparison.Ordinal))
        {
            Lost(line[2..]);
            return;
        }
        if (line.StartsWith("TOKEN ", StringComparison.Ordinal))
        {
            // Lost resumes only while a token is held, and ResumeStep sends it back after "RESUME
            // ".
            token = line[6..];
            return;
        }
        // When either condition fails the line drops through to the switch, matches no case and is
        // ignored. Look turns PlazaEnabled on when the player's own look arrives.
        if (line.StartsWith("WARDSTATE ", StringComparison.Ordinal) && Harvest && PlazaEnabled)
        {
            Tour = Json.FromJson<LanternTour>(line[10..]) ?? throw new ArgumentException("Empty lantern tour");
            return;
        }
        if (line == "PLAZA 1" && Harvest) return; // the wardrobe account's ticket comes with the wardrobe
        if (line.StartsWith("LOOK ", StringComparison.Ordinal) && Harvest)
        {
            Look(line);
            return;
        }
        if (line.StartsWith("DISPLAY ", StringComparison.Ordinal) && Harvest) return; // needs the wardrobe dresser
        if (line.StartsWith("RIDES ", StringComparison.Ordinal) && Harvest) return; // needs the vehicles
        if (line.StartsWith("BR ", StringComparison.Ordinal)) return; // the battle royale controller reads it when built

        // The switch has no default, so a line with an unknown first word does nothing.
        var t = fields.Split(line, ' ');
        var head = t.Span(0);
        switch (head)
        {
            case "F": Shot(t); break;
            case "H": Hit(t); break;
            case "I": Inventory(t); break;
            case "M": MapChange(t); break;
            case "T":
                // The notice is cut from the raw line to keep its spaces; a bare "T" clears it.
                sideNotice = line.Length > 2 ? line[2..] : "";
                noticeUntil = Time.unscaledTime + 3f;
                break;
            case "V": Geometry(t); break;
            case "W": Welcome(t.Int(1)); break;
            case "X":
                // A placement meant for another life is dropped. Lost sets life to 0 and
                // ApplyEntry sets the new one, so a line that overtakes its snapshot cannot move
                // the fighter.
                if (t.Int(1) == life)
                {
                    var at = new Vector3(t.Float(2), t.Float(3), t.Float(4));
                    Local?.NetworkPlace(at);
                }
                break;
            case "AIR": AirPhase(t); break;
            case "BAG":
                if (Harvest) Bag(t);
                break;
            case "MON" or "QEV" or "QSITE": break; // the monster layer reads them when built
            case "LAND":
                // A refusal only stamps the time; another answer sets Marked, which holds until
                // Grounded clears it.
                if (t.Is(1, "INVALID")) LandRefusedAt = Time.unscaledTime;
                else
                {
                    _ = t.Span(1);
                    Marked = true;
                }
                break;
            case "MELEE":
                // ApplyEntry compares this slot with the one in each record to tell whether a
                // fighter carries the blade.
                Melee = t.Int(1);
                break;
            case "SWING": RemoteSwing(t.Int(1)); break;
            case "DISCARDED":
                if (Harvest && t.Count == 3)
                {
                    _ = t.Int(1);
                    _ = t.Int(2);
                }
                break;
        }
    }

    void Welcome(int id)
    {
        // A new id for the local player: the next snapshot listing it takes the local fighter over.
        if (id != self && peers.TryGetValue(self, out var old) && old.body == Local) peers.Remove(self);
        // Going from id 3 to 7, entry 3 has just been removed if it held the local fighter. The
        // next record for 7 then finds no peer and takes Local as its body, so two ids never steer
        // the same fighter.
        self = id;
        Log.Info("Korvale " + (resumeUntil > 0f ? "resumed" : "joined") + " room as runner " + id.ToString(Wire));
        // Cleared only after the log line has read it. Zero also means "not resuming", so the next
        // loss opens a full window again.
        resumeUntil = 0f;
        if (game is null || !game.BattleRoyale) return;
        Send("ROSTER 50");
        Send("AIR 1");
        if (!Harvest) return;
        Send("RIDES 1");
        Send("QUESTS 1");
    }

    void Look(string line)
    {
        // The search starts behind the five characters of "LOOK ". In "LOOK 12 {...}" the blank is
        // at 7, the id is 12 and the body starts at 8.
        int blank = line.IndexOf(' ', 5);
        if (blank < 0) return;
        int id = I(line.AsSpan(5, blank - 5));
        string look = line[(blank + 1)..];
        // Parsed before it is stored, so a body that fails leaves the previous look in place.
        _ = Json.FromJson<LookBody>(look) ?? throw new ArgumentException("Empty look");
        plazaLooks[id] = look;
        if (id == self) PlazaEnabled = true;
    }

    void Shot(DockWire t)
    {
        int id = t.Int(1);
        var d = new Vector3(t.Float(2), t.Float(3), t.Float(4));
        // The player's own shot is skipped because Fire has already drawn it.
        if (id == self || !peers.TryGetValue(id, out var peer) || !peer.body.IsAlive()) return;
        var b = peer.body;
        var origin = b.NetworkMuzzle;
        b.NetworkKick();
        // The far report, tracer, flash and impact come with the effects hub.
        Physics.Raycast(origin, d, out _, 90f, 1, QueryTriggerInteraction.Ignore);
    }

    void RemoteSwing(int id)
    {
        if (id == self || !peers.TryGetValue(id, out var peer) || !peer.body.IsAlive()) return;
        peer.body.NetworkSwing();
    }

    void Hit(DockWire t)
    {
        // The whole line is read and its zone checked before a fighter is touched, so a rejected
        // hit leaves no half-applied damage.
        int shooter = t.Int(1), victim = t.Int(2);
        var zone = (Zone)t.Int(3);
        int lost = t.Int(4), hp = t.Int(5);
        var point = new Vector3(t.Float(6), t.Float(7), t.Float(8));
        // The cast accepts any integer, so an undefined zone has to be caught here.
        if (!Enum.IsDefined(zone)) throw new FormatException("Unknown hit zone");
        if (!peers.TryGetValue(shooter, out var from) || !peers.TryGetValue(victim, out var to)) return;
        var s = from.body;
        var v = to.body;
        if (!s.IsAlive() || !v.IsAlive()) return;

        int armourLost = 0;
        // Armour is an optional tenth field. Going from 50 to 30 gives a loss of 20; a rise counts
        // as 0, though the new value is still taken over.
        if (Harvest && t.Count > 9)
        {
            int armour = t.Int(9);
            armourLost = Math.Max(0, v.armour - armour);
            v.armour = armour;
            v.Wear();
        }
        if (lost > 0)
        {
            v.NetworkHit(s, zone, lost, hp); // blood comes with the effects hub
            if (v == Local) game!.hurtAt = Time.time;
        }

        if (shooter == self && game is not null)
        {
            if (game.player.IsAlive()) game.player!.feedbackAt = Time.time;
            // Only the shooter hears this. At hp 0 a head hit plays "head" and other zones
            // "confirm"; with no health lost but 20 armour gone it is "shield"; the rest is "hit".
            game.Sound(hp == 0 ? (zone == Zone.Head ? "head" : "confirm")
                : lost == 0 && armourLost > 0 ? "shield" : "hit");
        }
        _ = point;
        if (hp == 0) game?.Report(s, v, zone, null);
    }

    void Inventory(DockWire t)
    {
        int weapon = t.Int(1), cash = t.Int(2), mask = t.Int(3), rounds = t.Int(4);
        // Stock and cash are taken from the server as sent; nothing is worked out here.
        if (game is not null && game.armory.IsAlive()) game.armory!.ApplyInventory(weapon, cash, mask, rounds);
    }

    void MapChange(DockWire t)
    {
        if (game is null || !game.FreeForAllRoom) throw new FormatException("Map change in a team room");
        string scene = t.Span(1) switch
        {
            "INTRAMUROS" => PierMatch.Intramuros,
            "SLIPSIX" => "Korvale - Slip Six",
            "FOOTHILLS" => PierMatch.RoyaleScene(port),
            _ => throw new FormatException("Unknown map"),
        };
        // Already in the right scene: the channel stays open and play goes on.
        if (Scenes.GetActiveScene().name == scene) return;
        // Set before the transfer so that Leave, Requeue and Rejoin do nothing on this instance
        // while the scene changes.
        closed = true;
        transfer = channel;
        transferSelf = self;
        transferToken = token;
        transferMelee = Melee;
        // The open channel now belongs to the transfer fields, along with its id, token and melee
        // slot. Dropping it here keeps this instance from sending on it or disposing it.
        channel = null;
        game.TransferMap(scene, selectedCrew);
    }

    void Geometry(DockWire t)
    {
        if (!t.Is(1, "FOOTHILLS") || t.Int(2) != 1 || !t.Is(3, "FFA1"))
            throw new FormatException("Room geometry of another map");
        if (t.Count > 4) t.Int(4);
        // The ground map of the arena scene comes with the landscape; without one the check cannot pass.
        throw new FormatException("No ground map in this scene");
    }

    void AirPhase(DockWire t)
    {
        var mode = t.Span(1);
        int ms = t.Int(2);
        var target = new Vector3(t.Float(3), t.Float(4), t.Float(5));
        // Any mode other than "ride" is treated as a glide.
        Air = mode.SequenceEqual("ride") ? "ride" : "glide";
        airUntil = Time.unscaledTime + ms * 0.001f;
        // Every AIR line renews this stamp; SendStep calls Grounded once 0.75 s pass without one.
        airSeen = Time.unscaledTime;
        AirTarget = target;
        var f = Local;
        if (f is null) return;
        // With the motor off, MoveStep draws the fighter towards the server's position; Grounded
        // turns it on again if the fighter is alive.
        if (f.motor is not null && f.motor.enabled) f.motor.enabled = false;
        f.Fly(Air);
    }

    void Bag(DockWire t)
    {
        // The first word plus six or seven counts.
        if (t.Count is not (7 or 8)) throw new FormatException("Bag counts");
        for (int i = 1; i < t.Count; i++) t.Int(i);
        // The counts go to the field bag once it exists in the match.
    }
}
