using System.Numerics;
using Tarvel.Engine;
using static Tarvel.Engine.Tests.NavTestWorld;

namespace Tarvel.Engine.Tests;

public sealed class NavMeshSourceTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    const string ArenaName = "Korvale / physical arena";

    static readonly Bounds Box = new(new Vector3(0, 3, 0), new Vector3(20, 11, 20));

    static SceneObject Cube(Transform parent, Vector3 at, Vector3 scale) =>
        Primitives.Create(PrimitiveType.Cube, at, scale, Color.white, parent);

    /// <summary>A floor and six walls across z = 0 from x -6 to 6, each made a different way.</summary>
    static Transform BuildArena()
    {
        var root = new SceneObject(ArenaName).transform;
        Cube(root, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Blocking: a scaled cube, a box collider with a centre, a capsule lying along x, a sphere.
        Cube(root, new Vector3(-5, 1, 0), new Vector3(2, 2, 1));
        var box = new SceneObject("box").transform;
        box.SetParent(root, false);
        box.localPosition = new Vector3(-3, 0, 0);
        var bc = box.sceneObject.AddComponent<BoxCollider>();
        bc.center = new Vector3(0, 1, 0);
        bc.size = new Vector3(2, 2, 1);
        var cap = new SceneObject("capsule").transform;
        cap.SetParent(root, false);
        cap.localPosition = new Vector3(-1, 0.5f, 0);
        var cc = cap.sceneObject.AddComponent<CapsuleCollider>();
        cc.direction = 0;
        cc.radius = 0.5f;
        cc.height = 2f;
        var ball = new SceneObject("ball").transform;
        ball.SetParent(root, false);
        ball.localPosition = new Vector3(1, 0.5f, 0);
        ball.sceneObject.AddComponent<SphereCollider>().radius = 1f;
        // Not blocking: a trigger, a wall on another layer, a switched-off collider, an inactive object.
        Cube(root, new Vector3(3, 1, 0), new Vector3(2, 2, 1)).GetComponent<BoxCollider>()!.isTrigger = true;
        Cube(root, new Vector3(5, 1, 0), new Vector3(2, 2, 1)).layer = 2;
        Cube(root, new Vector3(7, 1, 0), new Vector3(2, 2, 1)).GetComponent<BoxCollider>()!.enabled = false;
        Cube(root, new Vector3(-7, 1, 0), new Vector3(2, 2, 1)).SetActive(false);
        // Outside the root: ignored.
        Primitives.Create(PrimitiveType.Cube, new Vector3(0, 1, 5), new Vector3(4, 2, 1), Color.white);
        return root;
    }

    [Fact]
    public void Sources_come_from_the_solid_colliders_on_layer_0_under_the_root()
    {
        BuildArena();
        var root = SceneObject.Find(ArenaName)!.transform;
        var sources = new List<NavMeshBuildSource>();
        NavMeshBuilder.CollectSources(root, 1, NavMeshCollectGeometry.PhysicsColliders, 0, sources);
        Assert.Equal(5, sources.Count);
        Assert.Equal(
            [NavMeshBuildSourceShape.Box, NavMeshBuildSourceShape.Box, NavMeshBuildSourceShape.Box, NavMeshBuildSourceShape.Sphere, NavMeshBuildSourceShape.Capsule],
            sources.Select(s => s.shape).Order());

        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(Settings, sources, Box, Vector3.Zero, Quaternion.Identity));

        // Across the wall line at each x: blocked where a solid collider stands, open elsewhere.
        var path = new NavMeshPath();
        foreach (var (x, blocked) in new[] { (-5f, true), (-3f, true), (-1f, true), (1f, true), (3f, false), (5f, false), (7f, false), (-7f, false) })
        {
            Assert.True(NavMesh.CalculatePath(new Vector3(x, 0, -3), new Vector3(x, 0, 3), NavMesh.AllAreas, path));
            Assert.True(blocked == (path.cornerCount > 2), $"x {x}: {string.Join(" ", path.corners)}");
        }
        // The collider outside the root does not block.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 5), out _, 0.1f, NavMesh.AllAreas));

        // Render meshes under the root give one source per drawn primitive, whatever its collider.
        NavMeshBuilder.CollectSources(root, 1, NavMeshCollectGeometry.RenderMeshes, 0, sources);
        Assert.Equal(4, sources.Count);
        Assert.All(sources, s => Assert.Equal(NavMeshBuildSourceShape.Mesh, s.shape));
        NavMeshBuilder.CollectSources(null, 1, NavMeshCollectGeometry.PhysicsColliders, 0, sources);
        Assert.Empty(sources);
    }

    [Fact]
    public void A_mesh_collider_ramp_is_walked_up_by_its_winding()
    {
        // A ramp 4 m long rising 1.2 m onto a platform, as a two-triangle mesh facing up.
        var mesh = new Mesh
        {
            vertices = [new(-2, 0, -1), new(-2, 0, 1), new(2, 1.2f, 1), new(2, 1.2f, -1)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        var root = new SceneObject("arena").transform;
        Cube(root, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Cube(root, new Vector3(4, 0.6f - 0.25f, 0), new Vector3(4, 1.7f, 6));
        var ramp = new SceneObject("ramp");
        ramp.transform.SetParent(root, false);
        ramp.AddComponent<MeshCollider>().sharedMesh = mesh;
        var sources = new List<NavMeshBuildSource>();
        NavMeshBuilder.CollectSources(root, 1, NavMeshCollectGeometry.PhysicsColliders, 0, sources);
        var up = NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(Settings, sources, Box, Vector3.Zero, Quaternion.Identity));

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(4, 1.2f, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.6f, 0), out var mid, 0.2f, NavMesh.AllAreas));
        Assert.Equal(0.6f, mid.position.Y, 1);

        // Wound the other way the ramp faces down: not walkable, and the platform is out of reach.
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        NavMeshBuilder.CollectSources(root, 1, NavMeshCollectGeometry.PhysicsColliders, 0, sources);
        up.Remove();
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(Settings, sources, Box, Vector3.Zero, Quaternion.Identity));
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(4, 1.2f, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0.6f, 0), out _, 0.2f, NavMesh.AllAreas));
    }
}
