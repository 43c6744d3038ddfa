using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tarvel.Engine.Bench;

/// <summary>10,000 ray casts through an arena of 500 colliders; the reported mean is the time of one cast.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    const int Casts = 10_000;

    HeadlessHost? host;
    readonly Vector3[] origins = new Vector3[Casts];
    readonly Vector3[] directions = new Vector3[Casts];
    readonly RaycastHit[] buffer = new RaycastHit[48];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var rng = new Random(4817);
        var floor = Primitives.Create(PrimitiveType.Plane, "Floor");
        floor.transform.localScale = new Vector3(10, 1, 10);
        // 499 more: boxes, spheres and capsules scattered over a 100 m square, some of them hit volumes on layer 8.
        for (int i = 0; i < 499; i++)
        {
            var type = (i % 3) switch { 0 => PrimitiveType.Cube, 1 => PrimitiveType.Sphere, _ => PrimitiveType.Capsule };
            var so = Primitives.Create(type, $"Prop {i}");
            so.transform.position = new Vector3(rng.NextSingle() * 100 - 50, rng.NextSingle() * 4, rng.NextSingle() * 100 - 50);
            so.transform.localScale = new Vector3(0.5f + rng.NextSingle() * 3, 0.5f + rng.NextSingle() * 3, 0.5f + rng.NextSingle() * 3);
            so.transform.rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.3f, 0, 0);
            if (i % 5 == 0)
            {
                so.layer = 8;
                so.GetComponent<Collider>()!.isTrigger = true;
            }
        }
        for (int i = 0; i < Casts; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 100 - 50, 1 + rng.NextSingle() * 2, rng.NextSingle() * 100 - 50);
            var d = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.4f - 0.2f, rng.NextSingle() * 2 - 1);
            directions[i] = Vector3.Normalize(d);
        }
        Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Nearest hit within 90 m on layers 0 and 8, triggers ignored.</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int Nearest()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
            if (Physics.Raycast(origins[i], directions[i], out _, 90f, 257, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    /// <summary>All hits within 90 m on layers 0 and 8, triggers included, into a 48-entry buffer.</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int AllHits()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
            hits += Physics.RaycastNonAlloc(origins[i], directions[i], buffer, 90f, 257, QueryTriggerInteraction.Collide);
        return hits;
    }
}
