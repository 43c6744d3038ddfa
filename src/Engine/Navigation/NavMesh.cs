using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The navigation system: the navigation data added at run time and the queries over it (nearest point, paths).
/// Main thread only. Queries allocate nothing.
/// </summary>
public static class NavMesh
{
    /// <summary>Area mask that accepts every area.</summary>
    public const int AllAreas = -1;

    internal sealed class Instance
    {
        internal readonly int id;
        internal readonly NavMeshData data;
        internal bool added = true;

        internal Instance(int id, NavMeshData data)
        {
            this.id = id;
            this.data = data;
        }

        internal NavGrid Grid => data.Grid;
    }

    static readonly List<Instance> instances = new();
    static int lastId;

    internal static List<Instance> Instances => instances;

    /// <summary>Build settings of the agent type at <paramref name="index"/>; only index 0 exists.</summary>
    public static NavMeshBuildSettings GetSettingsByIndex(int index)
    {
        var s = new NavMeshBuildSettings
        {
            agentTypeID = 0,
            agentRadius = 0.5f,
            agentHeight = 2f,
            agentSlope = 45f,
            agentClimb = 0.4f,
            voxelSize = 0.2f,
        };
        if (index != 0) s.agentTypeID = -1;
        return s;
    }

    /// <summary>Number of agent types.</summary>
    public static int GetSettingsCount() => 1;

    /// <summary>Adds built data; returns its handle (not valid when <paramref name="data"/> is null).</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData? data)
    {
        if (data is null) return default;
        var inst = new Instance(++lastId, data);
        instances.Add(inst);
        NavMeshAgent.OnDataAdded();
        return new NavMeshDataInstance(inst.id);
    }

    /// <summary>Removes data added before; agents on it leave the mesh. Invalid or removed handles are ignored.</summary>
    public static void RemoveNavMeshData(NavMeshDataInstance handle)
    {
        for (int i = 0; i < instances.Count; i++)
        {
            if (instances[i].id != handle.id) continue;
            var inst = instances[i];
            instances.RemoveAt(i);
            inst.added = false;
            NavMeshAgent.OnDataRemoved(inst);
            return;
        }
    }

    internal static bool IsAdded(int id)
    {
        foreach (var i in instances) if (i.id == id) return true;
        return false;
    }

    /// <summary>
    /// The nearest point on any added mesh within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>,
    /// over the areas in <paramref name="areaMask"/>. False (and a hit at +infinity) when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit
        {
            position = new Vector3(float.PositiveInfinity),
            distance = float.PositiveInfinity,
        };
        if (!(maxDistance >= 0f)) return false;
        float best = float.PositiveInfinity;
        foreach (var inst in instances)
        {
            var g = inst.Grid;
            if (!g.Nearest(g.ToLocal(sourcePosition), maxDistance, maxDistance, maxDistance, maxDistance, areaMask, -1,
                    out int node, out var p, out float d) || d >= best) continue;
            best = d;
            hit.position = g.ToWorld(p);
            hit.normal = g.UpWorld;
            hit.distance = d;
            hit.mask = 1 << g.nodeArea[node];
            hit.hit = true;
        }
        return hit.hit;
    }

    /// <summary>
    /// Finds a path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> over the areas in
    /// <paramref name="areaMask"/> into <paramref name="path"/>. Both ends snap to the mesh nearby; a target that cannot
    /// be reached gives a partial path to the reachable point nearest to it. False (path invalid) when the source is
    /// not on a mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Locate(sourcePosition, 0f, 0f, areaMask, out var inst, out int sn, out var sp) || !IsFinite(targetPosition)) return false;
        var g = inst.Grid;
        bool mapped = g.Nearest(g.ToLocal(targetPosition), SnapReach(g, 0f), SnapRise(g, 0f), SnapRise(g, 0f), float.PositiveInfinity,
            areaMask, -1, out int gn, out var gp, out _);
        g.FindPath(sn, sp, mapped ? gn : -1, mapped ? gp : g.ToLocal(targetPosition), areaMask, mapped, path);
        return true;
    }

    /// <summary>How far sideways a point snaps onto a mesh for agents and paths.</summary>
    internal static float SnapReach(NavGrid g, float agentRadius) => 2f * MathF.Max(agentRadius, g.agentRadius) + g.cs;

    /// <summary>How far up or down a point snaps onto a mesh for agents and paths.</summary>
    internal static float SnapRise(NavGrid g, float agentHeight) => MathF.Max(agentHeight, g.agentHeight);

    /// <summary>The nearest mesh point to a world position within the snap range, over every added mesh.</summary>
    internal static bool Locate(Vector3 world, float agentRadius, float agentHeight, int areaMask, out Instance inst, out int node, out Vector3 local)
    {
        inst = null!; node = -1; local = default;
        if (!IsFinite(world)) return false;
        float best = float.PositiveInfinity;
        foreach (var i in instances)
        {
            var g = i.Grid;
            float rise = SnapRise(g, agentHeight);
            if (!g.Nearest(g.ToLocal(world), SnapReach(g, agentRadius), rise, rise, float.PositiveInfinity, areaMask, -1,
                    out int n, out var p, out float d) || d >= best) continue;
            best = d; inst = i; node = n; local = p;
        }
        return node >= 0;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static void Reset()
    {
        foreach (var i in instances) i.added = false;
        instances.Clear();
    }
}
