/*
 * Poses a fighter whose feet carry no weight, in free fall or on a seat. Fly switches the fall on
 * or off and resets the state it shares with the ground motion; while it is on, Pose hands each
 * frame to AirPose, which blends a dive into a hang by the single weight dive. Seated is a
 * separate entry that Pose does not call. Both poses place root, pelvis and chest first, because
 * the limb targets are then read from those transforms.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerMotion
{
    /// <summary>Switches the air pose (gliding or falling from the transport) on or off; each switch on starts a fresh fall.</summary>
    public void Fly(bool airborne)
    {
        // A repeated call with the same value leaves the running fall alone, so callers may pass
        // the state every frame.
        if (airborne == flying) return;
        flying = airborne;
        dive = sink = 0f;
        opened = high = false;
        flown = 0f;
        float y = actor.position.Y;
        fallY = y;
        crouch = prone = 0f;
        stanceGoal = 0;
        rig.root.localScale = Vector3.One;
        rise = 0f;
        // Probe does not run during a flight, so without this the first ground frame would divide
        // the whole descent by one dt and read it as vertical speed.
        lastY = y;
        if (!airborne)
        {
            rig.root.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            rig.Canopy(0f);
        }
    }

    /// <summary>Height of the fighter above the ground of the map; the height itself where no map answers.</summary>
    float AboveGround() => actor.position.Y;

    /// <summary>The frame of a flying fighter: head-first dive while high, then the canopy opens and the body hangs.</summary>
    public void AirPose(Vector3 motion, float dt)
    {
        float height = actor.position.Y;
        float above = AboveGround();
        flown += dt;
        // Having once been above 40, the body dives until it is down to 38 and then opens. A fall
        // that starts at 30 never sets high, so it dives for 2.5 s instead. Once set, opened holds
        // until the next switch in Fly, so rising again cannot restart the dive.
        if (above > 40f) high = true;
        if (opened) dive = Toward(dive, 0f, 1.5f * dt);
        else if (above > 38f || (!high && flown <= 2.5f)) dive = Toward(dive, 1f, 3f * dt);
        else
        {
            dive = Toward(dive, 0f, 1.5f * dt);
            opened = true;
        }
        // Climbing counts as zero sink, and the floor under dt keeps the division finite.
        sink = Smooth(sink, Math.Clamp((fallY - height) / MathF.Max(dt, 0.0001f), 0f, 60f), dt, 5f);
        fallY = height;

        float m = Smoothstep(dive);
        float g = MathF.Sin(1.7f * elapsed);
        float f = MathF.Sin(11f * elapsed);
        float h = Mathf.Clamp01((sink - 16f) / 28f);
        float l = Mathf.Clamp01((sink - 5f) / 5f);
        float mm = Mathf.Clamp01(m);

        var tilt = Quat.Euler(3f * g * (1f - m) + m * (62f + 24f * h) + 6f * (1f - m) * l, 0f, 5f * g * m);
        float r = rig.stand + 0.356f;
        // Subtracting the rotated offset keeps the point r above the feet in place, so the body
        // tips about its middle and not its soles.
        rig.root.SetLocalPositionAndRotation(new Vector3(0f, r, 0f) - Vector3.Transform(new Vector3(0f, r, 0f), tilt), tilt);
        rig.pelvis.SetLocalPositionAndRotation(new Vector3(0f, rig.stand, 0f), Quat.Euler(-6f * m, 0f, 0f));
        rig.chest.localRotation = Quat.Euler(-14f * m, 0f, 3f * g);
        // Set from the root, so pelvis and chest bends do not reach the head: in a full dive the
        // root pitches 62 to 86 degrees and the head keeps 12 to 36.
        rig.head.rotation = rig.root.rotation * Quat.Euler(10f * (1f - m) - 50f * m, 0f, 0f);
        rig.scarf.localRotation = Quat.Euler(6f * f - 65f * m - 20f, 0f, 5f * f);

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var hipPoint = Point(rig.pelvis, new Vector3(rig.hip * side, 0f, 0f));
            var foot = Point(rig.root, Leg(new Vector3(side * Mathf.LerpUnclamped(0.13f, 0.25f, mm), 0.08f + mm * (0.012f * f * side - 0.05f),
                Mathf.LerpUnclamped(0.03f * g * side + 0.05f, -0.24f, mm)), side));
            var pole = rig.root.forward + 0.2f * side * rig.root.right;
            Solve(rig.thighs[i], rig.shins[i], hipPoint, foot, pole, rig.upperLeg, rig.lowerLeg);
            rig.boots[i].SetPositionAndRotation(foot, rig.root.rotation * Quat.Euler(55f * m, 8f * side, 0f));
        }
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var shoulderPoint = Point(rig.chest, Shoulder(side));
            var open = Arm(new Vector3(0.27f * side, 0.64f, 0.07f), side);
            // Must follow Arm, since it replaces the X that Arm returned.
            if (rig.chibi) open.X = 0.45f * side;
            var swept = Arm(new Vector3(0.52f * side, 0.01f * f * side - 0.02f, -0.12f), side);
            var hand = Point(rig.chest, Vector3.Lerp(open, swept, mm));
            var pole = Dir(rig.root, new Vector3(0.8f * side, -0.2f, -1f));
            Solve(rig.shoulders[i], rig.elbows[i], shoulderPoint, hand, pole, rig.upperArm, rig.lowerArm);
            rig.gloves[i].SetPositionAndRotation(hand, rig.chest.rotation);
        }
        // The argument passes zero when dive has dropped to 0.625 and reaches 1 at dive 0.
        rig.Canopy(Smoothstep(1f - 1.6f * dive));
    }

    /// <summary>The riding pose on a horse or another seat; <paramref name="bob"/> is the seat's vertical bobbing in metres.</summary>
    public void Seated(bool horse, float bob)
    {
        rig.root.localScale = Vector3.One;
        crouch = prone = 0f;
        stanceGoal = 0;
        var seat = horse ? new Vector3(0f, 1.34f, 0.055f) : new Vector3(-0.564f, 1.09f, -0.18f);
        // The root sits rig.stand below the seat and the pelvis rig.stand above the root, so the
        // hips land on the seat plus bob for any leg length.
        rig.root.SetLocalPositionAndRotation(seat + Vector3.UnitY * (bob - rig.stand), Quaternion.Identity);
        rig.pelvis.SetLocalPositionAndRotation(new Vector3(0f, rig.stand, 0f), Quaternion.Identity);
        rig.chest.localRotation = Quat.Euler(horse ? 8f : 15f, 0f, 0f);
        // This local hides the turn-rate field of the same name.
        var turn = actor.rotation;
        rig.head.rotation = turn;
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var hipPoint = Point(rig.pelvis, new Vector3(rig.hip * side, 0f, 0f));
            var foot = Point(rig.pelvis, new Vector3(side * (horse ? 0.39f : 0.29f), -0.24f, 0.09f));
            Solve(rig.thighs[i], rig.shins[i], hipPoint, foot, actor.forward + side * actor.right, rig.upperLeg, rig.lowerLeg);
            rig.boots[i].SetPositionAndRotation(foot, turn);
            var shoulderPoint = Point(rig.chest, Shoulder(side));
            var hand = Point(rig.pelvis, new Vector3(side * (horse ? 0.22f : 0.36f), horse ? 0.19f : 0.26f, horse ? 0.33f : 0.52f));
            Solve(rig.shoulders[i], rig.elbows[i], shoulderPoint, hand, side * actor.right - actor.up, rig.upperArm, rig.lowerArm);
            rig.gloves[i].SetPositionAndRotation(hand, turn);
        }
    }
}
