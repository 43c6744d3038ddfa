/*
 * Pins down how a fighter's body is put together: hit volumes, meshes, headgear, worn gear,
 * carried weapons, and the small shapes they are made from. Most tests start a headless host,
 * build a fighter through Setup and read the resulting rig directly. Art is looked up by path in
 * Assets, so a test that wants a template or skin registers it before the call that uses it, and
 * the others exercise the primitive fallback. The chamfer and face mesh test needs no host, since
 * it works on mesh data alone.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class BodyTests
{
    /// <summary>
    /// Setup builds the rig at once, so callers can read it without stepping the host. The crew
    /// index picks the entry in DockCrew.All, 0 to 9, while the name goes to the scene object.
    /// </summary>
    static PierFighter Fighter(int crew, string name = "Runner")
    {
        var f = new SceneObject(name).AddComponent<PierFighter>();
        f.Setup(DockCrew.All[crew].name, false, crew, false);
        return f;
    }

    /// <summary>
    /// The returned list is live: it goes on filling as messages arrive, so it must be taken before
    /// the work under test and read afterwards. Warnings and plain messages are ignored.
    /// </summary>
    static List<string> Errors()
    {
        var errors = new List<string>();
        Log.MessageReceived += (m, _, t) => { if (t is LogType.Error or LogType.Exception) errors.Add(m); };
        return errors;
    }

    [Fact]
    public void A_primitive_body_has_one_trigger_volume_per_shootable_part()
    {
        using var host = Arena.Host();
        var f = Fighter(0);
        Assert.False(f.rig.chibi);
        // Passing true includes inactive children, so parts that start hidden are counted too.
        var panels = f.GetComponentsInChildren<HitPanel>(true);
        Assert.Equal(17, panels.Length);
        var counts = panels.GroupBy(p => p.zone).ToDictionary(g => g.Key, g => g.Count());
        // The zones add up to the 17 panels: 1 + 1 + 3 + 6 + 4 + 2. A part that lost its volume to
        // another zone would keep the total but fail here.
        Assert.Equal(new Dictionary<Zone, int> { [Zone.Body] = 1, [Zone.Cell] = 1, [Zone.Head] = 3, [Zone.Arm] = 6, [Zone.Leg] = 4, [Zone.Foot] = 2 }, counts);
        foreach (var p in panels)
        {
            Assert.Equal(p.zone + " volume", p.sceneObject.name);
            Assert.Same(f, p.owner);
            Assert.Equal(8, p.sceneObject.layer);
            var box = p.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.isTrigger);
        }
        Assert.Equal(new Vector3(0.51f, 0.5f, 0.39f), panels.Single(p => p.zone == Zone.Body).GetComponent<BoxCollider>()!.size);
        // The cell's volume hangs directly on the cell, so it follows when the cell is moved.
        Assert.Same(f.rig.cell, panels.Single(p => p.zone == Zone.Cell).transform.parent);
        Assert.Equal(1f, f.rig.LegScale, 5);
        Assert.Equal(1f, f.rig.ArmScale, 5);
        Assert.Equal(2, f.rig.gloves.Length);
        Assert.Equal("Runner's Kite", f.rig.gun.name);
        Assert.Same(f.rig.gun, f.rig.muzzle.parent);
    }

    [Fact]
    public void The_chamfered_box_replaces_the_engine_cube_and_nothing_else()
    {
        using var host = Arena.Host();
        var f = Fighter(2);
        var meshes = f.GetComponentsInChildren<MeshFilter>(true).Select(m => m.sharedMesh?.name).ToList();
        // A leftover "Cube" would mean a box was added after the chamfer was applied. Spheres and
        // cylinders must keep their own meshes.
        Assert.DoesNotContain("Cube", meshes);
        Assert.Contains("Pressed chamfer", meshes);
        Assert.Contains("Sphere", meshes);
        Assert.Contains("Cylinder", meshes);
        Assert.Contains("Runner / spherical portrait", meshes);
        Assert.Same(MachinedEdges.shared, f.rig.plates.FindChild("Front plate")!.GetComponent<MeshFilter>()!.sharedMesh);

        // Three edge cases for Apply under one root: an inactive cube is still converted, a filter
        // without a mesh is passed over with its mesh still null, and a quad is left alone.
        var loose = new SceneObject("Loose");
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.transform.SetParent(loose.transform, false);
        cube.SetActive(false);
        var empty = new SceneObject("Empty").AddComponent<MeshFilter>();
        empty.transform.SetParent(loose.transform, false);
        var quad = Primitives.Create(PrimitiveType.Quad);
        quad.transform.SetParent(loose.transform, false);
        MachinedEdges.Apply(loose.transform);
        Assert.Same(MachinedEdges.shared, cube.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Null(empty.sharedMesh);
        Assert.Equal("Quad", quad.GetComponent<MeshFilter>()!.sharedMesh!.name);
    }

    [Fact]
    public void Chamfer_and_face_meshes_have_their_shapes()
    {
        var c = MachinedEdges.Make();
        // The counts fit a box with flat-shaded bevels: 6 faces × 4 + 12 edges × 4 + 8 corners × 3
        // = 96 vertices, and 12 + 24 + 8 = 44 triangles.
        Assert.Equal(96, c.vertexCount);
        Assert.Equal(44 * 3, c.triangles.Length);
        Assert.All(c.vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5f && MathF.Abs(v.Y) <= 0.5f && MathF.Abs(v.Z) <= 0.5f));
        for (int i = 0; i < c.triangles.Length; i += 3)
        {
            int a = c.triangles[i], b = c.triangles[i + 1], d = c.triangles[i + 2];
            var cross = Vector3.Cross(c.vertices[b] - c.vertices[a], c.vertices[d] - c.vertices[a]);
            // A positive dot product means the winding agrees with the stored normal. A flipped
            // triangle would be culled or lit from the wrong side.
            Assert.True(Vector3.Dot(cross, c.normals[a]) > 0f);
            Assert.Equal(1f, c.normals[a].Length(), 4);
        }
        Assert.Equal("Pressed chamfer", c.name);

        // The face mesh is cached in a static field, so it is cleared first to make this test
        // build its own, whatever ran before.
        RunnerRig.faceMesh = null;
        var face = RunnerRig.FaceMesh();
        Assert.Same(face, RunnerRig.FaceMesh());
        // The grid has 25 rings of 41 vertices, 1025 in all, and 24 × 40 cells of two triangles
        // make 1920. Vertex k of ring r is therefore at r × 41 + k.
        Assert.Equal(1025, face.vertexCount);
        Assert.Equal(1920 * 3, face.triangles.Length);
        // Ring 12 is the middle of rings 0 to 24, so it carries the full width. Its column 20 is
        // the middle one and points straight ahead along +Z.
        var equator = Enumerable.Range(12 * 41, 41).Select(k => face.vertices[k]).ToList();
        Assert.Equal(0.362f, equator.Max(v => v.X), 3);
        Assert.Equal(-0.362f, equator.Min(v => v.X), 3);
        Assert.Equal(new Vector3(0f, 0f, 0.322f), face.vertices[12 * 41 + 20]);
        // Rings 8 and 16 lie at sin φ = -0.5 and +0.5: the jaw narrows the lower one to 0.94.
        Assert.Equal(0.94f, face.vertices[8 * 41 + 10].X / face.vertices[16 * 41 + 10].X, 4);
        Assert.Equal(face.vertices[8 * 41 + 10].Z, face.vertices[16 * 41 + 10].Z, 5);
        // Destroying the cached mesh must make the next call build a new one, not hand back the
        // dead object.
        EngineObject.DestroyImmediate(face);
        Assert.NotSame(face, RunnerRig.FaceMesh());
    }

    [Fact]
    public void Headgear_by_runner()
    {
        using var host = Arena.Host();
        for (int id = 0; id < 10; id++)
        {
            var head = new SceneObject("Head " + id).transform;
            DockCrew.Headgear(head, id);
            var names = Children(head).Select(t => t.name).ToList();
            // Runners 0 to 3 and 9 wear a pair of ear cups, each with its seal; the others have
            // none.
            int ear = id is 0 or 1 or 2 or 3 or 9 ? 2 : 0;
            Assert.Equal(ear, names.Count(n => n == "Ear seal"));
            Assert.Equal(ear, names.Count(n => n == "Ear cup"));
            // Runner 6 wears a hood in place of the crown, and runner 7 has a taller one. Either
            // way it takes the cap paint from the runner's DockCrew entry.
            var crown = head.FindChild(id == 6 ? "Diver hood" : "Crown");
            Assert.NotNull(crown);
            Assert.Equal(id == 7 ? 0.48f : 0.398f, crown!.localScale.Y);
            Assert.Equal(DockShape.Paint(DockCrew.All[id].cap), Material(crown));
        }
        var kilo = new SceneObject("Kilo").transform;
        DockCrew.Headgear(kilo, 5);
        Assert.Equal(DockShape.Paint("Ink"), Material(kilo.FindChild("Painted peak")!));
        var whiskers = Children(kilo).Where(t => t.name == "Whisker").ToList();
        // The order matters as well as the count: the left whisker is created first.
        Assert.True(whiskers[0].localPosition.X < 0f && whiskers[1].localPosition.X > 0f);
        var skiff = new SceneObject("Skiff").transform;
        DockCrew.Headgear(skiff, 0);
        Assert.Equal(DockShape.Paint("Bone"), Material(skiff.FindChild("Painted peak")!));
        Assert.Equal(10, DockCrew.All.Length);
        Assert.Equal(("PATCH", "Dock medic", true), (DockCrew.All[9].name, DockCrew.All[9].role, DockCrew.All[9].female));
    }

    /// <summary>
    /// Yields direct children only, inactive ones included, and reads the hierarchy lazily while it
    /// is enumerated.
    /// </summary>
    static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Reads the shared material, so the result can be compared by identity with what Paint
    /// returns.
    /// </summary>
    static Material? Material(Transform t) => t.GetComponent<MeshRenderer>()!.sharedMaterial;

    [Fact]
    public void Wear_stow_canopy_and_armour_fit()
    {
        using var host = Arena.Host();
        var sable = Fighter(8);
        var bobble = sable.rig.head.FindChild("Beanie bobble")!.sceneObject;
        Assert.Contains(bobble, sable.rig.underShell);
        Assert.False(sable.rig.plates.sceneObject.activeSelf);
        // The first flag shows the plates, the second the shell. Parts listed in underShell, such
        // as the bobble, are hidden only while the shell is on, so plates alone leave it visible.
        sable.rig.Wear(true, false);
        Assert.True(sable.rig.plates.sceneObject.activeSelf);
        Assert.False(sable.rig.shell.sceneObject.activeSelf);
        Assert.True(bobble.activeSelf);
        sable.rig.Wear(true, true);
        Assert.True(sable.rig.shell.sceneObject.activeSelf);
        Assert.False(bobble.activeSelf);

        var held = new SceneObject("Bolo held");
        // The held model is inactive when registered, yet the blade made from it must show once it
        // is drawn.
        held.SetActive(false);
        var bolo = new DockEncounter { held = held };
        Assets.Register("Armory/Bolo", bolo);
        sable.Carry(0, true);
        var blade = sable.rig.blade!;
        Assert.Equal("Runner's bolo", blade.name);
        Assert.Same(sable.rig.gloves[1], blade.parent);
        Assert.Equal(Vector3.One * 1.15f, blade.localScale);
        Assert.False(sable.rig.gun.sceneObject.activeSelf);
        // The first flag puts both weapons away. When it is false, the second decides which one
        // comes back: true for the blade, false for the gun.
        sable.rig.Stow(true, true);
        Assert.False(sable.rig.gun.sceneObject.activeSelf || blade.sceneObject.activeSelf);
        sable.rig.Stow(false, true);
        Assert.True(blade.sceneObject.activeSelf);
        Assert.False(sable.rig.gun.sceneObject.activeSelf);
        sable.Carry(0, false);
        Assert.True(sable.rig.gun.sceneObject.activeSelf);
        Assert.False(blade.sceneObject.activeSelf);

        // With no canopy registered the call does nothing and leaves the field null. Once the
        // template exists, the same call creates the instance, so art may arrive after the body
        // was built.
        sable.rig.Canopy(0.5f);
        Assert.Null(sable.rig.canopy);
        Assets.Register("Royale/Canopy", new SceneObject("Canopy template"));
        sable.rig.Canopy(0.5f);
        Assert.Equal("Runner's canopy", sable.rig.canopy!.name);
        Assert.Same(sable.transform, sable.rig.canopy.parent);
        Arena.Near(new Vector3(0.625f, 0.9f, 0.625f), sable.rig.canopy.localScale);
        // Openness is capped at full size: 2 gives scale one. Near zero, the canopy is deactivated
        // but kept.
        sable.rig.Canopy(2f);
        Assert.Equal(Vector3.One, sable.rig.canopy.localScale);
        sable.rig.Canopy(0.01f);
        Assert.False(sable.rig.canopy.sceneObject.activeSelf);

        sable.FitPlazaArmour(1f);
        Arena.Near(new Vector3(0.86f, 0.83f, 0.81f), sable.rig.plates.localScale);
    }

    [Fact]
    public void Weapon_skins_replace_the_primitive_gun_when_present()
    {
        using var host = Arena.Host();
        var f = Fighter(1);
        Assets.Register("Armory/Skins/SMG", new SceneObject("SMG skin"));
        f.Carry(1, false);
        var skin = f.rig.skin!;
        Assert.Equal("Runner's blaster", skin.name);
        Assert.Equal(new Vector3(0f, -0.055f, 0.07f), skin.localPosition);
        Assert.Equal(Vector3.One * 1.15f, skin.localScale);
        // The skin hides the primitive gun parts beside it. The muzzle stays active, as it is a
        // child of the gun too.
        Assert.All(Children(f.rig.gun).Where(c => c != f.rig.muzzle && c != skin), c => Assert.False(c.sceneObject.activeSelf));
        Assert.True(f.rig.muzzle.sceneObject.activeSelf);
        // Slot 0 has no skin registered, so the primitive parts must come back. The old skin is
        // left out of the check, so it does not matter whether it still hangs under the gun.
        f.Carry(0, false);
        Assert.Null(f.rig.skin);
        Assert.All(Children(f.rig.gun).Where(c => c != skin), c => Assert.True(c.sceneObject.activeSelf));
        Assert.Equal(0, f.rig.HarvestSlot);
    }

    [Fact]
    public void A_crew_template_dresses_the_body_with_the_same_volumes()
    {
        using var host = Arena.Host();
        var template = new SceneObject("SKIFF template");
        (string name, Vector3 at)[] parts =
        [
            ("Hips", new(0f, 0.5f, 0f)), ("Chest", new(0f, 0.7f, 0f)), ("Head", new(0f, 1.2f, 0.02f)),
            ("UpperArm.L", new(-0.2f, 0.85f, 0f)), ("Forearm.L", new(-0.24f, 0.62f, 0f)), ("Hand.L", new(-0.26f, 0.42f, 0.05f)),
            ("UpperArm.R", new(0.2f, 0.85f, 0f)), ("Forearm.R", new(0.24f, 0.62f, 0f)), ("Hand.R", new(0.26f, 0.42f, 0.05f)),
            ("Thigh.L", new(-0.12f, 0.48f, 0f)), ("Shin.L", new(-0.12f, 0.26f, 0.01f)), ("Foot.L", new(-0.12f, 0.07f, 0f)),
            ("Thigh.R", new(0.12f, 0.48f, 0f)), ("Shin.R", new(0.12f, 0.26f, 0.01f)), ("Foot.R", new(0.12f, 0.07f, 0f)),
        ];
        foreach (var (name, at) in parts)
        {
            var p = Primitives.Create(PrimitiveType.Sphere, name).transform;
            p.SetParent(template.transform, false);
            p.localPosition = at;
            p.localScale = Vector3.One * 0.2f;
        }
        // The template has to be registered before the fighter is created, because Setup chooses
        // between template and primitives while it builds the body.
        template.SetActive(false);
        Assets.Register("Crew/SKIFF", template);

        var f = Fighter(0, "Templated");
        var rig = f.rig;
        Assert.True(rig.chibi);
        // Measurements come from the template's parts: the hip is the thigh's sideways offset, the
        // ankle is the foot's height, and the stance is 0.12 × 1.12 = 0.1344.
        Assert.Equal(0.12f, rig.hip, 5);
        Assert.Equal(0.1344f, rig.stance, 5);
        Assert.Equal(0.07f, rig.ankle, 5);
        // Shoulder height is measured from the pelvis, which sits at thigh height: 0.85 - 0.48 =
        // 0.37.
        Arena.Near(new Vector3(0.2f, 0.37f, 0f), rig.shoulder);
        // Standing height uses 93% of the leg's length above the ankle, which leaves the knees
        // slightly bent.
        Assert.Equal(rig.ankle + 0.93f * (rig.upperLeg + rig.lowerLeg), rig.stand, 5);
        Assert.Equal(17, f.GetComponentsInChildren<HitPanel>(true).Length);
        // The template brings its own head, so the primitive face and headgear must not be added
        // on top. The 17 hit volumes stay the same.
        Assert.Null(rig.head.FindChild("Painted face"));
        Assert.Null(rig.head.FindChild("Crown"));
        Assert.Equal(-0.21f, rig.cell.localPosition.Z);

        var thigh = rig.thighs[0].FindChild("Thigh.L")!;
        // The 0.2 scale and the offset given in the template do not carry over: the part sits at
        // its pivot's origin at scale one.
        Assert.Equal(Vector3.One, thigh.localScale);
        Assert.Equal(Vector3.Zero, thigh.localPosition);
        // The thigh runs down from hip to knee: the part's rotation carries that line onto the pivot's -y.
        var bone = Vec3.Normalized(new Vector3(-0.12f, 0.26f, 0.01f) - new Vector3(-0.12f, 0.48f, 0f));
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(bone, thigh.localRotation)) < 1e-4f);
        var arm = rig.shoulders[1].FindChild("UpperArm.R")!;
        var armBone = Vec3.Normalized(new Vector3(0.24f, 0.62f, 0f) - new Vector3(0.2f, 0.85f, 0f));
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(armBone, arm.localRotation)) < 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, -0.055f), rig.gloves[0].FindChild("Hand.L")!.localPosition);
        // Parts that keep an offset are placed relative to their pivot. The hips end 0.02 above
        // the pelvis, and the head 0.115 below its own pivot, which lies 0.835 above the pelvis.
        Arena.Near(new Vector3(0f, 0.5f - 0.48f, 0f), rig.pelvis.FindChild("Hips")!.localPosition);
        Assert.Equal(1.2f - 0.48f - 0.835f, rig.head.FindChild("Head")!.localPosition.Y, 5);
        Assert.Equal(new Vector3(1.06f, 0.9f, 1.05f), rig.plates.localScale);
        host.Step();
        Assert.Null(SceneObject.Find("SKIFF template"));
    }

    [Fact]
    public void Missing_art_builds_every_body_from_primitives_without_complaint()
    {
        using var host = Arena.Host();
        var errors = Errors();
        for (int crew = 0; crew < 10; crew++)
        {
            var f = Fighter(crew, "Bare " + crew);
            // The remainder keeps the slot within 0 to 5 while the crew index runs to 9. The blade
            // is asked for last, so the gun must end up hidden even though no blade model exists.
            f.Carry(crew % 6, false);
            f.Carry(crew % 6, true);
            f.rig.Canopy(1f);
            f.SetModules(-1);
            Assert.Null(f.rig.skin);
            Assert.Null(f.rig.blade);
            Assert.Null(f.rig.canopy);
            Assert.Null(f.spawnField);
            Assert.False(f.rig.gun.sceneObject.activeSelf);
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void Rods_paint_and_parts()
    {
        using var host = Arena.Host();
        var root = new SceneObject("Shapes").transform;
        // A rod with equal ends has no direction. It must come out with zero length and no
        // rotation, not with invalid numbers from normalising a zero vector.
        var flat = DockShape.Rod(root, "Flat", "Iron", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), 0.1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), flat.localPosition);
        Assert.Equal(0f, flat.localScale.Y);
        Assert.Equal(Quaternion.Identity, flat.localRotation);
        var rod = DockShape.Rod(root, "Forward", "Iron", Vector3.Zero, Vector3.UnitZ, 0.05f);
        // The rod sits at the midpoint of its ends. The cylinder is two units high, so a length of
        // 1 needs a Y scale of 0.5, and a radius of 0.05 gives a width of 0.1.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), rod.localPosition);
        Assert.Equal(new Vector3(0.1f, 0.5f, 0.1f), rod.localScale);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rod.up) < 1e-5f);

        var sign = DockShape.Sign(root, "Sign", "Ivory", new Vector3(0f, 1f, 0f), 2f, 0.5f, 90f);
        Assert.Equal(new Vector3(2f, 0.5f, 1f), sign.localScale);
        Assert.Equal(90f, sign.localEulerAngles.Y, 3);
        Assert.Same(root, DockShape.Pivot(root, "Pivot", Vector3.One).parent);
        // A null parent is allowed and leaves the shape at the top of the scene.
        Assert.Null(DockShape.Orb(null, "Loose orb", "Ink", Vector3.Zero, Vector3.One).parent);

        var a = new Material(Shader.Find("Standard")) { name = "Test finish" };
        Assets.Register("VidOvuz/Test finish", a);
        Assert.Same(a, DockShape.Paint("Test finish"));
        Assert.Same(a, DockShape.Paint("Test finish"));
        // Paint must not return a material that has been destroyed: after a new one is registered
        // under the same name, the lookup has to find that one.
        EngineObject.DestroyImmediate(a);
        var b = new Material(Shader.Find("Standard")) { name = "Test finish" };
        Assets.Register("VidOvuz/Test finish", b);
        Assert.Same(b, DockShape.Paint("Test finish"));

        // An unknown finish gives null from Paint, and a box asked for with it keeps the default
        // material, so a missing finish still yields a drawable shape.
        Assert.Null(DockShape.Paint("No such finish"));
        var plain = DockShape.Box(root, "Plain", "No such finish", 0f, 0f, 0f, 1f, 1f, 1f);
        Assert.Same(Primitives.DefaultMaterial, plain.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(Vec3.one, plain.localScale);
    }
}
