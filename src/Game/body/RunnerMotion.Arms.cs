/*
 * Places the hands and solves the arms toward them, once the torso and the gun have their pose for
 * the frame. Arms pins both hands to grips in the gun's space, or hands over to BladeArms while
 * melee is set. BladeArms builds a rest position per hand with Pump, runs it through the swing
 * timed by cut, and aims the right glove along the blade.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerMotion
{
    static readonly Vector3 LeftGrip = new(-0.045f, -0.027f, 0.243f);
    static readonly Vector3 ShortLeftGrip = new(-0.045f, -0.027f, 0.19f);
    static readonly Vector3 RightGrip = new(0.028f, -0.061f, 0.003f);

    /// <summary>Both hands on the carried gun, or the blade arms while the blade is held.</summary>
    public void Arms()
    {
        if (melee)
        {
            BladeArms();
            return;
        }
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var shoulderPoint = Point(rig.chest, Shoulder(side));
            var hand = Point(rig.gun, i == 1 ? RightGrip : rig.chibi ? ShortLeftGrip : LeftGrip);
            var pole = Dir(rig.root, new Vector3(0.8f * side, -1f, -0.65f));
            Solve(rig.shoulders[i], rig.elbows[i], shoulderPoint, hand, pole, rig.upperArm, rig.lowerArm);
            rig.gloves[i].SetPositionAndRotation(hand, rig.gun.rotation);
        }
    }

    /// <summary>The blade arms: rest, running pump, air lift and the three-phase swing.</summary>
    public void BladeArms()
    {
        float e = 0.02f * speed * MathF.Sin(6.5f * elapsed);
        float ph = MathF.Cos(gait - duty * MathF.PI);
        // The pump fades out in the air and drops to half in a full crouch; run lifts it from 0.3
        // to 1.
        float s0 = go * (1f - air) * (0.3f + 0.7f * run) * (1f - 0.5f * Smoothstep(crouch));
        float s1 = air;
        float g = Math.Clamp(rise / 4.5f, -1f, 1f);
        // Only falling counts here, while s3 keeps the sign of the vertical speed; both are full
        // at 4.5 m/s.
        float s2 = s1 * MathF.Max(0f, -g);
        float s3 = g;

        var rightRest = Pump(1f, ph, new Vector3(0.3f, 0.15f + e, 0.27f), s0, s1, s2, s3);
        var leftRest = Pump(-1f, -ph, new Vector3(-0.27f, 0.13f - e, 0.24f), s0, s1, s2, s3);
        // Pose takes cut from 0 to 1 in 0.52 s, so the marks fall at about 0.12 s and 0.27 s.
        // Hands, direction and face share them to stay in step.
        var right = Path(cut, 0.24f, 0.52f, rightRest, new Vector3(0.47f, 0.5f, 0.04f), new Vector3(-0.07f, 0.17f, 0.45f));
        var left = Path(cut, 0.24f, 0.52f, leftRest, new Vector3(-0.25f, 0.2f, 0.3f), new Vector3(-0.31f, 0.1f, 0.04f));
        var direction = Path(cut, 0.24f, 0.52f, new Vector3(-0.22f, 0.86f, 0.46f), new Vector3(0.38f, 0.82f, -0.42f), new Vector3(-0.8f, -0.12f, 0.58f));
        direction = direction.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(direction);
        var face = Path(cut, 0.24f, 0.52f, new Vector3(0f, -0.3f, 1f), new Vector3(0.2f, 0.3f, 1f), new Vector3(-0.6f, -0.5f, 0.2f));

        if (rig.ShoulderView)
        {
            // The weight is 1 at cut 0 and 1 and gone by 0.2 and 0.8, so the middle of the swing
            // is unchanged.
            float w = 1f - Smoothstep(5f * MathF.Min(cut, 1f - cut));
            var turned = Vector3.Lerp(direction, new Vector3(0.58f, 0.75f, 0.31f), Mathf.Clamp01(w));
            direction = turned.LengthSquared() > 0f ? Vector3.Normalize(turned) : turned;
            right.X += 0.13f * w;
        }

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var shoulderPoint = Point(rig.chest, Shoulder(side));
            var hand = Point(rig.chest, Arm(i == 0 ? left : right, side));
            var pole = Dir(rig.root, new Vector3(0.8f * side, -1f, -0.65f));
            Solve(rig.shoulders[i], rig.elbows[i], shoulderPoint, hand, pole, rig.upperArm, rig.lowerArm);
            if (i == 0)
            {
                rig.gloves[0].SetPositionAndRotation(hand, rig.chest.rotation);
                continue;
            }
            var d = Dir(rig.chest, direction);
            var forward = Dir(rig.chest, face);
            // Removes the part of forward along d, leaving it square to the blade; this relies on
            // d having unit length, hence the normalizing above.
            if (d.LengthSquared() >= float.Epsilon) forward -= d * Vector3.Dot(forward, d);
            rig.gloves[1].SetPositionAndRotation(hand, Look(forward, d));
        }
    }

    static Vector3 Pump(float side, float w, Vector3 rest, float s0, float s1, float s2, float s3)
    {
        // With s0 at 1 and no air, w = 1 puts the hand at height 0.36 and 0.34 forward, w = -1 at
        // 0.11 and 0.29 behind. In full air a fast rise adds 0.4 of height, a fast fall 0.2 but
        // more spread.
        float a = Mathf.Clamp01(0.5f + 0.5f * w);
        float b = Mathf.Clamp01(s0);
        return new Vector3(
            Mathf.LerpUnclamped(rest.X, side * Mathf.LerpUnclamped(0.34f, 0.25f, a), b) + side * (0.16f * s2 + 0.1f * s1),
            Mathf.LerpUnclamped(rest.Y, 0.11f + 0.25f * a, b) + s1 * (0.3f + 0.1f * s3),
            Mathf.LerpUnclamped(rest.Z, 0.63f * a - 0.29f, b) - 0.06f * s1);
    }
}
