using System.Globalization;
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The room client on the match object: applies the room server's lines in arrival order, streams the player's
/// actions, smooths the other fighters' movement and handles loss, resume, rejoin and leave.
/// </summary>
public sealed partial class DockOnline : Behaviour
{
    /// <summary>The number culture of every number on the wire.</summary>
    public static readonly CultureInfo Wire = CultureInfo.InvariantCulture;

    /// <summary>Buffered playback of the other fighters' movement (else plain smoothing).</summary>
    public static bool EvenPace = true;

    /// <summary>A connection carried over a map change, waiting for the next scene's client.</summary>
    public static DockConnection? transfer;

    static int transferSelf, transferMelee = -1;
    static string? transferToken;

    /// <summary>Rejoins in a row, and the real time of the last one.</summary>
    public static int rejoins;
    public static float rejoinedAt = -999f;

    /// <summary>Every fighter the snapshots list, the local one included.</summary>
    public readonly Dictionary<int, Peer> peers = new();

    /// <summary>Appearances from LOOK lines, as their JSON text, by room id.</summary>
    public readonly Dictionary<int, string> plazaLooks = new();

    readonly HashSet<int> present = new();
    readonly List<int> departed = new();
    readonly DockWire fields = new();
    readonly DockWire record = new();

    /// <summary>Lines skipped for a failure that is not malformed data.</summary>
    internal int skipped;

    public PierMatch? game;
    public DockConnection? channel;
    public string host = "";
    public int port;
    public int selectedCrew;
    public int self;
    public int life;
    public float nextPose;
    public bool closed;
    string? token;
    public float resumeUntil, nextResume;
    public string sideNotice = "";
    public float noticeUntil;
    public int stanceSent;
    public float airUntil, airSeen;
    public Vector2 leanSent;
    public float steerAt = -10f;

    public int Melee { get; private set; } = -1;
    public int Winner { get; private set; } = -1;
    public bool PlazaEnabled { get; private set; }
    public LanternTour? Tour { get; private set; }
    public bool StanceJudged { get; private set; }
    public string LostWhy { get; private set; } = "";
    public string Air { get; private set; } = "";
    public Vector3 AirTarget { get; private set; }
    public bool Marked { get; private set; }
    public float LandRefusedAt { get; private set; } = -10f;
    public bool Steered { get; private set; }
    public bool Diving { get; private set; }

    /// <summary>The runner index this room was joined with (the stand-in's name).</summary>
    public int crew => selectedCrew;

    /// <summary>The local room id.</summary>
    public int Self => self;

    /// <summary>In the room with a live body: every player action needs it.</summary>
    public bool Ready => life > 0 && !closed;

    public bool Resuming => resumeUntil > 0f && !closed;

    public float ResumeLeft => MathF.Max(0f, resumeUntil - Time.unscaledTime);

    public float AirLeft => MathF.Max(0f, airUntil - Time.unscaledTime);

    public static int Rejoins => rejoins;

    /// <summary>The last side notice while it shows, else "".</summary>
    public string SideNotice => Time.unscaledTime < noticeUntil ? sideNotice : "";

    /// <summary>Riding a harvest vehicle. The vehicles are not in the game yet, so never.</summary>
    public bool Mounted => false;

    /// <summary>The fighter of room id <paramref name="id"/>, or none.</summary>
    public PierFighter? Runner(int id) => peers.TryGetValue(id, out var peer) ? peer.body : null;

    PierFighter? Local => game is not null && game.player.IsAlive() ? game.player!.fighter : null;

    /// <summary>Joins the room (or takes the connection a map change left waiting).</summary>
    public void Connect(PierMatch m, string roomHost, int roomPort, int runner)
    {
        game = m;
        host = roomHost ?? "";
        port = roomPort;
        selectedCrew = runner;
        if (transfer is not null && !transfer.Closing)
        {
            channel = transfer;
            self = transferSelf;
            token = transferToken;
            Melee = transferMelee;
        }
        else
        {
            transfer?.Dispose();
            string name = Prefs.GetString("Tarvel player name", "Runner");
            channel = new DockConnection(host, port, DockConnection.Hello(port, runner, name));
        }
        transfer = null;
        transferSelf = 0;
        transferToken = null;
        transferMelee = -1;
    }

    /// <summary>The room's frame: apply every queued line, then send, then move the fighters.</summary>
    public void Tick()
    {
        if (closed) return;
        if (channel is null)
        {
            ResumeStep();
            return;
        }
        while (channel is not null && channel.incoming.TryDequeue(out var line))
        {
            Apply(line);
            if (closed) return;
        }
        if (channel is null) return;
        SendStep();
        MoveStep();
    }

    /// <summary>Applies one line; malformed data leaves the room, any other failure is logged and the line skipped.</summary>
    internal void Apply(string line)
    {
        try
        {
            Read(line);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Warning("Korvale room data rejected: " + e.GetType().Name + ": " + e.Message);
            Leave("Incompatible room data");
        }
        catch (Exception e)
        {
            skipped++;
            Log.Exception(e, "Korvale room line skipped");
        }
    }

    /// <summary>Cuts the current socket, as a network loss would.</summary>
    public void CutLine() => channel?.Cut();

    protected override void OnDestroy()
    {
        closed = true;
        channel?.Dispose();
        channel = null;
    }

    [Startup(StartupPhase.StaticReset)]
    static void ResetShared()
    {
        EvenPace = true;
        transfer?.Dispose();
        transfer = null;
        transferSelf = 0;
        transferToken = null;
        transferMelee = -1;
        rejoins = 0;
        rejoinedAt = -999f;
    }

    /// <summary>A 32-bit integer from the wire; a bad or out-of-range number is a format or overflow failure.</summary>
    public static int I(string text) => I(text.AsSpan());

    public static int I(ReadOnlySpan<char> text) => int.Parse(text, NumberStyles.AllowLeadingSign, Wire);

    /// <summary>A finite 32-bit float from the wire; anything else is a format failure.</summary>
    public static float N(string text) => N(text.AsSpan());

    public static float N(ReadOnlySpan<char> text)
    {
        float value = float.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, Wire);
        if (!float.IsFinite(value)) throw new FormatException("Number out of range");
        return value;
    }
}
