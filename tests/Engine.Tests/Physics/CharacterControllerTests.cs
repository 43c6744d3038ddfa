/*
 * Drives a CharacterController capsule through small worlds of cubes and checks where it ends up,
 * what it reports touching and whether it counts as grounded. Each test opens a HeadlessHost
 * first, builds its world with Block and places the mover with Fighter. Walk then ties the two
 * together: for each frame it steps the host and calls Move once with that frame's share of the
 * speed. The expected positions follow from the block sizes, the capsule's measures and its
 * skinWidth.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Physics;

using Physics = Tarvel.Engine.Physics;

public class CharacterControllerTests
{
    static SceneObject Block(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var b = Primitives.Create(PrimitiveType.Cube, name);
        b.transform.position = center;
        b.transform.localScale = size;
        if (rotation is { } r) b.transform.rotation = r;
        return b;
    }

    /// <summary>The local fighter's mover: height 1.83 m, centre 0.922 m up, radius 0.3 m, step offset 0.26 m.</summary>
    static CharacterController Fighter(Vector3 at)
    {
        // Tests below rely on layer 2: the raycasts that look for the mover use mask 1 << 2, and
        // one test ignores the layer pair 2 and 12.
        var so = new SceneObject("Fighter") { layer = 2 };
        so.transform.position = at;
        var cc = so.AddComponent<CharacterController>();
        cc.height = 1.83f;
        cc.center = new Vector3(0, 0.922f, 0);
        cc.radius = 0.3f;
        cc.stepOffset = 0.26f;
        return cc;
    }

    /// <summary>Moves like the player controller: horizontal speed plus a fall that is -2 m/s on the ground.</summary>
    static void Walk(HeadlessHost host, CharacterController cc, Vector3 velocity, float seconds)
    {
        // The fall speed starts from zero on each call, so a mover still in the air when one Walk
        // ends falls from rest in the next.
        float fall = 0f;
        int frames = (int)MathF.Round(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            // The step comes first, so that deltaTime belongs to the frame being moved.
            host.Step();
            float dt = Time.deltaTime;
            // isGrounded still tells the outcome of the previous Move. On the ground the steady -2
            // presses the capsule down so that the next Move meets the floor again; in the air the
            // speed grows by 18 m/s each second, down to -25.
            fall = cc.isGrounded ? -2f : MathF.Max(fall - 18f * dt, -25f);
            cc.Move((velocity + Vector3.UnitY * fall) * dt);
        }
    }

    [Fact]
    public void Lands_on_the_floor_and_becomes_grounded_a_skin_above_it()
    {
        using var host = new HeadlessHost();
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var cc = Fighter(new Vector3(0, 3, 0));
        Assert.False(cc.isGrounded);
        Walk(host, cc, Vector3.Zero, 0.3f);
        Assert.False(cc.isGrounded);
        Assert.True(cc.velocity.Y < -1f);
        // The first 0.3 s covered only about 0.8 m of the 3 m drop. From rest, the remaining 2.2 m
        // take about half a second, well inside this one.
        Walk(host, cc, Vector3.Zero, 1f);
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        // Capsule bottom = origin + 0.922 - 0.915; it hovers the skin width above the floor.
        Assert.Equal(cc.skinWidth - 0.007f, cc.transform.position.Y, 0.01f);
        // Standing still on the floor does not drift.
        float y = cc.transform.position.Y;
        Walk(host, cc, Vector3.Zero, 1f);
        Assert.Equal(y, cc.transform.position.Y, 0.001f);
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_the_step_offset_only(float stepHeight, bool climbs)
    {
        using var host = new HeadlessHost();
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Block("Step", new Vector3(0, stepHeight / 2, 6), new Vector3(4, stepHeight, 8));
        var cc = Fighter(new Vector3(0, 0.1f, 0));
        Walk(host, cc, Vector3.Zero, 0.3f);
        // Unhindered this covers 4.5 m, so getting past z 2.5 means the capsule went over the
        // riser at z 2.
        Walk(host, cc, new Vector3(0, 0, 3), 1.5f);
        float z = cc.transform.position.Z;
        if (climbs)
        {
            Assert.True(z > 2.5f, $"stopped at z {z}");
            Assert.Equal(stepHeight + cc.skinWidth - 0.007f, cc.transform.position.Y, 0.02f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            // Held at the riser, a skin off: the step starts at z 2, the capsule's front is 0.3 m ahead.
            Assert.InRange(z, 2f - 0.3f - cc.skinWidth - 0.02f, 2f - 0.3f);
            Assert.True(cc.transform.position.Y < 0.1f);
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var host = new HeadlessHost();
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Block("Wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.5f));
        var cc = Fighter(new Vector3(0, 0.1f, 0));
        Walk(host, cc, Vector3.Zero, 0.3f);
        var hits = cc.sceneObject.AddComponent<HitLog>();
        // Diagonal into the wall at 45 degrees: the wall keeps it out and it slides along x.
        Walk(host, cc, new Vector3(2, 0, 2), 2f);
        var p = cc.transform.position;
        Assert.InRange(p.Z, 1.75f - 0.3f - cc.skinWidth - 0.02f, 1.75f - 0.3f);
        // The x part of the speed alone would give 2 m/s for 2 s, or 4 m; asking for 2.5 leaves
        // room for loss along the wall.
        Assert.True(p.X > 2.5f, $"only got to x {p.X}");
        Assert.Contains("Wall", hits.names);
        Assert.Contains("Floor", hits.names);
        Assert.True(cc.isGrounded);
    }

    sealed class HitLog : Behaviour
    {
        public readonly HashSet<string> names = new();

        protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => names.Add(hit.collider.name);
    }

    /// <summary>
    /// Fighter leaves the slope limit at its default, and the cases sit on both sides of it: 40
    /// degrees must pass, 55 must not.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Walks_up_slopes_within_the_slope_limit_only(float degrees, bool climbs)
    {
        using var host = new HeadlessHost();
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // A long ramp rising toward +z from z 2, tilted about x.
        float rad = degrees * MathF.PI / 180f;
        // The angle is negative because a positive turn about x would dip the +z end.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -rad);
        float len = 10f;
        // Puts the lower edge of the ramp's top face at y 0, z 2, level with the floor. From that
        // edge the centre lies half the length up the slope and half the thickness in from the
        // face: at 30 degrees, y = 2.5 - 0.433 and z = 2 + 4.33 + 0.25.
        Vector3 centre = new(0, MathF.Sin(rad) * len / 2 - MathF.Cos(rad) * 0.5f, 2 + MathF.Cos(rad) * len / 2 + MathF.Sin(rad) * 0.5f);
        Block("Ramp", centre, new Vector3(6, 1, len), tilt);
        var cc = Fighter(new Vector3(0, 0.1f, 0));
        Walk(host, cc, Vector3.Zero, 0.3f);
        Walk(host, cc, new Vector3(0, 0, 3), 2.5f);
        float y = cc.transform.position.Y;
        // The 0.35 m bound lies above the 0.26 m step offset, so a small rise at the ramp's foot
        // does not count as climbing.
        if (climbs) Assert.True(y > 1.5f, $"only rose to {y}");
        else Assert.True(y < 0.35f, $"climbed to {y} on a {degrees} degree slope");
    }

    [Fact]
    public void Hits_the_ceiling_when_jumping_under_it()
    {
        using var host = new HeadlessHost();
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Block("Ceiling", new Vector3(0, 2.5f, 0), new Vector3(4, 0.2f, 4));
        var cc = Fighter(new Vector3(0, 0.1f, 0));
        Walk(host, cc, Vector3.Zero, 0.3f);
        host.Step();
        // One metre up is more than the 0.56 m or so of headroom, so the ceiling must cut the move
        // short.
        var flags = cc.Move(new Vector3(0, 1f, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        // Head (1.837 m above the origin) stops a skin below the ceiling's underside at 2.4.
        Assert.Equal(2.4f - cc.skinWidth - 1.837f, cc.transform.position.Y, 0.01f);
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void A_switched_off_mover_does_not_move_and_its_transform_teleports()
    {
        using var host = new HeadlessHost();
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var cc = Fighter(new Vector3(0, 0.1f, 0));
        Walk(host, cc, Vector3.Zero, 0.5f);
        cc.enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.False(cc.isGrounded);
        cc.transform.position = new Vector3(5, 0.2f, 5);
        // Switched off, rays pass where it stands; on again, they hit it there.
        Assert.False(Physics.Raycast(new Vector3(5, 1, 3), Vector3.UnitZ, 5f, 1 << 2));
        cc.enabled = true;
        Assert.True(Physics.Raycast(new Vector3(5, 1, 3), Vector3.UnitZ, out var hit, 5f, 1 << 2));
        Assert.Same(cc, hit.collider);
        // 1 m/s for 0.5 s from x 5 gives 5.5. The velocity check also shows that the jump to x 5
        // is not taken for movement.
        Walk(host, cc, new Vector3(1, 0, 0), 0.5f);
        Assert.InRange(cc.transform.position.X, 5.4f, 5.6f);
        Assert.Equal(1f, cc.velocity.X, 0.05f);
    }

    /// <summary>
    /// Three blocks stand across the path, each excused by a different rule: the first is a
    /// trigger, the second is on a layer ignored against the mover's, the third is an ignored
    /// collider pair.
    /// </summary>
    [Fact]
    public void Ignores_triggers_its_own_layer_matrix_and_ignored_pairs_and_recovers_from_overlap()
    {
        using var host = new HeadlessHost();
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var zone = Block("Zone", new Vector3(0, 1, 2), new Vector3(2, 2, 0.5f));
        zone.GetComponent<Collider>()!.isTrigger = true;
        var glass = Block("Glass", new Vector3(0, 1, 4), new Vector3(2, 2, 0.5f));
        glass.layer = 12;
        var door = Block("Door", new Vector3(0, 1, 6), new Vector3(2, 2, 0.5f));
        var cc = Fighter(new Vector3(0, 0.1f, 0));
        Physics.IgnoreLayerCollision(2, 12);
        Physics.IgnoreCollision(cc, door.GetComponent<Collider>()!);
        Walk(host, cc, Vector3.Zero, 0.3f);
        Walk(host, cc, new Vector3(0, 0, 4), 2.5f);
        Assert.True(cc.transform.position.Z > 8f);

        // Started inside a box, the mover is pushed out before it moves.
        var crate = Block("Crate", new Vector3(0, 0.5f, 12), Vector3.One);
        cc.transform.position = new Vector3(0.2f, 0.1f, 12);
        // A centimetre downward cannot carry the capsule out of the crate, so leaving it can only
        // come from the overlap recovery.
        cc.Move(new Vector3(0, -0.01f, 0));
        var b = crate.GetComponent<Collider>()!.bounds;
        Vector3 p = cc.transform.position;
        // Any way out is accepted: sideways by the crate's half width plus nearly the capsule's
        // radius, or up onto its top at y 1.
        Assert.True(MathF.Abs(p.X) > 0.5f + 0.29f || MathF.Abs(p.Z - 12) > 0.5f + 0.29f || p.Y > 0.99f, $"still inside at {p}");
    }
}
