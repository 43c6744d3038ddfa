/*
 * Supplies the fixed input for the navigation benchmarks: agent settings, build bounds and box
 * sources. The seeded generator makes Sources return the same arena on each call.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Bench.Navigation;

/// <summary>A 40 m by 34 m arena floor with 30 boxes (a third of them turned), built with the match's agent settings.</summary>
internal static class BenchArena
{
    internal static readonly Bounds Box = new(new Vector3(0, 3, 0), new Vector3(40, 11, 34));

    internal static NavMeshBuildSettings Settings
    {
        get
        {
            var s = NavMesh.GetSettingsByIndex(0);
            s.agentRadius = 0.34f;
            s.agentHeight = 1.83f;
            s.agentClimb = 0.3f;
            return s;
        }
    }

    internal static List<NavMeshBuildSource> Sources()
    {
        // The floor is 1 thick and centred at -0.5, so its top is y = 0. It stays first in the
        // list because NavMeshBenchmark takes index 1 as a box.
        var list = new List<NavMeshBuildSource> { Source(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 34), Quaternion.Identity) };
        var rng = new RandomStream(1234);
        for (int i = 0; i < 30; i++)
        {
            var size = new Vector3(rng.Range(1f, 4f), rng.Range(0.5f, 3f), rng.Range(1f, 4f));
            // Half the height puts the box's base on the floor.
            var at = new Vector3(rng.Range(-17f, 17f), size.Y / 2, rng.Range(-14f, 14f));
            // Only turned boxes draw an angle, so changing this condition also changes the boxes
            // after it.
            var turn = i % 3 == 0 ? Quat.Euler(0, rng.Range(0f, 90f), 0) : Quaternion.Identity;
            list.Add(Source(at, size, turn));
        }
        return list;
    }

    /// <summary>
    /// Rotation comes before translation, so a box turns about its own centre.
    /// </summary>
    static NavMeshBuildSource Source(Vector3 at, Vector3 size, Quaternion turn) => new()
    {
        shape = NavMeshBuildSourceShape.Box,
        transform = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at),
        size = size,
    };
}
