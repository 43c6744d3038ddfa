/*
 * Checks RunnerMotion.Solve, which places a two-bone limb between a base point and a goal and
 * bends its joint toward a pole. The theory covers goals within reach, where both bones keep their
 * length, and the second test covers goals where the lower bone has to stretch or a direction is
 * undefined. Solve writes its result into the two transforms, so the tests read the joint from the
 * lower bone's position and the stretch from its local y scale.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class SolveTests
{
    /// <summary>
    /// With bones of 0.3 and 0.265 a goal is reachable between 0.035 and 0.565 from the hip. These
    /// lie between 0.3 and about 0.46 away, so no stretch is needed. The first two rows differ only
    /// in the pole's sign and must bend opposite ways.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Limbs => new()
    {
        // hip, foot, pole
        { new Vector3(0f, 1f, 0f), new Vector3(0f, 0.55f, 0.1f), new Vector3(0f, 0f, 1f) },
        { new Vector3(0f, 1f, 0f), new Vector3(0f, 0.55f, 0.1f), new Vector3(0f, 0f, -1f) },
        { new Vector3(0.2f, 1f, 0.3f), new Vector3(0.5f, 0.7f, 0.3f), new Vector3(0f, 1f, 0f) },
        { new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.6f, -0.2f), new Vector3(1f, -0.3f, 0.2f) },
        { new Vector3(1f, 2f, 3f), new Vector3(1f, 1.7f, 3f), new Vector3(-1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Limbs))]
    public void A_reachable_goal_keeps_both_bone_lengths_and_bends_toward_the_pole(Vector3 hip, Vector3 foot, Vector3 pole)
    {
        using var host = Arena.Host();
        var upper = new SceneObject("Thigh").transform;
        var lower = new SceneObject("Shin").transform;
        const float U = 0.3f, L = 0.265f;
        RunnerMotion.Solve(upper, lower, hip, foot, pole, U, L);

        var knee = lower.position;
        Assert.Equal(hip, upper.position);
        Assert.Equal(U, Vector3.Distance(hip, knee), 4);
        Assert.Equal(L, Vector3.Distance(knee, foot), 4);
        // A scale of 1 shows that the goal was met by bending alone.
        Assert.Equal(1f, lower.localScale.Y, 3);

        // The knee leaves the hip-foot line on the pole's side.
        var axis = Vector3.Normalize(foot - hip);
        // Removing the part along the hip-foot line leaves only the sideways offset of the knee.
        // The pole is treated the same way, so a pole that is not square to the limb still
        // compares fairly.
        var bend = knee - hip - axis * Vector3.Dot(knee - hip, axis);
        var poleSide = pole - axis * Vector3.Dot(pole, axis);
        Assert.True(Vector3.Dot(bend, poleSide) > 0f, $"knee {knee} bent away from the pole");

        // Bones hang along their local −y with +z toward the pole.
        Arena.Near(Vector3.Normalize(knee - hip), upper.TransformDirection(-Vector3.UnitY), 1e-4f);
        Arena.Near(Vector3.Normalize(foot - knee), lower.TransformDirection(-Vector3.UnitY), 1e-4f);
        Assert.True(Vector3.Dot(upper.forward, poleSide) > 0f);
    }

    [Fact]
    public void Goals_out_of_reach_too_close_or_degenerate_stay_finite_and_stretch_within_limits()
    {
        using var host = Arena.Host();
        var upper = new SceneObject("Upper arm").transform;
        var lower = new SceneObject("Forearm").transform;
        var shoulder = new Vector3(0f, 1.5f, 0f);

        // Far out of reach: the limb is straight and the forearm stretches to at most 1.5.
        RunnerMotion.Solve(upper, lower, shoulder, shoulder + new Vector3(0f, 0f, 2f), Vector3.UnitY, 0.26f, 0.275f);
        Assert.Equal(0.26f, Vector3.Distance(shoulder, lower.position), 3);
        Assert.InRange(lower.position.Z, 0.259f, 0.261f);
        Assert.Equal(1.5f, lower.localScale.Y, 4);

        // Just beyond reach: stretched by the gap.
        RunnerMotion.Solve(upper, lower, shoulder, shoulder + new Vector3(0f, 0f, 0.6f), Vector3.UnitY, 0.26f, 0.275f);
        Assert.Equal((0.6f - 0.26f) / 0.275f, lower.localScale.Y, 2);

        // Goal at the base point, pole along the limb, zero pole: fixed fallbacks, no undefined values.
        foreach (var (goal, pole) in new[] { (shoulder, Vector3.UnitZ), (shoulder - Vector3.UnitY * 0.3f, -Vector3.UnitY), (shoulder + Vector3.UnitX * 0.2f, Vector3.Zero) })
        {
            RunnerMotion.Solve(upper, lower, shoulder, goal, pole, 0.26f, 0.275f);
            foreach (var t in new[] { upper, lower })
            {
                // One NaN or infinite component makes the whole sum non-finite, so a single check
                // covers them all.
                Assert.True(float.IsFinite(t.position.X + t.position.Y + t.position.Z), $"position of {t.name} for goal {goal}");
                var r = t.rotation;
                Assert.True(float.IsFinite(r.X + r.Y + r.Z + r.W), $"rotation of {t.name} for goal {goal}");
                Assert.Equal(1f, r.Length(), 3);
            }
            Assert.InRange(lower.localScale.Y, 0.9f, 1.5f);
        }
    }
}
