/*
 * Feeds randomly damaged server lines to a joined match, one per frame, and checks that each is
 * either absorbed or closes the room with the incompatible data notice. Mutate derives each line
 * from a Corpus entry, and an unstarted connection's queue delivers it without the network. After
 * a close the test reopens the room on the same feed, so one match meets the whole run and damage
 * to its state can build up until the final checks.
 */
using System.Text;
using Tarvel.Engine;
using Tarvel.Peers;
using static Tarvel.Game.Tests.OnlineRig;

namespace Tarvel.Game.Tests;

public sealed class FuzzTests : RoomTest
{
    static readonly string[] Corpus =
    [
        Team(Rec(5, 1, 100, x: 1f, z: 2f, team: 0), Rec(7, 1, 90, x: 4.5f, z: -3.25f, runner: 3, team: 1, name: "Ilse", armour: 50, helmet: 1, stance: 1, yaw: 271.5f)),
        Team(Rec(5, 2, 100, team: 0), Rec(7, 1, 0, runner: 3, team: 1), Rec(9, 4, 100, x: -8f, runner: 9, team: 1)),
        "S 2 1500 2 3 4 1 elimination|" + Rec(5, 2, 100, team: 0),
        "H 7 5 0 25 75 1 1.5 2",
        "H 5 7 4 90 0 4.5 1.6 -3.25 10",
        "F 7 0.00000 0.70711 0.70711",
        "SWING 7",
        "I 2 1200 13 30",
        "T Switched to PULA",
        "W 5",
        "X 1 3.000 0.000 4.000",
        "AIR glide 20000 10 200 -30",
        "LAND INVALID",
        "LAND OK",
        "MELEE 5",
        "V FOOTHILLS 1 FFA1 7",
        "M SLIPSIX",
        "TOKEN abc",
        "BAG 1 2 3 4 5 6 7",
        "DISCARDED 4 2",
        "ZAP 1 2",
        "",
    ];

    /// <summary>
    /// Mostly digits, separators and the letters of NaN, Infinity and exponents, so that edits
    /// often give text that is almost a number.
    /// </summary>
    const string Alphabet = "0123456789-.,| eENaIinf+xS~";

    static string Mutate(string line, Random random)
    {
        var text = new StringBuilder(line);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            // Empty text has no index to edit, so the guarded cases below fall through to the
            // default, which inserts a separator at 0.
            int at = text.Length == 0 ? 0 : random.Next(text.Length);
            switch (random.Next(7))
            {
                case 0 when text.Length > 0: text[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                case 1 when text.Length > 0: text.Remove(at, 1); break;
                case 2: text.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                case 3: text.Length = at; break;
                // The first value overflows a 32-bit integer, and 1e39 lies beyond the largest
                // float, about 3.4e38.
                case 4: text.Insert(at, random.Next(3) switch { 0 => "99999999999", 1 => "1e39", _ => "NaN" }); break;
                // Inserts the first at + 1 characters at position at: "W 5" with at 1 becomes "WW
                // 5".
                case 5 when text.Length > 0: text.Insert(at, text.ToString(0, Math.Min(text.Length, at + 1 + random.Next(12)) - 0)[..Math.Min(at + 1, text.Length)]); break;
                default: text.Insert(at, random.Next(2) == 0 ? "|" : ","); break;
            }
        }
        return text.ToString();
    }

    [Theory]
    [InlineData(7777, 100_000)]
    [InlineData(PierMatch.RoyalePort, 20_000)]
    public void Mutated_server_lines_end_the_room_as_incompatible_or_are_ignored(int port, int count)
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, _) = Join(host, server, port);
        var errors = new List<string>();
        Log.MessageReceived += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) lock (errors) errors.Add(message);
        };
        // An unstarted connection: its incoming queue feeds the frames and nothing reaches the network.
        var feed = new DockConnection(PeersInfo.Loopback, port, "", new DockWaits(), false);
        net.channel!.Dispose();
        net.channel = feed;
        // Seeding with the port repeats the same lines on each run, so the n in a failure message
        // finds the line again.
        var random = new Random(port);
        bool royale = PierMatch.RoyaleRoom(port);
        int left = 0, applied = 0;
        for (int n = 0; n < count; n++)
        {
            string line = Mutate(Corpus[random.Next(Corpus.Length)], random);
            // Map changes and rejoins load another scene; the tests of those paths cover them.
            if (royale && (line.StartsWith("M ", StringComparison.Ordinal) || line.StartsWith("E ", StringComparison.Ordinal))) continue;
            // Cleared for each line, so a notice left by an earlier one cannot satisfy the check
            // below.
            PierMatch.NetworkNotice = "";
            feed.incoming.Enqueue(line);
            host.Step();
            applied++;
            Assert.True(feed.incoming.IsEmpty, $"{n}: {line} closed {net.closed} {PierMatch.NetworkNotice}");
            if (net.closed)
            {
                left++;
                // An "E " line may bring a notice of its own, so its text is not checked.
                if (!line.StartsWith("E ", StringComparison.Ordinal))
                    Assert.True(PierMatch.NetworkNotice == "Incompatible room data", $"{line} -> {PierMatch.NetworkNotice}");
                net.closed = false;
                net.channel = feed;
            }
            Assert.Equal(0, net.skipped);
            Assert.Same(match, PierMatch.I);
        }
        lock (errors) Assert.Empty(errors);
        // A NaN or infinity in any coordinate makes the sum non-finite, so one test covers all
        // three.
        foreach (var f in match.fighters)
            Assert.True(float.IsFinite(f.transform.position.X + f.transform.position.Y + f.transform.position.Z));
        // Between a tenth and nine tenths of the applied lines must close the room; outside that
        // range the mutations would be nearly all harmless or nearly all fatal and would test
        // little.
        Assert.InRange(left, applied / 10, applied - applied / 10);
    }
}
