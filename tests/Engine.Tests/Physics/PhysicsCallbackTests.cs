/*
 * Checks which collision and trigger callbacks reach the components on each side of a contact, how
 * often and with what data. Recorder components write each event to a list in the order it
 * arrives, and the tests run the host for a few seconds and mostly compare the whole list, so a
 * missing, repeated or misplaced event fails. The lists are not cleared between the phases of a
 * test, so later expectations include the earlier entries.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Physics;

using Physics = Tarvel.Engine.Physics;

public class PhysicsCallbackTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();
        public float enterSpeed;
        public Vector3 enterNormal;
        public string? enterOther;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            log.Add("enter " + collision.collider.name);
            enterSpeed = collision.relativeVelocity.Length();
            enterOther = collision.transform.name;
            // Without contacts the normal keeps its former value. Each new enter overwrites these
            // fields, so they describe the latest impact only.
            if (collision.contactCount > 0) enterNormal = collision.GetContact(0).normal;
        }

        protected internal override void OnCollisionExit(Collision collision) => log.Add("exit " + collision.collider.name);

        protected internal override void OnTriggerEnter(Collider other) => log.Add("trigger enter " + other.name);

        protected internal override void OnTriggerExit(Collider other) => log.Add("trigger exit " + other.name);

        public int Count(string entry) => log.Count(e => e == entry);
    }

    [Fact]
    public void Collision_enter_and_exit_fire_once_each_with_the_impact_speed()
    {
        using var host = new HeadlessHost();
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground");
        ground.transform.localScale = new Vector3(20, 1, 20);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var groundLog = ground.AddComponent<Recorder>();
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball");
        ball.transform.position = new Vector3(0, 5.5f, 0);
        var rb = ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<Recorder>();
        // The 5 m drop takes about 1 s; the rest of the time would show up repeated enters or a
        // false exit while the ball lies still.
        host.StepSeconds(2f);
        Assert.Equal(["enter Ground"], log.log);
        Assert.Equal(["enter Ball"], groundLog.log);
        // Falling 5 m: about 9.9 m/s at impact, and the normal points from the ground up to the ball.
        Assert.InRange(log.enterSpeed, 9.3f, 10.3f);
        // Each side is given the normal that points towards itself, so the ball sees up and the
        // ground sees down.
        Assert.Equal(Vector3.UnitY, log.enterNormal, new Vec3(0.05f));
        Assert.Equal(-Vector3.UnitY, groundLog.enterNormal, new Vec3(0.05f));
        Assert.Equal("Ground", log.enterOther);

        // Thrown up, it leaves the ground once and lands again once.
        rb.velocity = new Vector3(0, 6, 0);
        // At 6 m/s upward the flight lasts about 1.2 s, so both the exit and the second landing
        // fall inside the 3 s.
        host.StepSeconds(3f);
        Assert.Equal(["enter Ground", "exit Ground", "enter Ground"], log.log);
        Assert.Equal(1, groundLog.Count("exit Ball"));

        // A crate pushed fast along the ground stays in contact: no exits while it slides.
        var crate = Primitives.Create(PrimitiveType.Cube, "Crate");
        crate.transform.position = new Vector3(-5, 0.5f, 5);
        var crb = crate.AddComponent<Rigidbody>();
        var crateLog = crate.AddComponent<Recorder>();
        // Time to settle, so that the one enter is logged before the push.
        host.StepSeconds(0.5f);
        crb.velocity = new Vector3(8, 0, 0);
        // Even without friction the crate covers 12 m, from x -5 to 7, and so stays on the ground,
        // which ends at x 10.
        host.StepSeconds(1.5f);
        Assert.Equal(["enter Ground"], crateLog.log);
    }

    [Fact]
    public void Trigger_enter_and_exit_fire_once_each_on_both_objects()
    {
        using var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var zone = Primitives.Create(PrimitiveType.Cube, "Zone");
        zone.transform.localScale = new Vector3(2, 2, 2);
        zone.GetComponent<Collider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        var probe = Primitives.Create(PrimitiveType.Sphere, "Probe");
        // The probe's radius is 0.5 and the zone spans x -1 to 1. At 4 m/s it touches the zone
        // after about 0.6 s, is clear of it after about 1.4 s, and ends near x 4 after 2 s.
        probe.transform.position = new Vector3(-4, 0, 0);
        var rb = probe.AddComponent<Rigidbody>();
        var probeLog = probe.AddComponent<Recorder>();
        // A static collider in the zone alone makes no event (no rigid body or mover on either side).
        var post = Primitives.Create(PrimitiveType.Cube, "Post");
        post.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
        // Inside the zone but off the probe's path: the post starts at z 0.7 and the probe reaches
        // only to 0.5.
        post.transform.position = new Vector3(0, 0, 0.8f);
        rb.velocity = new Vector3(4, 0, 0);
        host.StepSeconds(2f);
        Assert.Equal(["trigger enter Probe", "trigger exit Probe"], zoneLog.log);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], probeLog.log);
        // The trigger never blocked the probe.
        Assert.InRange(probe.transform.position.X, 3.5f, 4.5f);
    }

    [Fact]
    public void Ignored_layers_and_pairs_neither_collide_nor_trigger()
    {
        using var host = new HeadlessHost();
        var floor = Primitives.Create(PrimitiveType.Cube, "Floor");
        floor.transform.localScale = new Vector3(20, 1, 20);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var ghost = Primitives.Create(PrimitiveType.Cube, "Ghost");
        ghost.layer = 10;
        ghost.transform.position = new Vector3(0, 1, 0);
        ghost.AddComponent<Rigidbody>();
        var twin = Primitives.Create(PrimitiveType.Cube, "Twin");
        twin.transform.position = new Vector3(3, 1, 0);
        twin.AddComponent<Rigidbody>();
        Physics.IgnoreLayerCollision(10, 0);
        // Asked with the layers swapped, and below with the colliders swapped: ignoring has no
        // direction.
        Assert.True(Physics.GetIgnoreLayerCollision(0, 10));
        Physics.IgnoreCollision(twin.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        Assert.True(Physics.GetIgnoreCollision(floor.GetComponent<Collider>()!, twin.GetComponent<Collider>()!));
        host.StepSeconds(1f);
        // The floor's underside is at y -1, so a centre below that has gone through it.
        Assert.True(ghost.transform.position.Y < -1f);
        Assert.True(twin.transform.position.Y < -1f);

        // Undoing the pair lets the next body land.
        Physics.IgnoreCollision(twin.GetComponent<Collider>()!, floor.GetComponent<Collider>()!, false);
        twin.GetComponent<Rigidbody>()!.position = new Vector3(3, 1, 0);
        // The body is still falling fast from the first part; without this reset it would not
        // start its second drop from rest.
        twin.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        host.StepSeconds(1f);
        Assert.Equal(0.5f, twin.transform.position.Y, 0.01f);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground");
        ground.transform.localScale = new Vector3(20, 1, 20);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball");
        ball.transform.position = new Vector3(0, 1, 0);
        ball.AddComponent<Rigidbody>();
        // Thrower sits on the same object as the Recorder and is added before it, so an exception
        // that ended the dispatch could cost the Recorder its event.
        ball.AddComponent<Thrower>();
        var log = ball.AddComponent<Recorder>();
        var errors = new List<string>();
        Log.MessageReceived += Collect;
        // The event is static, so the handler must come off even when stepping throws; otherwise
        // it would go on collecting messages after this test.
        try { host.StepSeconds(1f); }
        finally { Log.MessageReceived -= Collect; }
        Assert.Equal(["enter Ground"], log.log);
        Assert.Contains(errors, e => e.Contains("Thrower.OnCollisionEnter"));

        void Collect(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(message);
        }
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
