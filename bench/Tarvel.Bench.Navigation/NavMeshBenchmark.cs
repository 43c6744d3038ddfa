/*
 * Times building a navigation mesh and querying it. Setup builds the arena once, registers the
 * mesh, and picks query points that lie on it, so the query benchmarks depend on it having run.
 * The path queries share one NavMeshPath object, whose contents are replaced by each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvel.Engine;

namespace Tarvel.Bench.Navigation;

/// <summary>Building the arena's navigation mesh, and path and nearest-point queries across it once warm.</summary>
[MemoryDiagnoser]
public class NavMeshBenchmark
{
    const int Pairs = 64;

    HeadlessHost? host;
    List<NavMeshBuildSource> sources = [];
    readonly NavMeshPath path = new();
    readonly Vector3[] from = new Vector3[Pairs], to = new Vector3[Pairs];
    Vector3 cornerA, cornerB, boxTop;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        sources = BenchArena.Sources();
        var data = NavMeshBuilder.BuildNavMeshData(BenchArena.Settings, sources, BenchArena.Box, Vector3.Zero, Quaternion.Identity)
            ?? throw new InvalidOperationException("the arena gave no navigation mesh");
        NavMesh.AddNavMeshData(data);
        // Half a metre in from the floor's edges, which leaves room for the 0.34 agent radius.
        cornerA = Snap(new Vector3(-19.5f, 0, -16.5f));
        cornerB = Snap(new Vector3(19.5f, 0, 16.5f));
        // Box tops are islands: keep the pairs that reach each other, and aim one query at a box top.
        var rng = new RandomStream(99);
        // The index advances only after a complete path, so a rejected pair is overwritten by the
        // next draw and all 64 slots end up reachable.
        for (int i = 0; i < Pairs;)
        {
            from[i] = Snap(new Vector3(rng.Range(-19f, 19f), 0.1f, rng.Range(-16f, 16f)));
            to[i] = Snap(new Vector3(rng.Range(-19f, 19f), 0.1f, rng.Range(-16f, 16f)));
            NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
            if (path.status == NavMeshPathStatus.PathComplete) i++;
        }
        // Index 0 is the floor and 1 the first box. Its local top centre is carried into the world
        // by the box's own matrix.
        var top = sources[1];
        boxTop = Snap(Vector3.Transform(new Vector3(0, top.size.Y / 2, 0), top.transform));
        NavMesh.CalculatePath(cornerA, cornerB, NavMesh.AllAreas, path);
    }

    /// <summary>
    /// Moves a point to the mesh within 6 m, or throws, so that Setup fails instead of timing
    /// queries from unusable points.
    /// </summary>
    static Vector3 Snap(Vector3 p) =>
        NavMesh.SamplePosition(p, out var hit, 6f, NavMesh.AllAreas) ? hit.position : throw new InvalidOperationException($"nothing near {p}");

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// The result is returned and not registered, so the mesh used by the queries stays as Setup
    /// left it.
    /// </summary>
    [Benchmark]
    public NavMeshData? BuildArena() =>
        NavMeshBuilder.BuildNavMeshData(BenchArena.Settings, sources, BenchArena.Box, Vector3.Zero, Quaternion.Identity);

    [Benchmark]
    public int PathCorner_to_corner()
    {
        NavMesh.CalculatePath(cornerA, cornerB, NavMesh.AllAreas, path);
        return path.cornerCount;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int PathRandomPairs()
    {
        int n = 0;
        for (int i = 0; i < Pairs; i++)
        {
            NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
            // Summing the corners gives the benchmark a result that depends on each path.
            n += path.cornerCount;
        }
        return n;
    }

    [Benchmark]
    public int PathPartial_to_a_box_top()
    {
        NavMesh.CalculatePath(cornerA, boxTop, NavMesh.AllAreas, path);
        return path.cornerCount;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public float SamplePosition()
    {
        // Each probe is shifted about 1.54 m from a point known to be on the mesh, which is inside
        // the 2 m search radius.
        float d = 0;
        for (int i = 0; i < Pairs; i++)
            if (NavMesh.SamplePosition(to[i] + new Vector3(0.3f, 1.5f, -0.2f), out var hit, 2f, NavMesh.AllAreas)) d += hit.distance;
        return d;
    }
}
