/*
 * Checks how a scene becomes each camera's render list: what is culled, how items are sorted and
 * merged into batches, and what reaches the shadow pass. Most tests set up objects with MakeCamera
 * and Cube, step the host one frame, and then read the list. An item stands for one drawn
 * instance, and a batch is a run of items that share one draw call. The list reflects the last
 * step, so a test that changes the scene must step again before it reads.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class RenderListTests : IDisposable
{
    readonly HeadlessHost host = new(new EngineOptions { Width = 1280, Height = 720 });

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var so = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = so.AddComponent<Camera>();
        // The position is set first because LookAt turns the object from where it stands at the
        // time of the call.
        so.transform.position = at;
        so.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// With m left null the cube keeps the material that Primitives.Create gave it.
    /// </summary>
    static MeshRenderer Cube(Vector3 at, Material? m = null, int layer = 0)
    {
        var so = Primitives.Create(PrimitiveType.Cube);
        so.transform.position = at;
        so.layer = layer;
        var r = so.GetComponent<MeshRenderer>()!;
        if (m is not null) r.sharedMaterial = m;
        return r;
    }

    [Fact]
    public void Renderers_outside_the_frustum_are_culled_by_their_bounds()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var ahead = Cube(new Vector3(0, 0, 10));
        var behind = Cube(new Vector3(0, 0, -10));
        var farSide = Cube(new Vector3(60, 0, 10));
        var beyondFar = Cube(new Vector3(0, 0, 2000));
        // A big object whose centre is off screen but whose bounds reach in stays.
        var wide = Cube(new Vector3(12, 0, 10));
        // A cube of side 1 scaled by 20 around x = 12 spans x 2 to 22, so its left end is inside
        // the view at depth 10.
        wide.transform.localScale = new Vector3(20, 1, 1);
        host.Step();
        var drawn = cam.renderList.items.ToArray().Select(i => i.renderer).ToList();
        Assert.Contains(ahead, drawn);
        Assert.Contains(wide, drawn);
        Assert.DoesNotContain(behind, drawn);
        Assert.DoesNotContain(farSide, drawn);
        Assert.DoesNotContain(beyondFar, drawn);
    }

    [Fact]
    public void Renderers_sharing_mesh_and_material_become_one_instanced_draw()
    {
        var cam = MakeCamera(new Vector3(0, 5, -30), Vector3.Zero);
        var shared = new Material(Shader.Find("Standard"));
        // The index gives a grid of 10 columns, x from -5 to 4, and 6 rows, z from 0 to 5, all in
        // view from z = -30. A culled cube would lower the instance count below.
        for (int i = 0; i < 60; i++) Cube(new Vector3(i % 10 - 5, 0, i / 10), shared);
        host.Step();
        Assert.Equal(60, cam.renderList.instanceCount);
        Assert.Equal(1, cam.renderList.drawCalls);
        Assert.Equal(60, cam.renderList.batches[0].count);
    }

    [Fact]
    public void A_body_of_coloured_primitives_costs_one_draw_per_shape_not_per_part()
    {
        var cam = MakeCamera(new Vector3(0, 1, -8), new Vector3(0, 1, 0));
        var body = new SceneObject("Body");
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };
        for (int i = 0; i < 60; i++)
        {
            // i / 60 differs for each part, so no two parts have the same colour.
            var c = new Color(i / 60f, 1f - i / 60f, 0.5f);
            Primitives.Create(shapes[i % 4], new Vector3((i % 6) * 0.3f - 0.8f, (i / 6) * 0.2f, 0), new Vector3(0.2f), c, body.transform);
        }
        host.Step();
        var list = cam.renderList;
        Assert.Equal(60, list.instanceCount);
        // i % 4 deals out 15 parts per shape, and one draw per shape means colour does not split a
        // batch. It also needs all parts of a shape to use one mesh, so moving the camera far
        // enough to give some parts a coarser mesh would raise the count.
        Assert.Equal(4, list.drawCalls);
        // Each part keeps its own colour as an instance value.
        var colours = list.items.ToArray().Select(i => i.color).Distinct().Count();
        Assert.Equal(60, colours);
    }

    [Fact]
    public void Opaque_draws_run_front_to_back_and_transparent_back_to_front_after_them()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var glass = new Material(Shader.Find("Unlit/Transparent"));
        var opaqueA = new Material(Shader.Find("Standard"));
        var opaqueB = new Material(Shader.Find("Unlit/Color"));
        // Creation order differs from the expected order for both groups, so an unsorted list
        // would fail.
        var far = Cube(new Vector3(0, 0, 30), opaqueA);
        var near = Cube(new Vector3(0, 0, 5), opaqueB);
        var mid = Cube(new Vector3(1, 0, 15), opaqueA);
        var glassNear = Cube(new Vector3(0, 1, 6), glass);
        var glassFar = Cube(new Vector3(0, 1, 25), glass);
        var glassMid = Cube(new Vector3(0, 1, 12), glass);
        host.Step();
        var order = cam.renderList.items.ToArray().Select(i => i.renderer).ToArray();
        // Opaque: batches by nearest member, front to back; inside a batch front to back.
        Assert.Equal([near, mid, far, glassFar, glassMid, glassNear], order);
        var batches = cam.renderList.batches.ToArray();
        // Consecutive transparent draws of one material still share a call.
        Assert.Equal([1, 2, 3], batches.Select(b => b.count));
    }

    [Fact]
    public void Transparent_draws_of_one_material_merge_only_when_adjacent_in_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var a = new Material(Shader.Find("Unlit/Transparent"));
        var b = new Material(Shader.Find("Unlit/Transparent")) { mainTexture = new Texture2D(2, 2) };
        Cube(new Vector3(0, 0, 40), a);
        Cube(new Vector3(0, 0, 30), a);
        Cube(new Vector3(0, 0, 20), b);
        Cube(new Vector3(0, 0, 10), a);
        host.Step();
        // Back to front the materials run a, a, b, a. The first two share a call, but the last a
        // cannot join them, because it would then be drawn before b, which lies behind it.
        Assert.Equal([2, 1, 1], cam.renderList.batches.ToArray().Select(x => x.count));
    }

    [Fact]
    public void Culling_mask_selects_layers_and_shadows_only_renderers_never_draw_in_colour()
    {
        var main = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        // The main camera takes every layer but 9 and the overlay camera takes only 9, so no cube
        // can appear in both lists.
        main.cullingMask = ~(1 << 9);
        var overlaySo = new SceneObject("Weapon camera");
        var overlay = overlaySo.AddComponent<Camera>();
        overlaySo.transform.position = new Vector3(0, 0, -5);
        overlay.cullingMask = 1 << 9;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.depth = 1;

        var world = Cube(Vector3.Zero);
        var gun = Cube(new Vector3(0, 0, -4.5f), layer: 9);
        var shadowCaster = Cube(new Vector3(1, 0, 0));
        shadowCaster.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        var hidden = Cube(new Vector3(-1, 0, 0));
        hidden.enabled = false;
        var off = Cube(new Vector3(-1, 1, 0));
        off.forceRenderingOff = true;
        host.Step();

        // Three cubes are missing from the main list for separate reasons: one only casts shadows,
        // one is disabled and one has forceRenderingOff set.
        Assert.Equal([world], main.renderList.items.ToArray().Select(i => i.renderer));
        Assert.Equal([gun], overlay.renderList.items.ToArray().Select(i => i.renderer));

        shadowCaster.shadowCastingMode = ShadowCastingMode.On;
        hidden.enabled = true;
        host.Step();
        // The world cube and the two just switched on make 3. The cube with forceRenderingOff
        // still stays out.
        Assert.Equal(3, main.renderList.instanceCount);
    }

    [Fact]
    public void Property_blocks_override_per_renderer_and_keep_batching_when_only_the_tint_differs()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var shared = new Material(Shader.Find("VidOvuz/Decal")) { name = "Stain" };
        shared.SetFloat("_Sheen", 0.2f);
        var a = Cube(new Vector3(-1, 0, 0), shared);
        var b = Cube(new Vector3(1, 0, 0), shared);
        var block = new MaterialPropertyBlock();
        a.GetPropertyBlock(block);
        block.SetColor("_Tint", new Color(0.5f, 0f, 0f, 1f));
        a.SetPropertyBlock(block);
        // Changing the block after SetPropertyBlock must not reach the renderer, so a is still
        // expected to be dark red below. A new SetPropertyBlock call is needed to pass on a
        // change.
        block.SetColor("_Tint", Color.green);
        host.Step();

        var items = cam.renderList.items.ToArray();
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), items.Single(i => i.renderer == a).color);
        Assert.Equal(Color.white, items.Single(i => i.renderer == b).color);
        // The tint is carried per instance, so a and b share a draw although their colours differ.
        Assert.Equal(1, cam.renderList.drawCalls);
        Assert.Same(shared, items[0].material);

        // A block value that changes program state splits the batch, and the material itself is untouched.
        var sheen = new MaterialPropertyBlock();
        b.GetPropertyBlock(sheen);
        sheen.SetFloat("_Sheen", 0.9f);
        b.SetPropertyBlock(sheen);
        host.Step();
        // _Sheen is part of the state a whole batch shares, so 0.9 on b and 0.2 on a need two
        // draws.
        Assert.Equal(2, cam.renderList.drawCalls);
        Assert.Equal(0.2f, shared.GetFloat("_Sheen"));

        // Read-modify-write keeps earlier values.
        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), read.GetColor("_Tint"));
        // Passing null removes the block, and a falls back to the white of its material.
        a.SetPropertyBlock(null);
        host.Step();
        Assert.Equal(Color.white, cam.renderList.items.ToArray().Single(i => i.renderer == a).color);
    }

    [Fact]
    public void Explicit_instanced_draws_join_the_list_for_their_camera_only()
    {
        var cam = MakeCamera(new Vector3(0, 10, -40), Vector3.Zero);
        var other = new SceneObject("Other").AddComponent<Camera>();
        other.transform.position = new Vector3(0, 10, -40);
        other.transform.LookAt(Vector3.Zero);
        var tree = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        var bark = new Material(Shader.Find("Standard"));
        var matrices = new Matrix4x4[511];
        // Rows of 23 run from x -11 to 11. The 511 matrices fill 22 rows and put the last 5 in a
        // further row at z = 22.
        for (int i = 0; i < matrices.Length; i++) matrices[i] = Matrix4x4.CreateTranslation(i % 23 - 11, 0, i / 23);
        var driver = new SceneObject("Orchard").AddComponent<OrchardDriver>();
        driver.Setup(tree, bark, matrices, cam);
        host.Step();
        Assert.Equal(511, cam.renderList.instanceCount);
        Assert.Equal(1, cam.renderList.drawCalls);
        // The other camera has the same position and aim, so only the camera passed to the draw
        // call can keep the instances out of its list.
        Assert.Equal(0, other.renderList.instanceCount);
        host.Step();
        // The driver queues its draw again on each step, so a count of 511 and not 1022 shows that
        // the draws of the earlier frame were dropped.
        Assert.Equal(511, cam.renderList.instanceCount);
    }

    /// <summary>
    /// Issues the instanced draw from LateUpdate, since such a draw has to be queued again for each
    /// frame. Setup must run before the first host step, because mesh and mat are null until then
    /// and the ! marks do no check at run time.
    /// </summary>
    sealed class OrchardDriver : Behaviour
    {
        Mesh? mesh;
        Material? mat;
        Matrix4x4[] m = [];
        Camera? eye;

        public void Setup(Mesh mesh, Material mat, Matrix4x4[] m, Camera eye)
        {
            this.mesh = mesh;
            this.mat = mat;
            // The array is kept by reference, so later changes by the caller show up in the next
            // draw.
            this.m = m;
            this.eye = eye;
        }

        protected internal override void LateUpdate() =>
            Graphics.DrawMeshInstanced(mesh!, 0, mat!, m, m.Length, null, ShadowCastingMode.On, true, 0, eye);
    }

    [Fact]
    public void Second_material_slot_draws_the_mesh_again_and_destroyed_materials_are_skipped()
    {
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var r = Cube(Vector3.Zero);
        var outline = new Material(Shader.Find("Unlit/Color"));
        // One renderer with two material slots gives two items, one for each material.
        r.sharedMaterials = [r.sharedMaterial, outline];
        host.Step();
        Assert.Equal(2, cam.renderList.instanceCount);
        // The destroyed material stays in its slot, yet the build skips it and the count falls
        // back to 1.
        EngineObject.DestroyImmediate(outline);
        host.Step();
        Assert.Equal(1, cam.renderList.instanceCount);
    }

    [Fact]
    public void Shadow_casters_include_shadows_only_renderers_and_follow_the_quality_switch()
    {
        var cam = MakeCamera(new Vector3(0, 3, -10), Vector3.Zero);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50, 30, 0);
        sun.shadows = LightShadows.Soft;
        var plain = Cube(Vector3.Zero);
        var only = Cube(new Vector3(2, 0, 0));
        only.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        var none = Cube(new Vector3(-2, 0, 0));
        none.shadowCastingMode = ShadowCastingMode.Off;
        var glass = Cube(new Vector3(0, 2, 0), new Material(Shader.Find("Unlit/Transparent")));
        host.Step();

        var shadow = RenderPipeline.Shadow;
        Assert.True(shadow.Active);
        var casters = shadow.Casters.items.ToArray().Select(i => i.renderer).ToList();
        // The casters are plain and only. The cube none has casting switched off, and the
        // transparent glass is drawn in colour but casts nothing.
        Assert.Equal(2, casters.Count);
        Assert.Contains(plain, casters);
        Assert.Contains(only, casters);
        Assert.True(cam.renderList.ReceivesShadows);
        Assert.DoesNotContain(only, cam.renderList.items.ToArray().Select(i => i.renderer));
        Assert.Contains(glass, cam.renderList.items.ToArray().Select(i => i.renderer));

        QualitySettings.shadows = ShadowQuality.Disable;
        host.Step();
        Assert.False(RenderPipeline.Shadow.Active);
        Assert.False(cam.renderList.ReceivesShadows);
        // With shadows disabled, a shadows-only renderer still must not turn up in the colour
        // list.
        Assert.DoesNotContain(only, cam.renderList.items.ToArray().Select(i => i.renderer));
    }

    [Fact]
    public void Small_round_primitives_draw_with_coarser_meshes()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var near = Primitives.Create(PrimitiveType.Sphere);
        near.transform.position = new Vector3(0, 0, 3);
        var far = Primitives.Create(PrimitiveType.Sphere);
        // At 300 units the sphere is 100 times as far away as the near one and covers far less of
        // the screen, which is what brings in the coarser mesh.
        far.transform.position = new Vector3(0, 0, 300);
        host.Step();
        var items = cam.renderList.items.ToArray();
        var nearMesh = items.Single(i => i.renderer!.sceneObject == near).mesh;
        var farMesh = items.Single(i => i.renderer!.sceneObject == far).mesh;
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Sphere), nearMesh);
        Assert.True(farMesh.vertexCount < nearMesh.vertexCount / 4);
        // The coarser mesh has the same name as the full one, so code that goes by mesh name
        // cannot tell them apart.
        Assert.Equal("Sphere", farMesh.name);
    }

    [Fact]
    public void Building_the_frame_lists_allocates_nothing_once_warm()
    {
        MakeCamera(new Vector3(0, 5, -30), Vector3.Zero);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.shadows = LightShadows.Hard;
        sun.transform.rotation = Quat.Euler(50, 30, 0);
        var body = new SceneObject("Body");
        // The index gives 30 of each of the first four primitive types, in 12 columns and 10 rows.
        // Together with the line and the 300 instanced cubes, the measured frames cover several
        // kinds of drawing.
        for (int i = 0; i < 120; i++)
            Primitives.Create((PrimitiveType)(i % 4), new Vector3(i % 12 - 6, i / 12, 0), Vector3.One * 0.5f, new Color(i / 120f, 0.5f, 0.5f), body.transform);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.Find("Sprites/Default"));
        line.SetPositions([Vector3.Zero, Vector3.One, new Vector3(2, 0, 1)]);
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var mat = new Material(Shader.Find("Standard"));
        var m = new Matrix4x4[300];
        for (int i = 0; i < m.Length; i++) m[i] = Matrix4x4.CreateTranslation(i % 20 - 10, -2, i / 20);
        // Runs 20 frames and returns the bytes allocated by the current thread, so work on other
        // threads is not counted. The angles go from 0 to 57 degrees on each call, which makes
        // both runs do the same work.
        long Run()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 20; k++)
            {
                body.transform.localRotation = Quat.Euler(0, k * 3, 0);
                Graphics.DrawMeshInstanced(mesh, 0, mat, m);
                // RenderAll and EndFrame are called directly, without a host step, so that only
                // the rendering work is measured.
                RenderPipeline.RenderAll();
                Graphics.EndFrame();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first result is dropped because it includes growing the buffers and other one-time
        // costs.
        Run();
        // The same motion again: every buffer has reached its size.
        Assert.Equal(0, Run());
    }
}
