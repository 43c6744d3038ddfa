/*
 * Drives a walk and run cycle from horizontal speed instead of planting single steps. Toddle works
 * out stride length and ground-contact share, advances the shared gait phase, and places each foot
 * on a path of stance and Hermite swing. It then mixes in an airborne pose by the weight air.
 * Finally it derives bounce, sway and squash from the same phase and overwrites the root's local
 * transform, so root offsets from other poses must be applied afterwards.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerMotion
{
    /// <summary>
    /// The short figure's continuous gait: advances the cycle from the local velocity <paramref name="local"/>, leaves
    /// the foot targets in <see cref="toddle"/> and toe pitches in <see cref="heel"/>, squashes the body on landing and
    /// returns the swing and shift measures the torso and head use.
    /// </summary>
    public void Toddle(Vector3 local, float dt, float squat, out float swing, out float shift)
    {
        float x = rig.upperLeg + rig.lowerLeg;
        float a = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        go = Mathf.Clamp01(2f * a);
        run = (1f - squat) * Mathf.Clamp01((a - 2.4f) / 4.1f);
        float f = 0.3f + 1.15f * Mathf.Clamp01((a - 0.5f) / 8f);
        // Both branches give 0.8 at a squat of 1, so the stride does not jump there.
        if (squat > 1f) f *= 0.8f;
        else if (squat >= 0f) f *= 1f - 0.2f * squat;
        float q = Mathf.Clamp01(squat);
        float g = MathF.Min(1f, a / 1.2f + 0.25f) * x * 0.88f * (1f - 0.2f * q);
        // The body covers 2f per cycle, so a planted foot may stay down for g / 2f of it. With leg
        // length 0.6, speed 2.5 and no squat, f is 0.5875, g is 0.528 and duty about 0.45.
        duty = Math.Clamp(g / (2f * f), 0.08f, 0.6f);
        float travel = MathF.Min(g, 2f * f * duty);
        // Half a cycle per stride f, so a foot slides back under the body at the body's own speed
        // and looks fixed to the ground.
        gait += dt * MathF.PI * a / f;
        float dx = 0f, dz = 1f;
        if (a > 0.05f)
        {
            dx = local.X / a;
            dz = local.Z / a;
        }
        float mv = Math.Clamp(rise / 4.5f, -1f, 1f);
        float o = Smoothstep(MathF.Min(1f, MathF.Abs(mv)));
        float b = go * (0.6f + 0.4f * run);
        // Run goes negative when squat exceeds 1, hence the clamp.
        float lift = x * (0.16f + 0.46f * Mathf.Clamp01(run)) * (1f - 0.4f * Mathf.Clamp01(squat));
        float airToe = 15f + (mv >= 0f ? 27f * o : -29f * o);
        float spread = mv >= 0f ? 0.9f : 1.2f;
        // Matches the foot's backward speed at lift-off, converted from stance to swing time, so
        // it leaves the ground without a jerk. The 2.4 cap takes effect when duty is below about
        // 0.29.
        float launch = -travel * MathF.Min((1f - duty) / duty, 2.4f);
        float blend = Mathf.Clamp01(air);

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            float v = 0.5f * i + gait / (2f * MathF.PI);
            v -= MathF.Floor(v);
            float along, toe, w;
            if (v < duty)
            {
                float p = v / duty;
                along = travel * (0.5f - p);
                toe = 36f * Mathf.Clamp01(p) - 10f;
                w = 0f;
            }
            else
            {
                float u = (v - duty) / (1f - duty);
                along = Hermite(-travel / 2f, launch, travel / 2f, 0.6f * launch, u);
                toe = 26f - 36f * Mathf.Clamp01(u) + 48f * run * (1f - u) * MathF.Sin(MathF.PI * u);
                // The foot rises faster than it falls, peaking near u = 0.39 at about 0.95 of
                // lift.
                w = lift * MathF.Sin(MathF.PI * u) * (1f + 0.45f * MathF.Cos(MathF.PI * u)) / 1.14f;
            }
            float gx = dx * along * go + side * rig.stance * (1f - 0.25f * run + 0.4f * squat);
            float gz = dz * along * go;
            float gy = rig.ankle + w * go + Rise(actor.TransformDirection(new Vector3(gx, 0f, gz)));
            var ground = new Vector3(gx, gy, gz);

            // True for exactly one foot, the trailing one in the air; the gait phase decides
            // which.
            bool h = (i == 0) ^ (MathF.Cos(gait) >= 0f);
            float j = mv >= 0f ? (h ? -x * (0.3f * b + 0.08f) : 0.24f * x * b) : x * (0.16f + b * (h ? -0.06f : 0.12f));
            var tucked = new Vector3(
                side * rig.stance * Mathf.LerpUnclamped(1.15f, spread, o),
                Mathf.LerpUnclamped(rig.ankle + x * (h ? 0.36f : 0.46f), rig.ankle + x * (mv >= 0f ? (h ? 0f : 0.2f * b) : 0.08f), o),
                Mathf.LerpUnclamped(0.05f * x + x * (h ? -0.42f : 0.34f) * b, j, o));
            toddle[i] = rig.root.TransformPoint(Vector3.Lerp(ground, tucked, blend));
            heel[i] = Mathf.LerpUnclamped(dz * toe * go, airToe, blend);
        }

        // The phase is measured from the left foot's mid-stance. There bounce is -1, swing is 0
        // and shift points left, over the planted foot; half a cycle later shift points right.
        float c2 = MathF.Cos(2f * (gait - duty * MathF.PI));
        bounce = -c2;
        swing = (1f - air) * go * (0.5f - 0.5f * c2);
        shift = -(1f - air) * go * MathF.Cos(gait - duty * MathF.PI);
        // As land falls from 1 to 0 the squash peaks early, at 0.75, then recovers more slowly.
        squash = MathF.Sin(MathF.PI * MathF.Sqrt(MathF.Max(0f, 1f - land)));
        float k = 1f + 0.08f * MathF.Max(mv, 0f) * air - 0.09f * squash;
        rig.root.SetLocalPositionAndRotation(new Vector3(0f, (1f - air) * Math.Clamp(floorDrop, -0.3f, 0.05f), 0f), Quaternion.Identity);
        // Keeps the volume constant: a height of 0.91 gives a width of about 1.048.
        float wide = 1f / MathF.Sqrt(k);
        rig.root.localScale = new Vector3(wide, k, wide);
    }

    /// <summary>Cubic Hermite curve from <paramref name="p0"/> (tangent <paramref name="m0"/>) to <paramref name="p1"/> (tangent <paramref name="m1"/>).</summary>
    static float Hermite(float p0, float m0, float p1, float m1, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * p0 + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * p1 + (u3 - u2) * m1;
    }
}
