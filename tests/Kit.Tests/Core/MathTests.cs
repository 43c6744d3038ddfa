/*
 * Fixes the numeric behaviour of the kit's math helpers: angles, wrapping, rounding, percentages,
 * bit counts, vector centres and nearest points. The class shares its name with System.Math, hence
 * the alias. Scalar and vector helpers are called directly, often in both their array and list
 * forms. Tests that involve transforms, child objects or a camera start a host first.
 */
using System.Numerics;
using NimbrelFPSRuntime.CoreModules;
using Tarvel.Engine;
using KitMath = NimbrelFPSRuntime.CoreModules.Mathematics.Math;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class MathTests
{
    /// <summary>
    /// Whole turns come off until the angle lies within one turn of zero, then the range applies:
    /// 370 gives 10 and -725 gives -5. 720 stops at 360 and is not reduced to 0. At 1e30
    /// subtracting 360 no longer changes a float, so a plain subtraction loop would never end.
    /// </summary>
    [Theory]
    [InlineData(370f, -90f, 90f, 10f)]
    [InlineData(-725f, -90f, 90f, -5f)]
    [InlineData(720f, -400f, 400f, 360f)]
    [InlineData(1e30f, -90f, 90f, 90f)]
    [InlineData(45f, 0f, 30f, 30f)]
    public void ClampAngle_takes_off_whole_turns_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, KitMath.ClampAngle(angle, min, max), 3);

    [Fact]
    public void ClampAngle_ends_for_an_infinite_angle()
    {
        float r = KitMath.ClampAngle(float.PositiveInfinity, -90f, 90f);
        // Either result is accepted, since the point is that the call returns at all: infinity
        // minus 360 is still infinity.
        Assert.True(float.IsNaN(r) || r == 90f);
    }

    [Fact]
    public void NormalizeAngle_moves_each_angle_by_one_turn_at_most() =>
        Assert.Equal(new Vector3(-170f, 170f, 180f), KitMath.NormalizeAngle(new Vector3(190f, -190f, 540f)));

    /// <summary>
    /// A value past one end lands on the opposite end, so 11 in 0 to 10 gives 0. The int and float
    /// overloads must agree.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 10, 0)]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(5, 0, 10, 5)]
    public void Loop_wraps_past_either_end(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, KitMath.Loop(value, min, max));
        Assert.Equal(expected, KitMath.Loop((float)value, min, max));
    }

    /// <summary>
    /// The value is rounded to the nearest 1/part. 0.25 × 2 = 0.5 rounds to 0, while 0.75 × 2 = 1.5
    /// rounds to 2 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2f, 0f)]
    [InlineData(0.75f, 2f, 1f)]
    [InlineData(0.3f, 10f, 0.3f)]
    public void AllocatePart_rounds_halves_to_even(float value, float part, float expected) =>
        Assert.Equal(expected, KitMath.AllocatePart(value, part), 5);

    /// <summary>
    /// 1 of 8 is 12.5 and goes down to 12; 3 of 8 is 37.5 and goes up to 38. Both halves end on the
    /// even number.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 12)]
    [InlineData(3, 8, 38)]
    [InlineData(1, 3, 33)]
    [InlineData(5, 5, 100)]
    public void Integer_percentages_round_halves_to_even(int value, int max, int expected) =>
        Assert.Equal(expected, KitMath.GetPersent(value, max));

    /// <summary>
    /// For a divisor of 0 the answer is true just for 0, where a plain remainder would throw.
    /// int.MinValue % -1 overflows in C#, so it needs its own path too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5, 0, false)]
    [InlineData(9, 3, true)]
    [InlineData(10, 3, false)]
    [InlineData(int.MinValue, -1, true)]
    public void IsDivisble_handles_zero_and_minus_one(int x, int n, bool expected) =>
        Assert.Equal(expected, KitMath.IsDivisble(x, n));

    [Fact]
    public void Small_scalar_helpers()
    {
        Assert.Equal(3, KitMath.GetSettedBitCount(0b10110));
        Assert.Equal(32, KitMath.GetSettedBitCount(-1));
        Assert.Equal(50f, KitMath.GetPersent(5f, 10f));
        Assert.True(KitMath.Approximately(1f, 1.05f, 0.1f));
        // As floats, 1.1 - 1 is about 0.10000002, slightly more than the tolerance of 0.1.
        Assert.False(KitMath.Approximately(1f, 1.1f, 0.1f));
        Assert.Equal(5f, KitMath.Clamp(9f, new RangedFloat(2f, 5f)));
        Assert.Equal(2f, KitMath.Clamp(1f, new Vector2(2f, 4f)));
        // The upper end belongs to the range.
        Assert.True(KitMath.InRange(4f, new Vector2(2f, 4f)));
        Assert.False(KitMath.InRange(5, 1, 4));
        Assert.Equal(new Vector3(1, 1, 1), KitMath.Difference(new Vector3(1, 2, 3), new Vector3(2, 3, 4)));
        // Height is ignored: X differs by 3 and Z by 4, giving 5, although Y differs by 14.
        Assert.Equal(5f, KitMath.Distance2D(new Vector3(0, 10, 0), new Vector3(3, -4, 4)));
    }

    [Fact]
    public void ClampRotation_limits_the_pitch_of_a_rotation()
    {
        var q = KitMath.ClampRotation(Quat.Euler(80f, 0f, 0f), -45f, 45f);
        var n = Quaternion.Normalize(q);
        Assert.Equal(45f, Quat.ToEuler(n).X, 2);
        // The returned quaternion has W set to 1 and is not of unit length, which is why the test
        // normalizes it before reading the pitch.
        Assert.Equal(1f, q.W);
    }

    [Fact]
    public void Centres_and_nearest_points()
    {
        Vector3[] points = [new(0, 0, 0), new(4, 2, 0), new(2, 4, 6)];
        Assert.Equal(new Vector3(2, 2, 2), KitMath.CenterOfVectors(points));
        // The horizontal centre averages X and Z like the full one, but its Y is 0 instead of the
        // average 2.
        Assert.Equal(new Vector3(2, 0, 2), KitMath.HorizontalCenterOfVectors(points.ToList()));
        // Empty and null inputs give zero, which avoids dividing by a count of 0.
        Assert.Equal(Vector3.Zero, KitMath.CenterOfVectors(Array.Empty<Vector3>()));
        Assert.Equal(Vector3.Zero, KitMath.CenterOfVectors((List<Vector3>?)null));
        Assert.Equal(new Vector3(4, 2, 0), KitMath.GetNearestVector(new Vector3(5, 2, 0), points));
        Assert.Equal(new Vector3(0, 0, 0), KitMath.GetNearestVector(new Vector3(-1, 0, 0), points.ToList()));
        // With no points the result is also zero, so a caller can't tell it from a real nearest
        // point at the origin.
        Assert.Equal(Vector3.Zero, KitMath.GetNearestVector(Vector3.One, Array.Empty<Vector3>()));
    }

    [Fact]
    public void Transforms_centre_and_nearest_live_transform()
    {
        using var host = KitHost.Start();
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        var gone = new SceneObject("gone").transform;
        a.position = new Vector3(10, 0, 0);
        b.position = new Vector3(-2, 0, 0);
        gone.position = new Vector3(0, 0, 0);
        EngineObject.DestroyImmediate(gone.sceneObject);
        // The destroyed transform sat right at the origin and would win by distance, so it has to
        // be skipped. Of the live ones b is 2 away and a is 10.
        Assert.Same(b, KitMath.GetNearestTransform(Vector3.Zero, new[] { a, gone, b }));
        Assert.Null(KitMath.GetNearestTransform(Vector3.Zero, new List<Transform>()));
        Assert.Equal(new Vector3(4, 0, 0), KitMath.CenterOfVectors(new[] { a, b }));
    }

    [Fact]
    public void SetActiveChildren_switches_direct_children_only()
    {
        using var host = KitHost.Start();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        KitMath.SetActiveChildren(root, false);
        Assert.False(child.activeSelf);
        // activeSelf is the object's own flag, which stays true here while the parent is switched
        // off.
        Assert.True(grandchild.activeSelf);
    }

    [Fact]
    public void Near_clip_plane_corners_of_a_camera()
    {
        using var host = KitHost.Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 90f;
        camera.nearClipPlane = 1f;
        camera.aspect = 2f;
        var points = KitMath.NearClipPlanePoints(camera, new Vector3(0, 1, 0), 0f);
        // With a 90 degree view and the near plane at 1, half the height is tan(45°) × 1 = 1 and
        // half the width is 2 × 1 = 2. Around the eye at height 1 that gives X from -2 to 2 and Y
        // from 0 to 2, at Z = 1.
        AssertNear(new Vector3(-2, 2, 1), points.UpperLeft);
        AssertNear(new Vector3(2, 2, 1), points.UpperRight);
        AssertNear(new Vector3(-2, 0, 1), points.LowerLeft);
        AssertNear(new Vector3(2, 0, 1), points.LowerRight);
    }

    /// <summary>
    /// Compares by distance, as the tangent and rotation steps leave small float errors that exact
    /// equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
