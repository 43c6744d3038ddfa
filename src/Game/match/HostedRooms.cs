using System.Globalization;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>Where the hosted rooms are, and a probe that asks a room how many players wait in it without joining.</summary>
public static class HostedRooms
{
    /// <summary>The public room server.</summary>
    public const string PublicHost = "rooms.tarvelbrindo.com";

    /// <summary>The longest probe reply read.</summary>
    public const int ReplyLimit = 32;

    static bool? local;

    /// <summary>"-plazaLocal" on the command line: loopback rooms and local-mode ports.</summary>
    public static bool LocalWardrobe => local ??= CommandLine.Has("-plazaLocal");

    public static int LobbyHarvestPort => LocalWardrobe ? PierMatch.QuestPort : PierMatch.HarvestPort;

    public static string RoyaleHost => LocalWardrobe ? HostName.Loopback : PublicHost;

    /// <summary>Players waiting in the harvest lobby, or -1.</summary>
    public static Task<int> RoyaleCountAsync() =>
        Task.Run(() => Query(RoyaleHost, LobbyHarvestPort, map => map == "FOOTHILLS", 50));

    /// <summary>Players waiting in public room <paramref name="i"/>, or -1.</summary>
    public static Task<int> CountAsync(int i) =>
        Task.Run(() => Query(PublicHost, 7777 + i, map => map == (i == 3 ? "SLIPSIX" : "INTRAMUROS"), 10));

    /// <summary>
    /// Asks the room at <paramref name="host"/>:<paramref name="port"/> for its lobby: the count of waiting players
    /// when the reply names a map <paramref name="known"/> accepts and the expected <paramref name="capacity"/>, else -1.
    /// Blocking: run it off the main thread.
    /// </summary>
    public static int Query(string host, int port, Func<string, bool> known, int capacity)
    {
        var waits = DockWaits.Current;
        using var link = new TcpLink();
        try
        {
            if (!link.Connect(host, port, waits.ProbeConnectMs)) return -1;
            link.ReceiveTimeout = waits.ProbeIoMs;
            link.SendTimeout = waits.ProbeIoMs;
            link.Write("LOBBY 1\n"u8);
            Span<char> reply = stackalloc char[ReplyLimit];
            int held = 0;
            while (held < ReplyLimit)
            {
                int b = link.ReadByte();
                if (b == 10) break;
                if (b < 32 || b > 126) return -1;
                reply[held++] = (char)b;
            }
            return Parse(reply[..held].ToString(), known, capacity);
        }
        catch (IOException)
        {
            return -1;
        }
    }

    /// <summary>The count of a "map count capacity" reply, or -1.</summary>
    public static int Parse(string reply, Func<string, bool> known, int capacity)
    {
        var parts = reply.Split(' ');
        if (parts.Length != 3 || !known(parts[0])) return -1;
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count)) return -1;
        if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int room)) return -1;
        return room == capacity && count >= 0 && count <= capacity ? count : -1;
    }

    [Startup(StartupPhase.StaticReset)]
    static void Reset() => local = null;
}
