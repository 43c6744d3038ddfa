/*
 * Checks the geometry that ParticleSystemRenderer and ParticleBatch build from live particles,
 * without a graphics device. Each test creates a HeadlessHost before its scene objects, then a
 * camera and one or more systems that emit only on request, so the particles' places and sizes are
 * known exactly. The expected corners, texture coordinates and counts follow from those values by
 * hand. The last test measures memory instead, since stepping and batching run in every frame.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Particles;

public class ParticleRendererTests
{
    /// <summary>
    /// With emission off and a start speed of 0, only explicit Emit calls make particles, and they
    /// stay where they are put unless given a velocity.
    /// </summary>
    static ParticleSystem World(string name = "Fx")
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startSpeed = 0f;
        ps.emission.enabled = false;
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("VidOvuz/Fx")) { renderQueue = 3000 };
        return ps;
    }

    /// <summary>
    /// The camera keeps its default pose, in which it looks along positive Z; the tests therefore
    /// place particles at Z 5 or 8.
    /// </summary>
    static Camera Eye()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        return cam;
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Billboards_face_the_camera_with_their_size_rotation_and_colour()
    {
        using var host = new HeadlessHost();
        var cam = Eye();
        var ps = World();
        // Size 2 is the full edge length, so the corners lie 1 unit from the centre on both axes.
        ps.Emit(new ParticleEmitParams { position = new Vector3(0, 0, 5), startSize = 2f, startLifetime = 1f, startColor = new Color32(10, 20, 30, 40) }, 1);
        ps.Emit(new ParticleEmitParams { position = new Vector3(3, 0, 5), startSize = 2f, startLifetime = 1f, rotation = 90f }, 1);
        var mesh = new Mesh();

        ps.GetComponent<ParticleSystemRenderer>()!.BakeMesh(mesh, cam);

        var v = mesh.vertices;
        // Corners run bottom left, bottom right, top right, top left, four per particle; the
        // second particle therefore starts at v[4].
        AssertNear(new Vector3(-1, -1, 5), v[0]);
        AssertNear(new Vector3(1, -1, 5), v[1]);
        AssertNear(new Vector3(1, 1, 5), v[2]);
        AssertNear(new Vector3(-1, 1, 5), v[3]);
        // A rotation of 90 degrees turns offset (x, y) into (-y, x). Around the centre (3, 0, 5),
        // the first corner's (-1, -1) becomes (1, -1), which gives (4, -1, 5).
        AssertNear(new Vector3(4, -1, 5), v[4]);
        AssertNear(new Vector3(4, 1, 5), v[5]);
        Assert.Equal(new Color32(10, 20, 30, 40), mesh.colors32[0]);
        Assert.Equal(-Vector3.UnitZ, mesh.normals[0]);
        // The two triangles share the diagonal from corner 0 to corner 2 and run clockwise as the
        // camera sees them.
        Assert.Equal([0, 3, 2, 0, 2, 1], mesh.triangles[..6]);
        Assert.Equal(new Vector2(0, 0), mesh.uv[0]);
        Assert.Equal(new Vector2(1, 1), mesh.uv[2]);
    }

    [Fact]
    public void Stretched_particles_lengthen_along_their_velocity()
    {
        using var host = new HeadlessHost();
        var cam = Eye();
        var ps = World();
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        r.renderMode = ParticleSystemRenderMode.Stretch;
        r.velocityScale = 0.05f;
        r.lengthScale = 1.4f;
        ps.Emit(new ParticleEmitParams { position = new Vector3(0, 0, 5), velocity = new Vector3(20, 0, 0), startSize = 0.1f, startLifetime = 1f }, 1);
        var mesh = new Mesh();

        r.BakeMesh(mesh, cam);

        // Size times lengthScale plus speed times velocityScale: 0.14 + 1 = 1.14. The velocity
        // points along X, so the length shows between corners 0 and 1, while the width between
        // corners 0 and 3 stays at the plain size.
        float length = 0.1f * 1.4f + 20f * 0.05f;
        var v = mesh.vertices;
        Assert.Equal(length, v[1].X - v[0].X, 4);
        Assert.Equal(0.1f, Vector3.Distance(v[0], v[3]), 4);
    }

    [Fact]
    public void Sheet_animation_walks_the_cells_over_life()
    {
        // Four frames of 0.25 seconds span the particle's life of 1 second, one frame for each
        // cell of the 2 by 2 sheet.
        using var host = new HeadlessHost(frameTime: 0.25f);
        var cam = Eye();
        var ps = World();
        var sheet = ps.textureSheetAnimation;
        sheet.enabled = true;
        sheet.numTilesX = 2;
        sheet.numTilesY = 2;
        ps.Emit(new ParticleEmitParams { position = new Vector3(0, 0, 5), startLifetime = 1f }, 1);
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        var seen = new List<Vector2>();

        for (int i = 0; i < 4; i++)
        {
            // Read before the step, so the samples fall at ages 0, 0.25, 0.5 and 0.75, and the
            // particle is still alive for the last one.
            seen.Add(r.CameraMesh(cam).uv[0]);
            host.Step();
        }

        // These are the lower left corners of the cells. The upper row, where V starts at 0.5,
        // comes first and runs left to right, then the lower row.
        Assert.Equal([new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(0.5f, 0)], seen);
    }

    [Fact]
    public void Renderer_draws_only_what_the_camera_sees_and_sorts_by_its_bounds()
    {
        using var host = new HeadlessHost();
        var cam = Eye();
        var ps = World();
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        // Without live particles there is nothing to draw, even though the renderer exists.
        Assert.False(r.ShouldDraw(cam));

        ps.Emit(new ParticleEmitParams { position = new Vector3(2, 0, 8), startSize = 1f, startLifetime = 1f }, 1);
        Assert.True(r.ShouldDraw(cam));
        Assert.Contains(r, ParticleSystemRenderer.All);
        // The bounds follow the particle and not the object, which has not been moved.
        AssertNear(new Vector3(2, 0, 8), r.bounds.center);

        ps.sceneObject.layer = 9;
        // The mask has every bit set except bit 9. The particle is still alive and in view, so the
        // layer alone hides it.
        cam.cullingMask = ~(1 << 9);
        Assert.False(r.ShouldDraw(cam));
    }

    [Fact]
    public void Simulating_and_batching_thousands_of_particles_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var cam = Eye();
        var a = World("A");
        var b = World("B");
        foreach (var ps in new[] { a, b })
        {
            ps.main.maxParticles = 3000;
            ps.main.gravityModifier = 0.5f;
            ps.colorOverLifetime.enabled = true;
            var g = new Gradient();
            g.SetKeys([new GradientColorKey(Color.white, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            ps.colorOverLifetime.color = g;
            // Fills the system to its maximum at once; the life of 100 seconds keeps particles
            // from expiring during the short run.
            ps.Emit(new ParticleEmitParams { startLifetime = 100f, velocity = Vector3.UnitX }, 3000);
        }
        // One system stays on billboards and the other stretches, so both ways of building quads
        // are measured.
        b.GetComponent<ParticleSystemRenderer>()!.renderMode = ParticleSystemRenderMode.Stretch;
        var batch = new ParticleBatch();
        var list = new List<ParticleSystemRenderer> { a.GetComponent<ParticleSystemRenderer>()!, b.GetComponent<ParticleSystemRenderer>()! };
        // Warm-up rounds let buffers reach their final size, so that growth is not counted as a
        // steady cost.
        for (int i = 0; i < 3; i++)
        {
            ParticleSystem.StepAll(1f / 60f);
            a.Emit(new ParticleEmitParams { startLifetime = 100f }, 10);
            batch.Build(cam, list);
        }

        long steady = Allocations.Steady(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                ParticleSystem.StepAll(1f / 60f);
                // The system is already full, so these 10 particles must take the places of older
                // ones.
                a.Emit(new ParticleEmitParams { startLifetime = 100f }, 10);
                batch.Build(cam, list);
            }
        });

        Assert.Equal(0, steady);
        // Two full systems of 3000 particles with one quad each; the repeated emits have not
        // raised the count.
        Assert.Equal(6000, batch.quadCount);
    }
}
