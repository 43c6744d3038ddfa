/*
 * Pins down the static vector helpers Vec3 and Vec2 with small cases worked by hand: angles in
 * degrees, projection, clamping, interpolation, near-equality and damped movement. The tests share
 * no state. Only SmoothDamp carries something from call to call, a velocity that the caller owns
 * and passes by ref.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests;

public class VecTests
{
    /// <summary>
    /// A NaN in the actual value fails too, since comparing NaN with the tolerance gives false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Angles_between_directions()
    {
        Assert.Equal(90f, Vec3.Angle(Vector3.UnitZ, Vector3.UnitX * 3f), 4);
        Assert.Equal(180f, Vec3.Angle(Vector3.UnitZ, -Vector3.UnitZ), 4);
        // A zero vector has no direction; the angle is then 0, not NaN.
        Assert.Equal(0f, Vec3.Angle(Vector3.Zero, Vector3.UnitX));
        // Small angles stay exact.
        Assert.Equal(0.01f, Vec3.Angle(Vector3.UnitZ, Quat.Rotate(Quat.AngleAxis(0.01f, Vector3.UnitY), Vector3.UnitZ)), 5);
        // Turning forward onto right about up is positive, as yaw is.
        Assert.Equal(90f, Vec3.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, Vec3.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(90f, Vec2.SignedAngle(Vector2.UnitX, Vector2.UnitY), 4);
        // Signed angles grow from x toward y, so (1, -1) is at -45, while the unsigned Angle below
        // gives 45.
        Assert.Equal(-45f, Vec2.SignedAngle(Vector2.UnitX, new Vector2(1, -1)), 4);
        Assert.Equal(45f, Vec2.Angle(Vector2.UnitX, new Vector2(1, -1)), 4);
    }

    [Fact]
    public void Projections_and_clamps()
    {
        var v = new Vector3(3, 4, 5);
        // The axis need not have unit length: dot 8 over squared length 4 is 2, times (0, 2, 0)
        // gives (0, 4, 0).
        Near(new Vector3(0, 4, 0), Vec3.Project(v, new Vector3(0, 2, 0)));
        Near(new Vector3(3, 0, 5), Vec3.ProjectOnPlane(v, new Vector3(0, 2, 0)));
        // With a zero axis the projection is zero and the plane part is v itself, so the two still
        // add up to v.
        Assert.Equal(Vector3.Zero, Vec3.Project(v, Vector3.Zero));
        Assert.Equal(v, Vec3.ProjectOnPlane(v, Vector3.Zero));
        Near(new Vector3(0.6f, 0.8f, 0), Vec3.ClampMagnitude(new Vector3(3, 4, 0), 1f));
        // A vector of length 0.5 is under the limit and comes back unchanged.
        Assert.Equal(new Vector3(0.3f, 0.4f, 0), Vec3.ClampMagnitude(new Vector3(0.3f, 0.4f, 0), 1f));
        Assert.Equal(new Vector2(0.6f, 0.8f), Vec2.ClampMagnitude(new Vector2(3, 4), 1f));
    }

    [Fact]
    public void Moving_and_lerping()
    {
        Near(new Vector3(0, 0, 2), Vec3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2f));
        // Only 1 is left to go and the step is 2, so the result is exactly the target.
        Assert.Equal(new Vector3(0, 0, 10), Vec3.MoveTowards(new Vector3(0, 0, 9), new Vector3(0, 0, 10), 2f));
        Assert.Equal(new Vector2(1, 0), Vec2.MoveTowards(Vector2.Zero, new Vector2(5, 0), 1f));
        // Lerp holds t = 2 at 1 and ends on the target; LerpUnclamped carries on to 20.
        Assert.Equal(new Vector3(10, 0, 0), Vec3.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 2f));
        Assert.Equal(new Vector3(20, 0, 0), Vec3.LerpUnclamped(Vector3.Zero, new Vector3(10, 0, 0), 2f));
    }

    [Fact]
    public void Slerp_turns_by_angle_and_lerps_length()
    {
        // Halfway, the length is the mean of 2 and 4, and the direction has turned 45 of the 90
        // degrees.
        var r = Vec3.Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 4), 0.5f);
        Assert.Equal(3f, r.Length(), 5);
        Assert.Equal(45f, Vec3.Angle(Vector3.UnitX, r), 3);
        Near(new Vector3(0, 0, 4), Vec3.Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 4), 7f));
        // t = -1 turns the full 90 degrees the other way, from x to -z.
        var back = Vec3.SlerpUnclamped(new Vector3(2, 0, 0), new Vector3(0, 0, 2), -1f);
        Near(new Vector3(0, 0, -2), back);
        // Opposite directions still turn through a half circle.
        var half = Vec3.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        // Opposite vectors fix no plane to turn in, so only the length and the angle are checked,
        // not the direction.
        Assert.Equal(1f, half.Length(), 5);
        Assert.Equal(90f, Vec3.Angle(Vector3.UnitZ, half), 3);
        // A zero end falls back to a straight line.
        Near(new Vector3(0.5f, 0, 0), Vec3.Slerp(Vector3.Zero, Vector3.UnitX, 0.5f));
    }

    [Fact]
    public void Equal_and_normalized_thresholds()
    {
        Assert.True(Vec3.Equal(Vector3.Zero, new Vector3(5e-6f, 0, 0)));
        Assert.False(Vec3.Equal(Vector3.Zero, new Vector3(2e-5f, 0, 0)));
        Assert.True(Vec2.Equal(Vector2.One, new Vector2(1f, 1.000005f)));
        Assert.False(Vec2.Equal(Vector2.One, new Vector2(1f, 1.0001f)));
        // A length of 1e-6 counts as zero, while 1e-4 below still normalizes to a unit vector.
        Assert.Equal(Vector3.Zero, Vec3.Normalized(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(Vector2.Zero, Vec2.Normalized(new Vector2(0, 1e-6f)));
        Near(Vector3.UnitY, Vec3.Normalized(new Vector3(0, 1e-4f, 0)));
    }

    [Fact]
    public void SmoothDamp_settles_without_overshoot()
    {
        var pos = Vector3.Zero;
        var vel = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        float furthest = 0f;
        // 300 steps of 1/60 s are 5 s, over 16 smoothing times of 0.3 s.
        for (int i = 0; i < 300; i++)
        {
            pos = Vec3.SmoothDamp(pos, target, ref vel, 0.3f, float.PositiveInfinity, 1f / 60f);
            furthest = MathF.Max(furthest, pos.X);
        }
        Assert.True(furthest <= 10f, $"overshot to {furthest}");
        Assert.True(Vector3.Distance(pos, target) < 1e-3f, $"at {pos}");

        // A speed limit bounds each step.
        pos = Vector3.Zero;
        vel = Vector3.Zero;
        // At most 2 units a second for 0.5 s: 1 unit, though the target is 100 away.
        pos = Vec3.SmoothDamp(pos, new Vector3(100, 0, 0), ref vel, 0.1f, 2f, 0.5f);
        Assert.True(pos.X <= 1.0001f, $"step {pos.X}");

        // A zero time step moves nothing.
        var v2 = Vector2.Zero;
        // The loop below goes on with the same v2, so a NaN left here by the zero step would fail
        // its distance check as well.
        Assert.Equal(Vector2.Zero, Vec2.SmoothDamp(Vector2.Zero, Vector2.One, ref v2, 0.2f, 10f, 0f));
        var p2 = Vector2.Zero;
        for (int i = 0; i < 300; i++) p2 = Vec2.SmoothDamp(p2, Vector2.One, ref v2, 0.2f, float.PositiveInfinity, 1f / 60f);
        Assert.True(Vector2.Distance(p2, Vector2.One) < 1e-3f);
    }
}
