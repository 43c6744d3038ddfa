using System.Globalization;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>The layers the kit expects in the project, at indices 21 to 26.</summary>
public static class LNC
{
    public const string Player = "Player";
    public const string Weapon = "Weapon";
    public const string AI = "AI";
    public const string AIFriendly = "AI Friendly";
    public const string AIEnemy = "AI Enemy";
    public const string RemoteBody = "Remote Body";

    /// <summary>Every layer but the one named "Player" (bit 31 cleared when no layer has that name).</summary>
    public static readonly int IgnorePlayer = IgnoreLayer(LayerMask.NameToLayer(Player));

    public static readonly string[] AllLayers = [Player, Weapon, AI, AIFriendly, AIEnemy, RemoteBody];

    /// <summary>Each layer name with the index the kit expects it at.</summary>
    public static readonly string[] LayersWithIndex =
    [
        LayerIndex(21, Player), LayerIndex(22, Weapon), LayerIndex(23, AI),
        LayerIndex(24, AIFriendly), LayerIndex(25, AIEnemy), LayerIndex(26, RemoteBody),
    ];

    /// <summary>"Player: 21" for the name Player and the index 21.</summary>
    public static string LayerIndex(int index, string layer) => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", layer, index);

    /// <summary>Every bit set but that of <paramref name="layer"/> taken modulo 32.</summary>
    internal static int IgnoreLayer(int layer) => ~(1 << (((layer % 32) + 32) % 32));
}
