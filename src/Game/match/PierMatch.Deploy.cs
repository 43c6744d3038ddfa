using System.Globalization;
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierMatch
{
    static readonly int[] rosterOrder = [1, 2, 3, 4, 5, 0, 6, 7, 8, 9];

    /// <summary>Starts play with runner <paramref name="crew"/>: offline when no server host is set, else online.</summary>
    public void Deploy(int crew)
    {
        if (crew < 0 || crew >= DockCrew.All.Length || player.IsAlive()) return;
        kit = DockEncounter.Load();
        effects = sceneObject.AddComponent<PierEffects>();
        effects.Setup();
        if (Hosted) DeployOnline(crew);
        else DeployOffline(crew);
    }

    void DeployOffline(int crew)
    {
        grenades = sceneObject.AddComponent<DockGrenades>();
        grenades.Setup(this);
        nav = BuildNavigation(out int sources);

        var roster = new List<int>(10) { crew };
        int target = Teams ? 2 * plan.perSide : 6;
        foreach (int r in rosterOrder)
            if (roster.Count < target && r != crew) roster.Add(r);

        for (int i = 0; i < roster.Count; i++)
        {
            int side = Teams ? (i >= plan.perSide ? 1 : 0) : -1;
            var position = Ground(StartPad(i, side));
            bool dock = !Teams && plan.dockIntro && i == 1;
            CreateRunner(roster[i], i == 0, position, dock).team = side;
        }

        score[0] = score[1] = 0;
        StartEncounter();
        hud = sceneObject.AddComponent<PierHud>();
        hud.Setup();
        endsAt = Time.time + plan.seconds;
        Physics.SyncTransforms();
        Cursor.lockState = WebTouch.GameCursor;
        Cursor.visible = false;
        armory = sceneObject.AddComponent<DockArmory>();
        armory.Setup(this);
        round = 0;
        if (Rounds) OpenRound(false);
        if (armory.Affordable) armory.Open();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Korvale ready / {plan.title} / {fighters.Count} runners / {sources} navigation sources"));
    }

    void DeployOnline(int crew)
    {
        stage = Stage.Waiting;
        net = sceneObject.AddComponent<DockOnline>();
        // A plan without pads starts the player at the origin until the first snapshot places it.
        CreateRunner(crew, true, plan.pads.Length > 0 ? plan.pads[0] : Vector3.Zero, false);
        hud = sceneObject.AddComponent<PierHud>();
        hud.Setup();
        armory = sceneObject.AddComponent<DockArmory>();
        armory.Setup(this);
        if (BattleRoyale)
        {
            royale = sceneObject.AddComponent<PierRoyale>();
            royale.Setup(this);
        }
        Cursor.lockState = WebTouch.GameCursor;
        Cursor.visible = false;
        net.Connect(this, serverHost!, serverPort, crew);
    }

    static readonly List<NavMeshBuildSource> navSources = new();

    /// <summary>The navigation mesh over the arena's layer-0 colliders; no handle when nothing walkable was built.</summary>
    NavMeshDataInstance BuildNavigation(out int sources)
    {
        sources = 0;
        var root = SceneObject.Find(plan.arena);
        if (root is null)
        {
            Log.Warning($"Korvale arena '{plan.arena}' is missing: no navigation mesh");
            return default;
        }
        NavMeshBuilder.CollectSources(root.transform, 1, NavMeshCollectGeometry.PhysicsColliders, 0, navSources);
        sources = navSources.Count;
        var settings = NavMesh.GetSettingsByIndex(0);
        settings.agentRadius = 0.34f;
        settings.agentHeight = 1.83f;
        settings.agentClimb = 0.3f;
        var data = NavMeshBuilder.BuildNavMeshData(settings, navSources, new Bounds(plan.navCentre, plan.navSize), Vector3.Zero, Quaternion.Identity);
        navSources.Clear();
        return data is null ? default : NavMesh.AddNavMeshData(data);
    }

    /// <summary>Creates a fighter of runner <paramref name="crew"/> at <paramref name="position"/>; the local one gets the player controller.</summary>
    public PierFighter CreateRunner(int crew, bool local, Vector3 position, bool dockStride)
    {
        string name = DockCrew.All[crew].name;
        var so = new SceneObject(name);
        so.transform.position = position;
        var fighter = so.AddComponent<PierFighter>();
        fighters.Add(fighter);
        fighter.Setup(name, local, crew, dockStride);
        if (local)
        {
            player = so.AddComponent<PierPlayer>();
            player.Setup(fighter, Camera.main);
        }
        return fighter;
    }

    /// <summary>A start point: a pad without a side, else a home point of the side.</summary>
    public Vector3 StartPad(int index, int side)
    {
        if (side < 0)
        {
            var p = plan.pads;
            return p.Length == 0 ? Vector3.Zero : p[Wrap(index, p.Length)];
        }
        var homes = plan.Home(side);
        if (homes.Length == 0) return Vector3.Zero;
        int cycle = plan.perSide > 0 ? Wrap(index, plan.perSide) : index;
        return homes[Wrap(cycle, homes.Length)];
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>The nearest navigation-mesh point within 2 m, lifted 2.5 cm; the position itself when there is none.</summary>
    public static Vector3 Ground(Vector3 position) =>
        NavMesh.SamplePosition(position, out var hit, 2f, NavMesh.AllAreas) ? hit.position + Up(0.025f) : position;

    /// <summary>Points the local player's view at the start of play; in free-for-all with a dock arrival, starts it.</summary>
    public void StartEncounter()
    {
        if (!player.IsAlive()) return;
        if (Teams || !plan.dockIntro || fighters.Count < 2)
        {
            player!.LookAtDock(new Vector3(0f, 1.65f, player.transform.position.Z));
            return;
        }
        var arriving = fighters[1];
        arriving.EnterDock();
        player!.LookAtDock(arriving.Eye);
    }
}
