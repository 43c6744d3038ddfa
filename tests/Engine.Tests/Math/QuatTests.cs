/*
 * Fixes the conventions of Quat: angles in degrees, +z forward, +x right, +y up, and Euler angles
 * applied z first, then x, then y. Most tests build a rotation and check either the direction it
 * gives to a known vector, through Near, or its angle to an expected rotation, through
 * SameRotation. Comparing quaternion components would be too strict, because q and −q are the same
 * rotation. SameRotation relies on Quat.Angle, which Small_rotations_are_not_lost checks
 * separately.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests;

public class QuatTests
{
    /// <summary>
    /// The tolerance is an absolute distance, so the default suits vectors of about unit length.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the angle between the two, so a result of opposite sign still passes. On failure
    /// the message shows that angle.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 1e-3f) =>
        Assert.True(Quat.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Quat.Angle(expected, actual)} degrees apart)");

    [Fact]
    public void Euler_senses_and_order()
    {
        // Yaw +90 turns forward onto right; pitch +90 points the nose down; roll alone keeps forward.
        Near(Vector3.UnitX, Quat.Rotate(Quat.Euler(0, 90, 0), Vector3.UnitZ));
        Near(-Vector3.UnitY, Quat.Rotate(Quat.Euler(90, 0, 0), Vector3.UnitZ));
        Near(Vector3.UnitZ, Quat.Rotate(Quat.Euler(0, 0, 90), Vector3.UnitZ));
        Near(Vector3.UnitY, Quat.Rotate(Quat.Euler(0, 0, 90), Vector3.UnitX));
        // Composed z, then x, then y: yaw 90 after pitch 90 still points down; pitch 45 then yaw 90 looks right and down.
        Near(-Vector3.UnitY, Quat.Rotate(Quat.Euler(90, 90, 0), Vector3.UnitZ));
        // The sine and cosine of 45 degrees, about 0.7071.
        float h = MathF.Sqrt(0.5f);
        Near(new Vector3(h, -h, 0), Quat.Rotate(Quat.Euler(45, 90, 0), Vector3.UnitZ));
        // The rightmost factor acts first: roll 10, then pitch 20, then yaw 30. Euler takes the
        // same angles in the order x, y, z.
        var composed = Quat.AngleAxis(30, Vector3.UnitY) * Quat.AngleAxis(20, Vector3.UnitX) * Quat.AngleAxis(10, Vector3.UnitZ);
        SameRotation(composed, Quat.Euler(20, 30, 10));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 270, 350)]
    [InlineData(300, 100, 5)]
    [InlineData(89, 359, 180)]
    [InlineData(271, 1, 359)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 0, 270)]
    public void Euler_read_back_gives_the_same_angles(float x, float y, float z)
    {
        Vector3 e = Quat.ToEuler(Quat.Euler(x, y, z));
        // Angles must be normalised to 0 up to just under 360, so a result of 360 is refused.
        foreach (float v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        // DeltaAngle treats 359.9999 and 0 as neighbours, which a plain difference would not.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(x, e.X)) < 1e-3f, $"x {e}");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(y, e.Y)) < 1e-3f, $"y {e}");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(z, e.Z)) < 1e-3f, $"z {e}");
    }

    [Theory]
    // Gimbal lock: the roll folds into the yaw (nose down: yaw − roll; nose up: yaw + roll).
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(90, 0, 0, 90, 0, 0)]
    [InlineData(270, 30, 20, 270, 50, 0)]
    [InlineData(-90, 350, 20, 270, 10, 0)]
    // Pitch past the vertical reads back as the equivalent rotation with pitch in 0..90 or 270..360.
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    public void Euler_read_back_of_locked_and_flipped_pitch(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Quat.Euler(x, y, z);
        Vector3 e = Quat.ToEuler(q);
        // The angles read back may differ from those put in: pitch 120 returns as 180 − 120 = 60
        // with yaw and roll at 180. The next assertion shows that the rotation is still the same.
        Near(new Vector3(ex, ey, ez), new Vector3(Unwrap(ex, e.X), Unwrap(ey, e.Y), Unwrap(ez, e.Z)), 1e-3f);
        SameRotation(q, Quat.Euler(e));
    }

    /// <summary>
    /// Shifts actual by whole turns until it lies nearest to expected, so that Near can compare
    /// angles. With expected 0 and actual 359.9999 the result is −0.0001.
    /// </summary>
    static float Unwrap(float expected, float actual) => expected + Mathf.DeltaAngle(expected, actual);

    [Theory]
    [InlineData(89.9f, 10, 50)]
    [InlineData(89.99f, 200, 120)]
    [InlineData(270.05f, 45, 300)]
    public void Euler_read_back_near_the_lock_keeps_the_rotation(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // This close to the lock, yaw and roll almost share an axis and rounding can move turn
        // from one to the other. Only the recombined rotation is compared, with a wider tolerance
        // of 0.01 degrees.
        SameRotation(q, Quat.Euler(Quat.ToEuler(q)), 0.01f);
    }

    /// <summary>
    /// The default quaternion is all zeros and has no length to normalise by, so the zero result
    /// guards against NaN angles.
    /// </summary>
    [Fact]
    public void ToEuler_of_zero_quaternion_is_no_rotation() => Assert.Equal(Vector3.Zero, Quat.ToEuler(default));

    [Fact]
    public void LookRotation_conventions()
    {
        SameRotation(Quat.Euler(0, 90, 0), Quat.LookRotation(Vector3.UnitX));
        SameRotation(Quat.Euler(0, 180, 0), Quat.LookRotation(-Vector3.UnitZ));
        SameRotation(Quat.Euler(45, 0, 0), Quat.LookRotation(new Vector3(0, -1, 1)));
        // A zero direction gives the exact identity, with or without an up vector.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero, Vector3.UnitX));

        // Local up leans toward the given up while forward is kept exactly.
        var q = Quat.LookRotation(new Vector3(1, 0, 1), new Vector3(0, 1, 0.5f));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Quat.Rotate(q, Vector3.UnitZ));
        // The given up has a part along forward that must be removed. What is left is (−0.25, 1,
        // 0.25), which normalises to a Y of about 0.943.
        Vector3 u = Quat.Rotate(q, Vector3.UnitY);
        Assert.True(u.Y > 0.9f && Vector3.Dot(u, new Vector3(1, 0, 1)) < 1e-5f, $"up {u}");
        // Roll follows the up vector: up = +x at forward +z is a roll of −90.
        Near(Vector3.UnitX, Quat.Rotate(Quat.LookRotation(Vector3.UnitZ, Vector3.UnitX), Vector3.UnitY));
        SameRotation(Quat.Euler(0, 0, -90), Quat.LookRotation(Vector3.UnitZ, Vector3.UnitX));
    }

    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(0, 0, 2, 0, 0, 5)]
    [InlineData(0, 0, -2, 0, 0, 1)]
    [InlineData(1, 1, 1, 2, 2, 2)]
    public void LookRotation_along_up_is_the_from_to_rotation_of_forward(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var f = new Vector3(fx, fy, fz);
        var q = Quat.LookRotation(f, new Vector3(ux, uy, uz));
        // Forward parallel to up leaves the roll undefined, so the result must match
        // FromToRotation, including the axis it picks for the half turn to −z.
        SameRotation(Quat.FromToRotation(Vector3.UnitZ, f), q);
        Near(Vector3.Normalize(f), Quat.Rotate(q, Vector3.UnitZ));
        // The inputs are not unit vectors, yet the quaternion has to be.
        Assert.True(MathF.Abs(q.Length() - 1f) < 1e-5f);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 2, 0, 0, -5, 0)]
    [InlineData(1, 2, 3, -1, -2, -3)]
    [InlineData(1, 2, 3, 3, -2, 1)]
    public void FromToRotation_turns_from_onto_to(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var q = Quat.FromToRotation(a, b);
        // Only directions are compared, since a and b may differ in length. Opposite vectors have
        // no single turning axis, so any half turn that lands on b passes.
        Near(Vector3.Normalize(b), Vector3.Normalize(Quat.Rotate(q, a)));
        // The turn must be as small as the angle between the vectors, which rules out an added
        // twist about b.
        Assert.True(MathF.Abs(Quat.Angle(Quaternion.Identity, q) - Vec3.Angle(a, b)) < 1e-3f);
    }

    [Fact]
    public void Small_rotations_are_not_lost()
    {
        // A twentieth of a degree must turn and must be measured, not snapped to nothing.
        var to = Quat.Rotate(Quat.AngleAxis(0.05f, Vector3.UnitY), Vector3.UnitZ);
        var q = Quat.FromToRotation(Vector3.UnitZ, to);
        // For 0.05 degrees the cosine of the half angle is only about 1e−7 below 1, near the limit
        // of float precision, so an angle taken from w alone would be coarse or zero.
        Assert.True(MathF.Abs(Quat.Angle(Quaternion.Identity, q) - 0.05f) < 1e-3f);
        Assert.True(MathF.Abs(Quat.Angle(Quaternion.Identity, Quat.AngleAxis(0.1f, Vector3.UnitX)) - 0.1f) < 1e-4f);
        Assert.Equal(0f, Quat.Angle(Quat.Euler(10, 20, 30), Quat.Euler(10, 20, 30)));
        // Opposite signs are the same rotation.
        Assert.True(Quat.Angle(Quat.Euler(10, 20, 30), Quaternion.Negate(Quat.Euler(10, 20, 30))) < 1e-3f);
    }

    [Fact]
    public void RotateTowards_and_slerp()
    {
        var from = Quaternion.Identity;
        var to = Quat.Euler(0, 90, 0);
        SameRotation(Quat.Euler(0, 30, 0), Quat.RotateTowards(from, to, 30));
        // The 120 degree step exceeds the 90 available, so the target comes back exactly, without
        // overshoot.
        Assert.Equal(to, Quat.RotateTowards(from, to, 120));
        SameRotation(Quat.Euler(0, 45, 0), Quat.Slerp(from, to, 0.5f));
        // Slerp clamps t to 1 and stops at the target, while SlerpUnclamped carries on to twice
        // the 90 degrees.
        SameRotation(to, Quat.Slerp(from, to, 2f));
        SameRotation(Quat.Euler(0, 180, 0), Quat.SlerpUnclamped(from, to, 2f));
        // At the halfway point the blend is symmetric, so Lerp agrees with Slerp; at other values
        // of t the two may differ.
        SameRotation(Quat.Euler(0, 45, 0), Quat.Lerp(from, to, 0.5f));
        // The short way round.
        SameRotation(Quat.Euler(0, 0, 0), Quat.Slerp(Quat.Euler(0, 350, 0), Quat.Euler(0, 10, 0), 0.5f));
    }
}
