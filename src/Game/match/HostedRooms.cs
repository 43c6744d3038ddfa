using Tarvel.Engine;

namespace Tarvel;

/// <summary>Where the hosted rooms are. The occupancy probe comes with the title's room status.</summary>
public static class HostedRooms
{
    /// <summary>The public room server.</summary>
    public const string PublicHost = "rooms.tarvelbrindo.com";

    static bool? local;

    /// <summary>"-plazaLocal" on the command line: loopback rooms and local-mode ports.</summary>
    public static bool LocalWardrobe => local ??= CommandLine.Has("-plazaLocal");

    public static int LobbyHarvestPort => LocalWardrobe ? PierMatch.QuestPort : PierMatch.HarvestPort;

    public static string RoyaleHost => LocalWardrobe ? HostName.Loopback : PublicHost;

    [Startup(StartupPhase.StaticReset)]
    static void Reset() => local = null;
}
