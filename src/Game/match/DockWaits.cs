using Tarvel.Engine;

namespace Tarvel;

/// <summary>The room client's waits and time-outs, in one place so a test can shorten them.</summary>
public sealed class DockWaits
{
    /// <summary>The waits every new connection, probe and room client uses.</summary>
    public static DockWaits Current = new();

    /// <summary>Longest wait for a room connection to open.</summary>
    public int ConnectMs = 6000;

    /// <summary>A blocked write to the room fails after this long.</summary>
    public int SendMs = 2000;

    /// <summary>"K" is written when nothing else was written for this long.</summary>
    public int KeepAliveMs = 2000;

    /// <summary>The room is given up when no byte arrived for this long.</summary>
    public int SilenceMs = 12000;

    /// <summary>Readability poll of the connection loop.</summary>
    public int PollMicros = 8000;

    /// <summary>Longest wait for a lobby probe to connect.</summary>
    public int ProbeConnectMs = 2500;

    /// <summary>Read and write time-out of a lobby probe.</summary>
    public int ProbeIoMs = 1500;

    /// <summary>How long a live battle royale seat may be resumed after a loss, unscaled seconds.</summary>
    public float ResumeWindow = 28f;

    /// <summary>Pause between resume attempts, unscaled seconds.</summary>
    public float ResumeRetry = 1.5f;

    /// <summary>Rejoins closer together than this, in real seconds, count toward the limit.</summary>
    public float RejoinSpan = 90f;

    [Startup(StartupPhase.StaticReset)]
    static void Reset() => Current = new DockWaits();
}
