namespace Tarvel.Peers;

/// <summary>Loopback test doubles of the outside services.</summary>
public static class PeersInfo
{
    public const string Loopback = "127.0.0.1";
}
