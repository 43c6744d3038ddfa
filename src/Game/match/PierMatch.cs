using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The match of an arena scene: scene entry and room hand-off, deploy, the per-frame driver, stages, offline rounds,
/// scoring and the kill feed. Reachable as <see cref="I"/> while its scene is loaded.
/// </summary>
public sealed partial class PierMatch : Behaviour
{
    public const int RoyalePort = 7782;
    public const int DistrictPort = 7783;
    public const int HarvestPort = 7785;
    public const int QuestPort = 7786;
    public const int WinPay = 1400;
    public const int LossPay = 900;

    public const string Intramuros = "Korvale - Intramuros";

    // Hand-off between one scene's match and the next; only these survive a scene load.
    public static PierMatch? I;
    public static string NetworkNotice = "";
    public static string? pendingHost;
    public static int pendingPort;
    public static string HostedScene = Intramuros;
    public static int pendingCrew = -1;
    public static bool returningToCrew;
    public static bool launchChecked;

    public DockOnline? net;
    public string? serverHost;
    public int serverPort;
    public DockEncounter? kit { get; private set; }
    public MapPlan plan { get; private set; } = null!;
    public PierRoyale? royale;
    public readonly int[] score = new int[2];
    public Stage stage { get; set; } = Stage.Buy;
    public int round { get; private set; }
    public int roundWinner { get; private set; } = -1;
    public string roundNote { get; private set; } = "";
    public float liveAt, stageAt, nextRoundAt;
    public readonly List<PierFighter> fighters = new();
    public PierPlayer? player;
    public PierHud? hud;
    public PierEffects? effects;
    public DockGrenades? grenades;
    public DockArmory? armory { get; private set; }
    public bool finished;
    public bool paused;
    public float endsAt;
    public float hurtAt = -10f;
    public float lastFrag = -10f;
    public string winner = "";
    public readonly List<Frag> frags = new();

    /// <summary>Reused by the offline hit test.</summary>
    public readonly RaycastHit[] hits = new RaycastHit[48];
    public NavMeshDataInstance nav;

    /// <summary>The static hand-off as a fresh process has it.</summary>
    [Startup(StartupPhase.StaticReset)]
    public static void ResetNavigation()
    {
        launchChecked = false;
        returningToCrew = false;
        NetworkNotice = "";
        HostedScene = Intramuros;
        pendingHost = null;
        pendingPort = 0;
        pendingCrew = -1;
        I = null;
    }

    protected override void OnDestroy()
    {
        if (nav.valid) NavMesh.RemoveNavMeshData(nav);
        nav = default;
        if (I != this) return;
        I = null;
        Time.timeScale = 1f;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    readonly List<System.Collections.IEnumerator> deferred = new();

    /// <summary>Starts a routine now, or from <see cref="Start"/> when asked while waking (routines need a live owner).</summary>
    void Run(System.Collections.IEnumerator routine)
    {
        if (isActiveAndEnabled) StartRoutine(routine);
        else deferred.Add(routine);
    }

    protected override void Start()
    {
        foreach (var r in deferred) StartRoutine(r);
        deferred.Clear();
    }

    /// <summary>Loads a scene now when inside a frame (it happens at the frame's end), else at the next frame.</summary>
    void LoadScene(string sceneName)
    {
        if (World.InFrame && isActiveAndEnabled) Scenes.LoadScene(sceneName);
        else Run(LoadNextFrame(sceneName));
    }

    static System.Collections.IEnumerator LoadNextFrame(string sceneName)
    {
        yield return null;
        Scenes.LoadScene(sceneName);
    }

    static Vector3 Up(float y) => new(0f, y, 0f);
}
