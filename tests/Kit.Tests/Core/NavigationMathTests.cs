/*
 * Checks the picking of random destinations against a navigation mesh built in code, asking once
 * before any mesh exists and then with a single floor 20 units square.
 */
using System.Numerics;
using Tarvel.Engine;
using KitMath = NimbrelFPSRuntime.CoreModules.Mathematics.Math;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class NavigationMathTests
{
    [Fact]
    public void Random_destinations_lie_on_the_mesh_and_a_miss_is_reported()
    {
        using var host = KitHost.Start();
        var centre = new Vector3(50, 0, 50);
        Assert.False(KitMath.GetRandomDestination(centre, 3f, out var none));
        Assert.Equal(centre, none);

        var settings = NavMesh.GetSettingsByIndex(0);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the
        // destinations are expected.
        var floor = new NavMeshBuildSource
        {
            shape = NavMeshBuildSourceShape.Box,
            transform = Matrix4x4.CreateTranslation(0, -0.5f, 0),
            size = new Vector3(20, 1, 20),
        };
        var data = NavMeshBuilder.BuildNavMeshData(settings, [floor], new Bounds(new Vector3(0, 3, 0), new Vector3(20, 11, 20)), Vector3.Zero, Quaternion.Identity);
        NavMesh.AddNavMeshData(data);
        Rng.Seed(5);
        for (int i = 0; i < 20; i++)
        {
            Assert.True(KitMath.GetRandomDestination(new Vector3(0, 0, 0), 4f, out var p));
            Assert.InRange(p.Y, -0.05f, 0.05f);
            Assert.True(KitMath.Distance2D(Vector3.Zero, p) <= 8f);
        }
        // Even with a mesh loaded, this centre is 40 units past the floor's edge at 10 on both
        // axes, far outside a range of 3.
        Assert.False(KitMath.GetRandomDestination(centre, 3f, out _));
    }
}
