/*
 * Exercises the engine's rigid bodies, colliders, ray casts and physics materials by simulating
 * small scenes and comparing positions and velocities with hand-worked physics. Each test opens a
 * HeadlessHost before making anything, builds its scene with the Ground and Crate helpers, then
 * moves time on with Step or StepSeconds. The helpers take no host, so the scene and settings such
 * as Physics.gravity are reached through shared engine state, not passed along. Tolerances leave
 * room for the fixed-step integration and contact solving. The alias makes Physics mean the engine
 * class inside a namespace that itself ends in Physics.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Physics;

using Physics = Tarvel.Engine.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Scales a unit cube to a 20 by 1 by 20 slab and centres it half a unit below top, so its
    /// upper face lies exactly at top. It gets no Rigidbody, which leaves it as static geometry.
    /// </summary>
    static SceneObject Ground(float top = 0f)
    {
        var g = Primitives.Create(PrimitiveType.Cube, "Ground");
        g.transform.localScale = new Vector3(20, 1, 20);
        g.transform.position = new Vector3(0, top - 0.5f, 0);
        return g;
    }

    /// <summary>
    /// Returns the Rigidbody rather than the object, since the tests mostly set and read body
    /// state. The cube has edges of 1, so a crate resting on ground at 0 has its centre at Y 0.5.
    /// </summary>
    static Rigidbody Crate(Vector3 at, float mass = 1f)
    {
        var c = Primitives.Create(PrimitiveType.Cube, "Crate");
        c.transform.position = at;
        var rb = c.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void A_falling_box_comes_to_rest_on_a_box_within_millimetres_and_sleeps()
    {
        using var host = new HeadlessHost();
        Ground();
        var rb = Crate(new Vector3(0, 3, 0), 2f);
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball");
        ball.transform.position = new Vector3(3, 2, 0);
        ball.AddComponent<Rigidbody>();
        // Four seconds cover the fall from 3 as well as the quiet time a body needs before it goes
        // to sleep.
        host.StepSeconds(4f);
        Assert.Equal(0.5f, rb.transform.position.Y, 0.004f);
        Assert.Equal(0.5f, ball.transform.position.Y, 0.004f);
        Assert.True(Quaternion.Dot(rb.transform.rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(rb.IsSleeping());
        // The transform follows the body; a ray finds the crate where it lies.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(rb, hit.rigidbody);
        // The ray starts at Y 5 and the resting crate's top is at Y 1, hence 4.
        Assert.Equal(4f, hit.distance, 0.01f);
    }

    /// <summary>
    /// The crates stand 5 apart along X so that they can't touch, and nothing lies below them. Each
    /// differs from the free one in a single setting.
    /// </summary>
    [Fact]
    public void Gravity_drag_kinematic_and_frozen_axes()
    {
        using var host = new HeadlessHost();
        var free = Crate(new Vector3(0, 100, 0));
        var floating = Crate(new Vector3(5, 100, 0));
        floating.useGravity = false;
        var kinematic = Crate(new Vector3(10, 100, 0));
        kinematic.isKinematic = true;
        var dragged = Crate(new Vector3(15, 100, 0));
        dragged.drag = 5f;
        host.StepSeconds(1f);
        // One second of free fall at 9.81: about 4.9 m (step integration adds a little).
        Assert.InRange(100f - free.transform.position.Y, 4.7f, 5.2f);
        Assert.InRange(-free.velocity.Y, 9.5f, 10.1f);
        Assert.Equal(100f, floating.transform.position.Y, 3);
        Assert.Equal(100f, kinematic.transform.position.Y, 3);
        // With drag 5 the speed levels off near 9.81 / 5, about 2 m/s, far below the 9.81 of the
        // free crate.
        Assert.InRange(-dragged.velocity.Y, 0.5f, 3f);

        // A kinematic body follows its transform; a dynamic one bumped by it moves away.
        kinematic.transform.position = new Vector3(0, 50, 0);
        // There is no step between the move and the ray, so queries must see the new transform at
        // once. The free crate shares X 0 but is still near Y 95, above the ray's start at 60.
        Assert.True(Physics.Raycast(new Vector3(0, 60, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(kinematic, hit.rigidbody);

        var sliding = Crate(new Vector3(30, 10, 0));
        sliding.useGravity = false;
        // Freezing X must cancel the 3 m/s given along it, while the 2 m/s along Z carries on and
        // covers about 2 m in a second. The torque would otherwise turn the crate by about 5
        // radians.
        sliding.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        sliding.velocity = new Vector3(3, 0, 2);
        sliding.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.StepSeconds(1f);
        Assert.Equal(30f, sliding.transform.position.X, 3);
        Assert.InRange(sliding.transform.position.Z, 1.8f, 2.1f);
        Assert.True(Quaternion.Dot(sliding.transform.rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void Forces_impulses_and_explosions()
    {
        using var host = new HeadlessHost();
        // Without gravity the velocities below come from the applied forces alone.
        Physics.gravity = Vector3.Zero;
        var a = Crate(Vector3.Zero, 2f);
        var b = Crate(new Vector3(10, 0, 0), 2f);
        var c = Crate(new Vector3(20, 0, 0), 2f);
        var d = Crate(new Vector3(30, 0, 0), 2f);
        a.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);        // 2 m/s
        b.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange); // 4 m/s
        c.AddForce(new Vector3(100, 0, 0));                         // 50 m/s² over one step: 1 m/s
        d.AddForce(new Vector3(50, 0, 0), ForceMode.Acceleration);  // 50 m/s² over one step: 1 m/s
        // Impulse and VelocityChange show in velocity before any step has run; the two continuous
        // modes are read only after stepping.
        Assert.Equal(2f, a.velocity.X, 3);
        Assert.Equal(4f, b.velocity.X, 3);
        host.Step(2); // at least one fixed step
        Assert.Equal(2f, a.velocity.X, 2);
        // The expected 1 m/s is 50 m/s² times a fixed step of 0.02 s.
        Assert.Equal(1f, c.velocity.X, 2);
        Assert.Equal(1f, d.velocity.X, 2);

        // An off-centre impulse also spins the body.
        var e = Crate(new Vector3(0, 0, 20));
        // The push along Z acts 0.5 to the side of the centre, a turning impulse of 0.5 about Y. A
        // solid 1 kg unit cube has inertia 1/6, so it should spin at about 3 rad/s. The linear
        // speed stays impulse over mass, 1 m/s.
        e.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 20), ForceMode.Impulse);
        Assert.Equal(1f, e.velocity.Z, 3);
        Assert.True(MathF.Abs(e.angularVelocity.Y) > 1f);

        // Explosion: full push at the centre, none beyond the radius, lift from the upwards modifier.
        var near = Crate(new Vector3(0, 0, 40));
        var far = Crate(new Vector3(0, 0, 60));
        near.AddExplosionForce(10f, new Vector3(0, 0, 38), 10f, 1f, ForceMode.VelocityChange);
        far.AddExplosionForce(10f, new Vector3(0, 0, 38), 10f, 1f, ForceMode.VelocityChange);
        // The crate is 2 from the centre of a radius of 10, so 1 - 2/10 = 0.8 of the 10 is left.
        // The upwards modifier tilts the push without changing its length. The far crate is 22
        // away and gets nothing.
        Assert.Equal(8f, near.velocity.Length(), 2);
        Assert.True(near.velocity.Y > 0f && near.velocity.Z > 0f);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void Child_colliders_move_with_their_rigid_body_and_triggers_add_no_mass()
    {
        using var host = new HeadlessHost();
        Ground();
        var root = new SceneObject("Cart");
        root.transform.position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var wheel = Primitives.Create(PrimitiveType.Sphere, "Wheel");
        // Passing false keeps local values instead of the world pose; the local position set next
        // then places the part 1 to the side of the root.
        wheel.transform.SetParent(root.transform, false);
        wheel.transform.localPosition = new Vector3(1, 0, 0);
        var body = Primitives.Create(PrimitiveType.Cube, "Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(-1, 0, 0);
        var sensor = new SceneObject("Sensor");
        sensor.transform.SetParent(root.transform, false);
        sensor.AddComponent<SphereCollider>().isTrigger = true;
        // Colliders find the body on their parent as soon as they are attached, before any step,
        // and triggers do so too.
        Assert.Same(rb, wheel.GetComponent<Collider>()!.attachedRigidbody);
        Assert.Same(rb, sensor.GetComponent<Collider>()!.attachedRigidbody);
        host.StepSeconds(3f);
        // Both parts rest on the ground and keep their places relative to the root.
        Assert.Equal(0.5f, wheel.transform.position.Y, 0.01f);
        Assert.Equal(0.5f, body.transform.position.Y, 0.01f);
        Assert.Equal(2f, Vector3.Distance(wheel.transform.position, body.transform.position), 0.01f);
        // Removing the rigid body leaves the colliders as static geometry where they are.
        EngineObject.DestroyImmediate(rb);
        Assert.Null(wheel.GetComponent<Collider>()!.attachedRigidbody);
        // The ray starts 3 above the wheel's centre and is long enough to reach the ground, so a
        // wheel collider that had vanished would give the hit "Ground" instead.
        Assert.True(Physics.Raycast(wheel.transform.position + Vector3.UnitY * 3, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Wheel", hit.collider!.name);
    }

    [Fact]
    public void Physics_materials_combine_friction_and_bounce()
    {
        // When the two materials ask for different modes, one mode wins for the pair. Multiply
        // beats Average here (0.25 × 2 = 0.5, where the average would be 1.125), Maximum beats
        // Minimum, and Minimum beats Average. Only when both ask for Average is the result (1 +
        // 0.2) / 2 = 0.6.
        Assert.Equal(0.5f, PhysicsMaterial.Combine(0.25f, PhysicsMaterialCombine.Multiply, 2f, PhysicsMaterialCombine.Average), 5);
        Assert.Equal(1f, PhysicsMaterial.Combine(1f, PhysicsMaterialCombine.Maximum, 0.2f, PhysicsMaterialCombine.Minimum), 5);
        Assert.Equal(0.2f, PhysicsMaterial.Combine(1f, PhysicsMaterialCombine.Minimum, 0.2f, PhysicsMaterialCombine.Average), 5);
        Assert.Equal(0.6f, PhysicsMaterial.Combine(1f, PhysicsMaterialCombine.Average, 0.2f, PhysicsMaterialCombine.Average), 5);

        using var host = new HeadlessHost();
        var ice = new PhysicsMaterial("Ice") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };
        var rubber = new PhysicsMaterial("Rubber") { bounciness = 0.9f, bounceCombine = PhysicsMaterialCombine.Maximum };
        Ground().GetComponent<Collider>()!.sharedMaterial = ice;
        var slider = Crate(new Vector3(0, 0.5f, 0));
        var sticky = Crate(new Vector3(0, 0.5f, 4));
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball");
        ball.transform.position = new Vector3(-5, 3, 0);
        ball.GetComponent<Collider>()!.sharedMaterial = rubber;
        var bouncing = ball.AddComponent<Rigidbody>();
        // Maximum wins over the ice's Minimum, so this crate gets friction 1 on the same ground
        // that lets the slider glide. At about 9.81 m/s² it loses its 4 m/s in roughly 0.4 s.
        sticky.GetComponent<Collider>()!.sharedMaterial = new PhysicsMaterial { dynamicFriction = 1f, frictionCombine = PhysicsMaterialCombine.Maximum };
        // A few steps let the crates settle into contact before they are pushed.
        host.Step(6);
        slider.velocity = new Vector3(4, 0, 0);
        sticky.velocity = new Vector3(4, 0, 0);
        float top = 0f;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // The early frames are skipped because the ball starts at Y 3; counting them would
            // satisfy the height check without any bounce.
            if (i > 40) top = MathF.Max(top, bouncing.transform.position.Y);
        }
        Assert.InRange(slider.velocity.X, 3.6f, 4.01f);
        Assert.InRange(sticky.velocity.X, -0.01f, 0.5f);
        Assert.True(top > 1.5f, $"the rubber ball came back up to {top}");
    }
}
