/*
 * Checks what a camera's render list holds after a frame for line, trail, skinned and
 * level-of-detail renderers. The constructor places a tagged camera in a headless host; a test
 * then sets up its objects, calls host.Step to run a frame, and reads cam.renderList or the
 * renderer's own counters. Changes to a renderer show up in that list after the next step, so the
 * order is change, step, assert. xUnit makes a new instance for each test, so host and camera
 * start fresh, and Dispose shuts the host down.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class RendererKindsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is already up when the
    /// camera object is created there.
    /// </summary>
    readonly HeadlessHost host = new(new EngineOptions { Width = 1280, Height = 720 });
    readonly Camera cam;

    public RendererKindsTests()
    {
        var so = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam = so.AddComponent<Camera>();
        // Ten units back on z with the default rotation looks along +z at the origin. The
        // distances in the level-of-detail test are counted from here.
        so.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Line_renderer_builds_a_camera_facing_ribbon_with_colours_and_a_closing_segment()
    {
        var line = new SceneObject("Ring").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.Find("Sprites/Default"));
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)]);
        line.startWidth = 0.2f;
        line.endWidth = 0.2f;
        line.startColor = Color.red;
        line.endColor = Color.blue;
        host.Step();
        var item = cam.renderList.items.ToArray().Single();
        var mesh = item.mesh;
        // Each of the three positions gives two vertices, 3 * 2 = 6, and each of the two segments
        // gives two triangles, 2 * 2 * 3 = 12 indices.
        Assert.Equal(6, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.colors32[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), mesh.colors32[^1]);
        // Every triangle faces the camera (clockwise seen from it).
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges is the triangle's normal; a positive dot product with
            // the direction to the camera means the front side is turned towards it.
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(f, cam.transform.position - v[t[i]]) > 0f);
        }
        // The first two vertices are the two edges of the ribbon at its first point, so their
        // distance is the start width.
        Assert.Equal(0.2f, Vector3.Distance(v[0], v[1]), 3);

        line.loop = true;
        host.Step();
        // Closing the loop repeats the first point at the end: four points, eight vertices.
        Assert.Equal(8, cam.renderList.items.ToArray().Single().mesh.vertexCount);
        // A single point has no segment to draw, so the renderer must add no item at all.
        line.positionCount = 1;
        host.Step();
        Assert.Equal(0, cam.renderList.instanceCount);
    }

    [Fact]
    public void Trail_keeps_recent_positions_and_clear_empties_it()
    {
        var so = new SceneObject("Tracer");
        var trail = so.AddComponent<TrailRenderer>();
        trail.sharedMaterial = new Material(Shader.Find("Sprites/Default"));
        trail.time = 0.5f;
        trail.minVertexDistance = 0.01f;
        // Twenty frames last about 0.33 s, less than the 0.5 s lifetime, and each move of 0.1 is
        // above minVertexDistance. The object moves before the step so that the frame sees the new
        // position.
        for (int i = 0; i < 20; i++)
        {
            so.transform.position = new Vector3(i * 0.1f, 0, 0);
            host.Step();
        }
        // 60 frames a second: about half a second of points survive.
        Assert.InRange(trail.positionCount, 28 / 2, 21);
        Assert.Equal(1, cam.renderList.instanceCount);
        // A full second at rest outlasts the 0.5 s lifetime, so the older points expire and one is
        // left.
        host.StepSeconds(1f);
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Skinned_mesh_follows_its_bones_through_the_bind_poses()
    {
        var root = new SceneObject("Rig");
        var b0 = new SceneObject("Hip").transform;
        var b1 = new SceneObject("Knee").transform;
        // Passing false keeps local values, so the knee ends up one unit above the hip and the hip
        // at the rig's origin.
        b0.SetParent(root.transform, false);
        b1.SetParent(b0, false);
        b1.localPosition = new Vector3(0, 1, 0);
        // The third vertex has weights 0.25 and 0.5 on the knee and 0.1 on the hip. The expected
        // tip needs the hip's share dropped and the knee's 0.75 scaled up to 1; otherwise the
        // vertex would be pulled towards the origin.
        var mesh = new Mesh
        {
            vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0)],
            boneWeights =
            [
                new BoneWeight { boneIndex0 = 0, weight0 = 1f },
                new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
                new BoneWeight { boneIndex0 = 1, weight0 = 0.25f, boneIndex2 = 1, weight2 = 0.5f, boneIndex3 = 0, weight3 = 0.1f },
            ],
            // Mesh space to bone space at bind: the knee sits one metre up.
            bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = [b0, b1];
        smr.sharedMaterial = new Material(Shader.Find("Standard"));
        smr.localBounds = new Bounds(new Vector3(0, 1, 0), new Vector3(4, 4, 4));

        b1.localRotation = Quat.Euler(0, 0, 90);
        host.Step();
        var drawn = cam.renderList.items.ToArray().Single().mesh.vertices;
        Assert.Equal(Vector3.Zero, drawn[0]);
        // This vertex lies on the knee's pivot, so turning the knee leaves it in place whatever
        // the blend of the two bones.
        Assert.Equal(new Vector3(0, 1, 0), drawn[1]);
        // The tip follows the knee only (its two heaviest influences are both the knee): rolled 90 degrees about z.
        var tip = Vector3.Transform(new Vector3(0, 1, 0), Quat.Euler(0, 0, 90)) + new Vector3(0, 1, 0);
        // The tip starts one unit above the knee at (0, 2, 0), so a quarter turn about the knee
        // brings it to about (-1, 1, 0).
        Assert.True(Vector3.Distance(tip, drawn[2]) < 1e-4f, $"{drawn[2]} vs {tip}");

        var baked = new Mesh();
        // Baked vertices are relative to the renderer's own object, so moving the root by five
        // units must not shift them. No step is needed before baking.
        root.transform.position = new Vector3(5, 0, 0);
        smr.BakeMesh(baked);
        Assert.True(Vector3.Distance(tip, baked.vertices[2]) < 1e-4f);
    }

    [Fact]
    public void Lod_group_shows_one_level_by_screen_height_and_none_beyond_the_last()
    {
        var tree = new SceneObject("Tree");
        var fine = Primitives.Create(PrimitiveType.Cube, "Fine").GetComponent<MeshRenderer>()!;
        var coarse = Primitives.Create(PrimitiveType.Cube, "Coarse").GetComponent<MeshRenderer>()!;
        fine.transform.SetParent(tree.transform, false);
        coarse.transform.SetParent(tree.transform, false);
        var group = tree.AddComponent<LODGroup>();
        group.size = 2f;
        // A level is used while the group's share of the screen height is at least its number:
        // fine down to 0.3, coarse down to 0.02, and nothing below that.
        group.SetLODs([new LOD(0.3f, [fine]), new LOD(0.02f, [coarse])]);
        var copy = SceneObject.Instantiate(tree);
        copy.transform.position = new Vector3(500, 0, 0);

        (bool, bool) Shown()
        {
            // Items carry the renderer they came from, so looking for the originals by reference
            // ignores the copy.
            var drawn = cam.renderList.items.ToArray().Select(i => i.renderer).ToList();
            return (drawn.Contains(fine), drawn.Contains(coarse));
        }

        // The camera is at z -10, so the three positions are 3, 30 and 210 units away, and the
        // height on screen shrinks in proportion to distance.
        tree.transform.position = new Vector3(0, 0, -7);
        host.Step();
        Assert.Equal((true, false), Shown());
        tree.transform.position = new Vector3(0, 0, 20);
        host.Step();
        Assert.Equal((false, true), Shown());
        tree.transform.position = new Vector3(0, 0, 200);
        host.Step();
        Assert.Equal((false, false), Shown());
        // A bias of 50 makes the tree at 210 units count as if it were about 4.2 units away, which
        // brings back the fine level.
        QualitySettings.lodBias = 50f;
        host.Step();
        Assert.Equal((true, false), Shown());
        // The copy's levels point at the copy's own renderers.
        var copyLods = copy.GetComponent<LODGroup>()!.GetLODs();
        Assert.NotSame(fine, copyLods[0].renderers[0]);
        Assert.Same(copy.transform, copyLods[0].renderers[0].transform.parent);
    }
}
