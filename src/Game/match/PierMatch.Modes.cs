/*
 * Derives the kind of match from the server's port and host and from the map plan, working it out
 * anew on each read.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierMatch
{
    public static bool HarvestRoom(int port) => port is HarvestPort or QuestPort;

    /// <summary>
    /// Integer division matches a pair of ports: 7782 and 7783 both give 3891.
    /// </summary>
    public static bool RoyaleRoom(int port) => port / 2 == 3891 || HarvestRoom(port);

    /// <summary>Free-for-all rooms; every battle royale room is one too.</summary>
    public static bool FreeForAllPort(int port) => port / 2 == 3890 || RoyaleRoom(port);

    /// <summary>The scene a battle royale room plays on.</summary>
    public static string RoyaleScene(int port) => port switch
    {
        HarvestPort or QuestPort => "Korvale - Raroraz",
        DistrictPort => "Korvale - Foothills District",
        _ => "Korvale - Foothills Strip",
    };

    bool Hosted => !string.IsNullOrEmpty(serverHost);

    public bool Online => net.IsAlive();

    /// <summary>
    /// Needs a host as well, since OpenTitle clears serverHost but leaves serverPort as it was.
    /// </summary>
    public bool FreeForAllRoom => FreeForAllPort(serverPort) && Hosted;

    public bool BattleRoyale => RoyaleRoom(serverPort) && Hosted;

    public bool Raroraz => serverPort is HarvestPort or QuestPort && BattleRoyale;

    public bool District => serverPort is DistrictPort or HarvestPort or QuestPort && Hosted;

    /// <summary>
    /// A free-for-all room overrides a plan with teams, which turns Rounds off too.
    /// </summary>
    public bool Teams => plan.teams && !FreeForAllRoom;

    public bool Rounds => Teams && plan.rounds;

    public int Goal => FreeForAllRoom ? 15 : plan.goal;

    public Vector3[] pads => plan.pads;
}
