/*
 * Checks the static Physics queries (rays, sphere and capsule casts, overlaps and checks), along
 * with collider bounds, primitive colliders and layer masks. Most tests build the same Scene, a
 * row of colliders along +z with known faces, and compare what a query reports with distances
 * worked out from that layout. The queries run without a simulation step in between, so changes to
 * a collider must show at once. Two tests also require that repeated queries allocate nothing.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Physics;

using Physics = Tarvel.Engine.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Along +z from the origin: a wall box at z 5 (layer 0), a trigger box at z 10 (layer 8), a sphere at z 15
    /// (layer 8), a box at z 20 on layer 2, and a floor plane at y -1.
    /// </summary>
    sealed class Scene
    {
        public readonly BoxCollider wall, trigger, hidden;
        public readonly SphereCollider ball;
        public readonly MeshCollider floor;

        public Scene()
        {
            wall = Box("Wall", new Vector3(0, 0, 5), 0);
            trigger = Box("Zone", new Vector3(0, 0, 10), 8);
            trigger.isTrigger = true;
            var b = new SceneObject("Ball") { layer = 8 };
            b.transform.position = new Vector3(0, 0, 15);
            ball = b.AddComponent<SphereCollider>();
            hidden = Box("Hidden", new Vector3(0, 0, 20), 2);
            var f = Primitives.Create(PrimitiveType.Plane, "Floor");
            // The plane is 10 m wide, so scaled by 4 it runs under the whole row, from z -10 to
            // 30. Rays along z at y 0 run parallel to it, one metre above, and do not hit it; it
            // is on layer 0 like the wall.
            f.transform.position = new Vector3(0, -1, 10);
            f.transform.localScale = new Vector3(4, 1, 4);
            floor = f.GetComponent<MeshCollider>()!;
        }

        static BoxCollider Box(string name, Vector3 at, int layer)
        {
            var so = new SceneObject(name) { layer = layer };
            so.transform.position = at;
            return so.AddComponent<BoxCollider>();
        }
    }

    /// <summary>
    /// Rays start at the origin, so each distance is the target's centre less its half size of 0.5:
    /// the wall at 5 gives 4.5. A null name means that nothing may be hit.
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, string?, float> RayCases => new()
    {
        // name, mask, trigger choice, first hit, its distance
        { "default mask hits the wall", Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Wall", 4.5f },
        { "layer 8 only: trigger first", 1 << 8, QueryTriggerInteraction.Collide, "Zone", 9.5f },
        { "layer 8 without triggers: the ball", 1 << 8, QueryTriggerInteraction.Ignore, "Ball", 14.5f },
        { "layer 2 by mask", 1 << 2, QueryTriggerInteraction.UseGlobal, "Hidden", 19.5f },
        { "an empty layer", 1 << 9, QueryTriggerInteraction.Collide, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_obeys_masks_and_triggers(string name, int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        // Only the side effect matters: the static queries find the colliders once they exist.
        _ = new Scene();
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, q);
        // The null test binds tighter than ==, so this compares "a hit is expected" with "a hit
        // was found".
        Assert.True(expected is not null == hit, name);
        if (expected is null) return;
        Assert.Equal(expected, info.collider!.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), info.point, new Vec3(1e-3f));
        Assert.Equal(-Vector3.UnitZ, info.normal, new Vec3(1e-3f));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_ignores_it_and_finds_the_next()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        // The shift binds tighter than the or, so the mask is 257, layers 0 and 8. The wall is in
        // the mask and is left out only because the ray starts at its centre; the ball's face at
        // 14.5 is then 9.5 away.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit, 100f, 1 | 1 << 8, QueryTriggerInteraction.Ignore));
        Assert.Same(s.ball, hit.collider);
        Assert.Equal(9.5f, hit.distance, 3);
        // All-hit form: the collider we start in is left out as well.
        var all = Physics.RaycastAll(new Vector3(0, 0, 5), Vector3.UnitZ, 100f, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(["Zone", "Ball", "Hidden"], all.Select(h => h.collider!.name));
    }

    [Fact]
    public void All_hits_are_sorted_by_distance_and_the_buffer_keeps_the_nearest()
    {
        using var host = new HeadlessHost();
        _ = new Scene();
        var buffer = new RaycastHit[48];
        // Mask -1 takes in all layers, so Hidden on layer 2 counts too. Only the first n entries
        // of the larger buffer are filled by this call.
        int n = Physics.RaycastNonAlloc(new Ray(new Vector3(0, 0, -3), Vector3.UnitZ), buffer, 90f, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(4, n);
        Assert.Equal(["Wall", "Zone", "Ball", "Hidden"], buffer.Take(n).Select(h => h.collider!.name));
        for (int i = 1; i < n; i++) Assert.True(buffer[i].distance > buffer[i - 1].distance);

        var small = new RaycastHit[2];
        // With four hits and room for two, the count is cut to the buffer's length.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Vector3(0, 0, -3), Vector3.UnitZ, small, 90f, -1, QueryTriggerInteraction.Collide));
        Assert.Equal(["Wall", "Zone"], small.Select(h => h.collider!.name));

        // Global trigger switch off, mask 257 (layers 0 and 8) as the match's hit test uses it.
        Physics.queriesHitTriggers = false;
        // The trigger choice is left out here, so the global switch decides and Zone drops out.
        // With a length of 10 the ray from z -3 ends at z 7, which leaves only the wall.
        n = Physics.RaycastNonAlloc(new Vector3(0, 0, -3), Vector3.UnitZ, buffer, 90f, 257);
        Assert.Equal(["Wall", "Ball"], buffer.Take(n).Select(h => h.collider!.name));
        // Length limit.
        Assert.Equal(1, Physics.RaycastNonAlloc(new Vector3(0, 0, -3), Vector3.UnitZ, buffer, 10f, 257));
    }

    [Fact]
    public void Sphere_and_capsule_casts_report_the_first_surface_and_skip_what_they_start_in()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        Assert.True(Physics.SphereCast(new Vector3(0, 0, -2), 0.5f, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(s.wall, hit.collider);
        // A cast's distance is how far the centre travels: from -2 to 4.0, where the sphere's
        // front touches the face at 4.5. The hit point is on the surface.
        Assert.Equal(6f, hit.distance, 2);
        Assert.Equal(4.5f, hit.point.Z, 2);
        Assert.Equal(-Vector3.UnitZ, hit.normal, new Vec3(1e-2f));

        // Offset sideways by 0.9: the sphere still clips the wall's edge, a ray does not.
        Assert.True(Physics.SphereCast(new Vector3(0.9f, 0, -2), 0.5f, Vector3.UnitZ, out _, 10f, 1));
        // The wall ends at x 0.5, 0.4 away from this line: less than the sphere's radius, but out
        // of a ray's reach.
        Assert.False(Physics.Raycast(new Vector3(0.9f, 0, -2), Vector3.UnitZ, 10f, 1));

        // Starting inside the wall: the wall is not reported, the next thing is.
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 5), 0.3f, Vector3.UnitZ, out hit, 50f, 1 << 8, QueryTriggerInteraction.Ignore));
        Assert.Same(s.ball, hit.collider);

        var all = Physics.SphereCastAll(new Vector3(0, 0, -2), 0.25f, Vector3.UnitZ, 50f, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(["Wall", "Zone", "Ball", "Hidden"], all.Select(h => h.collider!.name));

        // A lying capsule swept down onto the floor.
        Assert.True(Physics.CapsuleCast(new Vector3(-1, 2, 10), new Vector3(1, 2, 10), 0.5f, -Vector3.UnitY, out hit, 10f, 1));
        Assert.Same(s.floor, hit.collider);
        // From y 2 down to the floor at -1 is 3 m, less the radius of 0.5.
        Assert.Equal(2.5f, hit.distance, 2);
        Assert.Equal(Vector3.UnitY, hit.normal, new Vec3(1e-2f));
    }

    [Fact]
    public void Linecasts_overlaps_and_checks()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        Assert.True(Physics.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 7), out var hit, 1));
        Assert.Same(s.wall, hit.collider);
        // The segment ends 0.1 short of the wall's face at 4.5. The next one has no length and
        // must simply report no hit.
        Assert.False(Physics.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 4.4f), 1));
        Assert.False(Physics.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 3), 1));

        // The sphere reaches z 4.6, just past the wall's face at 4.5; the next one stops at 4.4.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 3.8f), 0.8f, 1));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 3.6f), 0.8f, 1));
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 10), 0.1f, -1, QueryTriggerInteraction.Collide));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 10), 0.1f, -1, QueryTriggerInteraction.Ignore));

        // A capsule standing on the floor touches it; lifted by 2 cm it does not.
        Assert.True(Physics.CheckCapsule(new Vector3(0, -0.52f, 12), new Vector3(0, 1, 12), 0.49f, 1));
        // The lower end is at -0.49 - 0.49 = -0.98, above the floor at -1; the capsule before it
        // reached -1.01.
        Assert.False(Physics.CheckCapsule(new Vector3(0, -0.49f, 12), new Vector3(0, 1, 12), 0.49f, 1));

        // An oriented box: a thin slab turned 45 degrees reaches the wall's corner, unturned it does not.
        var slab = new Vector3(0.05f, 0.05f, 1f);
        // The slab holds half extents. Unturned it only reaches in to x 0.85, while the wall ends
        // at 0.5. Turned 45 degrees its long arm crosses x 0.5 at 0.4 from the centre along z,
        // inside the wall's half depth of 0.5.
        Assert.False(Physics.CheckBox(new Vector3(0.9f, 0, 5), slab, Quaternion.Identity, 1));
        Assert.True(Physics.CheckBox(new Vector3(0.9f, 0, 5), slab, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), 1));

        var found = Physics.OverlapSphere(new Vector3(0, 0, 12.5f), 3f, 1 << 8, QueryTriggerInteraction.Collide);
        // Sorted by name, so the test does not depend on the order in which overlaps are found.
        Assert.Equal(["Ball", "Zone"], found.Select(c => c.name).Order());
        // Room for one: more colliders than that overlap, and the count must stop at the buffer's
        // length.
        var buf = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 12.5f), 3f, buf, -1, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Queries_see_moves_switches_and_destroys_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        // A first query before any change, so the later ones cannot pass merely because the
        // colliders are read for the first time. The host is not stepped in this test.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1));
        s.wall.transform.position = new Vector3(0, 0, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1));
        Assert.Equal(2.5f, hit.distance, 3);
        s.wall.transform.localScale = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1));
        // Scaled to 3 along z, the wall's near face moves to 3 - 1.5.
        Assert.Equal(1.5f, hit.distance, 3);

        s.wall.enabled = false;
        // The floor shares layer 0, but this ray runs parallel to it, so no hit means the wall is
        // gone.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1));
        s.wall.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1));
        s.wall.sceneObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1));
        s.wall.sceneObject.SetActive(true);
        EngineObject.Destroy(s.wall.sceneObject);
        // A destroyed object must drop out of queries at once, without waiting for the next frame.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1));

        s.ball.radius = 2f;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 8, QueryTriggerInteraction.Ignore));
        // With radius 2 the ball's near side is at 15 - 2.
        Assert.Equal(13f, hit.distance, 3);
        s.ball.sceneObject.layer = 0;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Mesh_plane_is_hit_from_its_face_only_even_on_a_triangle_edge()
    {
        using var host = new HeadlessHost();
        var plane = Primitives.Create(PrimitiveType.Plane);
        // The plane's cells are 1 m squares: (1, 1) lies on a shared diagonal and a shared corner.
        foreach (var at in new[] { new Vector3(1, 3, 1), new Vector3(0.3f, 3, -2.7f), new Vector3(0, 3, 0) })
        {
            Assert.True(Physics.Raycast(at, -Vector3.UnitY, out var hit, 10f), $"down at {at}");
            Assert.Equal(3f, hit.distance, 3);
            Assert.Equal(Vector3.UnitY, hit.normal, new Vec3(1e-4f));
        }
        // From below, the ray meets only the back of the triangles and passes through.
        Assert.False(Physics.Raycast(new Vector3(1, -3, 1), Vector3.UnitY, 10f));
        // Half a metre beyond the plane's edge at x 5.
        Assert.False(Physics.Raycast(new Vector3(5.5f, 3, 0), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void Primitives_come_with_matching_colliders()
    {
        using var host = new HeadlessHost();
        Assert.IsType<BoxCollider>(Primitives.Create(PrimitiveType.Cube).GetComponent<Collider>());
        Assert.Equal(0.5f, Primitives.Create(PrimitiveType.Sphere).GetComponent<SphereCollider>()!.radius);
        foreach (var t in new[] { PrimitiveType.Capsule, PrimitiveType.Cylinder })
        {
            var c = Primitives.Create(t).GetComponent<CapsuleCollider>()!;
            Assert.Equal((0.5f, 2f, 1), (c.radius, c.height, c.direction));
        }
        var quad = Primitives.Create(PrimitiveType.Quad).GetComponent<MeshCollider>()!;
        // Moved away from the primitives created above, which still stand at the origin and could
        // be hit instead.
        quad.transform.position = new Vector3(10, 0, 0);
        Assert.Equal("Quad", quad.sharedMesh!.name);
        // The quad faces -z: hit from the front, missed from behind.
        Assert.True(Physics.Raycast(new Vector3(10.1f, 0.1f, -2), Vector3.UnitZ, 5f));
        Assert.False(Physics.Raycast(new Vector3(10.1f, 0.1f, 2), -Vector3.UnitZ, 5f));
    }

    [Fact]
    public void Raycast_against_one_collider_and_world_bounds()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        // Behind the wall, on a layer the default mask leaves out: still hit when asked directly.
        Assert.True(s.hidden.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        // The query on a single collider takes no layer mask; only its length limits it, as the
        // next call shows with 10 m.
        Assert.Equal(19.5f, hit.distance, 3);
        Assert.False(s.hidden.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 10f));
        var b = s.wall.bounds;
        Assert.Equal(new Vector3(0, 0, 5), b.center, new Vec3(1e-3f));
        Assert.Equal(new Vector3(0.5f), b.extents, new Vec3(0.02f));
        s.wall.enabled = false;
        // A switched-off collider reports bounds of zero size.
        Assert.Equal(Vector3.Zero, s.wall.bounds.size);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(21, LayerMask.NameToLayer("Player"));
        Assert.Equal(24, LayerMask.NameToLayer("AI Friendly"));
        Assert.Equal(27, LayerMask.NameToLayer("Physics Shell"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // An unknown name adds no bit, although NameToLayer answers -1 for it.
        Assert.Equal((1 << 21) | (1 << 23), LayerMask.GetMask("Player", "AI", "Nowhere"));
        Assert.Equal("Remote Body", LayerMask.LayerToName(26));
        // -5 is ~(1 << 2): all layers except 2, Ignore Raycast.
        Assert.Equal(-5, Physics.DefaultRaycastLayers);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        var buffer = new RaycastHit[48];
        // Both buffers are made once, outside Run, so that only allocations of the queries
        // themselves can count.
        var cols = new Collider[8];
        void Run()
        {
            Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 90f, 257);
            Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 90f, 257);
            Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 90f, 1);
            Physics.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitZ, buffer, 90f, -1);
            Physics.CheckCapsule(new Vector3(0, 0, 12), new Vector3(0, 1, 12), 0.3f, 1, QueryTriggerInteraction.Ignore);
            Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 12), 3f, cols);
            Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 30), 1);
            // Moving the wall each time brings the cost of taking up a changed transform into the
            // measurement.
            s.wall.transform.position += new Vector3(0, 0, 0.001f);
        }
        // Warm-up runs, so that one-time costs such as compiling and first-use storage are over
        // before measuring.
        Run();
        Run();
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 50; i++) Run(); }));
    }

    [Fact]
    public void Scaled_colliders_answer_at_their_new_size_without_allocating()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("Stretched box");
        box.transform.position = new Vector3(3, 0, 10);
        // A trigger, which is why Hit asks for Collide explicitly.
        box.AddComponent<BoxCollider>().isTrigger = true;
        var capsule = new SceneObject("Stretched capsule");
        capsule.transform.position = new Vector3(-3, 0, 10);
        capsule.AddComponent<CapsuleCollider>();
        var ball = new SceneObject("Stretched ball");
        ball.transform.position = new Vector3(0, 3, 10);
        ball.AddComponent<SphereCollider>();
        host.Step();

        bool Hit(Vector3 from) => Physics.Raycast(from, Vector3.UnitZ, out _, 30f, -1, QueryTriggerInteraction.Collide);
        // Each ray passes 0.9 m from the near side of one collider. Scaled by 4, a half size of
        // 0.5 becomes 2: the box then spans x 1 to 5, the capsule x -5 to -1 and the ball y 1 to
        // 5, so all three rays hit.
        var beside = new[] { new Vector3(1.6f, 0, 0), new Vector3(-1.6f, 0, 0), new Vector3(0, 1.6f, 0) };
        Assert.All(beside, p => Assert.False(Hit(p)));

        box.transform.localScale = new Vector3(4, 1, 1);
        capsule.transform.localScale = new Vector3(4, 1, 4);
        ball.transform.localScale = new Vector3(4, 4, 4);
        Assert.All(beside, p => Assert.True(Hit(p)));
        // A box stretched along x grows from its centre: its far end moves too.
        Assert.True(Hit(new Vector3(4.9f, 0, 0)));

        // Shrinking must take effect as well, not just growing.
        box.transform.localScale = Vector3.One;
        capsule.transform.localScale = Vector3.One;
        ball.transform.localScale = Vector3.One;
        Assert.All(beside, p => Assert.False(Hit(p)));

        float k = 1f;
        void Run()
        {
            // Climbs in steps of 0.01 and drops back to 1 after passing 1.4, so each run sets a
            // new scale and none can be skipped as unchanged.
            k = k > 1.4f ? 1f : k + 0.01f;
            box.transform.localScale = new Vector3(1, k, 1);
            capsule.transform.localScale = new Vector3(1, k, 1);
            ball.transform.localScale = new Vector3(k, k, k);
            Hit(Vector3.Zero);
        }
        Run();
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 50; i++) Run(); }));
    }
}

/// <summary>Vector comparison within a tolerance.</summary>
internal sealed class Vec3(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself still counts as equal. Closeness does not carry over from pair to pair, so
    /// this suits assertions and not keyed collections.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and nearby values cannot be split into groups
    /// without parting some equal pair; a constant keeps the rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
