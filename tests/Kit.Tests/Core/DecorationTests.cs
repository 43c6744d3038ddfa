/*
 * Runs the decoration components (rotation, translation, water bob) on a headless host with a
 * fixed frame of 0.1 s, so that poses after a number of steps can be calculated. The tests set
 * flags on a component, step the host and compare its transform with the expected motion. Fields
 * that decide the starting values must be set before the first step, because the bob takes its
 * start position and random amounts there.
 */
using System.Numerics;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class DecorationTests : IDisposable
{
    readonly HeadlessHost host = KitHost.Start(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Rotate_and_translate_move_along_their_local_axes_and_nothing_with_all_flags_off()
    {
        var idle = new SceneObject("idle");
        idle.AddComponent<Generic_SimpleRotate>();
        idle.AddComponent<Generic_SimpleTranslate>();

        var spinner = new SceneObject("spinner").AddComponent<Generic_SimpleRotate>();
        spinner.rotY = true;
        var mover = new SceneObject("mover").AddComponent<Generic_SimpleTranslate>();
        mover.moveX = true;
        mover.moveZ = true;
        host.Step(10);

        Assert.Equal(Vector3.Zero, idle.transform.position);
        Assert.Equal(Quaternion.Identity, idle.transform.rotation);
        // Ten frames of 0.1 s: 50 degrees and 2 units.
        Assert.Equal(50f, spinner.transform.eulerAngles.Y, 1);
        // The default movement runs towards the negative end of both axes, hence the minus signs.
        Assert.Equal(-2f, mover.transform.position.X, 3);
        Assert.Equal(-2f, mover.transform.position.Z, 3);
    }

    [Fact]
    public void Every_decoration_stands_still_while_time_is_paused()
    {
        var spinner = new SceneObject("spinner").AddComponent<Generic_SimpleRotate>();
        spinner.rotX = spinner.rotY = spinner.rotZ = true;
        var mover = new SceneObject("mover").AddComponent<Generic_SimpleTranslate>();
        mover.moveX = mover.moveY = mover.moveZ = true;
        var bob = new SceneObject("bob").AddComponent<Generic_WaterBob>();
        host.Step(3);
        // ToArray copies the poses now. A lazy query would be evaluated in the comparison, after
        // the pause, and would match whatever had happened.
        var poses = new[] { spinner.transform, mover.transform, bob.transform }.Select(t => (t.position, t.rotation)).ToArray();
        // Frames still run at scale 0 but add no scaled time, so motion that ignored the scale
        // would show up in the ten steps below.
        Time.timeScale = 0f;
        host.Step(10);
        var after = new[] { spinner.transform, mover.transform, bob.transform }.Select(t => (t.position, t.rotation)).ToArray();
        Assert.Equal(poses, after);
    }

    [Fact]
    public void Water_bob_rewrites_only_the_height_and_rocks_within_its_amplitude()
    {
        var bob = new SceneObject("bob").AddComponent<Generic_WaterBob>();
        // With the random amounts off, the speed stays 1.5 and the height amplitude 0.08, the
        // numbers used in the formula below.
        bob.randomOffset = false;
        bob.transform.position = new Vector3(1, 5, 2);
        host.Step();
        Assert.Equal(new Vector3(1, 5, 2), bob.startPos);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float y = bob.transform.position.Y;
            // The height is computed from the start position and the clock, not added up frame by
            // frame. At time 1 it is 5 + 0.08 × sin(1.5), about 5.08.
            Assert.Equal(5f + 0.08f * MathF.Sin(Time.time * 1.5f), y, 4);
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
            Assert.True(Quat.Angle(Quaternion.Identity, bob.transform.rotation) <= 0.8f * 1.8f);
        }
        // Sixty frames are 6 s, or 9 radians at speed 1.5, which is more than a full wave. Both
        // extremes are therefore passed, and the span comes close to 2 × 0.08 = 0.16.
        Assert.InRange(highest - lowest, 0.15f, 0.16f);

        // Moving the object after its start shows that X and Z are left as found and not reset
        // from startPos.
        bob.transform.position = new Vector3(7, 0, -3);
        host.Step();
        Assert.Equal(7f, bob.transform.position.X);
        Assert.Equal(-3f, bob.transform.position.Z);
    }

    [Fact]
    public void Water_bob_adds_a_random_amount_from_its_range_at_start()
    {
        var bob = new SceneObject("bob").AddComponent<Generic_WaterBob>();
        // A draw between 0.5 and 0.6 is added to the base values: 1.5 becomes 2.0 to 2.1 and 0.8
        // becomes 1.3 to 1.4. randomOffset is not set, so the test also relies on it being on by
        // default.
        bob.randomRange = new Vector2(0.5f, 0.6f);
        host.Step();
        Assert.InRange(bob.bobbingSpeed, 2f, 2.1f);
        Assert.InRange(bob.rotationAmount, 1.3f, 1.4f);
    }
}
