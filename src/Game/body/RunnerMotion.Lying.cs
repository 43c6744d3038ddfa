/*
 * Poses a body lying on its front, mixing each result over the pose already on the rig by the
 * weight flat. LieDown goes first: it advances the shared crawl phase, tips the root and leaves
 * world-space foot targets, bend poles and boot rotations in arrays. LieArms then reads that
 * phase, turns chest and head, moves the gun along with the right hand and solves both arms. Both
 * methods add Rise, so hands and feet follow sloping ground.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerMotion
{
    /// <summary>Body and leg targets of a prone fighter, blended in by <paramref name="flat"/>; crawls while it moves.</summary>
    public void LieDown(Vector3 local, float dt, float flat)
    {
        float moving = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        float a = MathF.Min(1f, moving / 0.3f);
        // The phase grows with distance, 1.15 cycles per unit moved, so the crawl holds its place
        // when the body stops, while a fades the swings to zero.
        crawl += 2f * MathF.PI * 1.15f * moving * dt;
        float s = MathF.Sin(crawl);
        var forward = actor.forward;
        // Positive where the ground climbs ahead, because its normal then leans back against
        // forward. A climb of 20 degrees lowers the pitch from 84 to 64, which keeps the body
        // along the ground.
        float b = Math.Clamp(MathF.Atan2(-Vector3.Dot(slope, forward), slope.Y) * Quat.Rad2Deg, -30f, 30f);
        var lying = Quat.Euler(0f, 5f * a * s, 0f) * Quat.Euler(84f - b, 0f, 0f);
        var v = Vector3.Transform(new Vector3(0f, rig.stand, 0f), lying);
        float u = Mathf.Clamp01(flat);

        var root = rig.root;
        // Read before the root is shifted below, because the feet are measured from the earlier
        // root height.
        float rootHeight = root.localPosition.Y;
        float w = rig.chibi ? 0.2f : 0.17f;
        root.localRotation = Quat.Slerp(root.localRotation, lying, flat);
        // v is where the lying rotation carries the pelvis; taking it away leaves the pelvis at
        // height w and 0.3 behind the earlier root position. That holds only with unit scale and
        // the pelvis at rig.stand, which the next lines blend in. The shift is additive, so it
        // must follow Toddle, which overwrites the root.
        root.localPosition += u * new Vector3(-v.X, w - v.Y, -0.3f - v.Z);
        root.localScale = Vector3.Lerp(root.localScale, Vector3.One, u);
        rig.pelvis.localPosition = Vector3.Lerp(rig.pelvis.localPosition, new Vector3(0f, rig.stand, 0f), u);
        rig.pelvis.localRotation = Quat.Slerp(rig.pelvis.localRotation, Quat.Euler(0f, 9f * a * s, 0f), flat);

        float reach = rig.upperLeg + rig.lowerLeg;
        var turn = actor.rotation;
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // Only the positive half of the sine counts, half a cycle apart per leg: at crawl =
            // π/2 the left leg is drawn up and out while the right stays stretched.
            float k = a * MathF.Max(0f, MathF.Sin(MathF.PI * i + crawl));
            float x = side * (0.17f + 0.11f * k);
            float z = -0.3f - reach * (0.97f - 0.4f * k);
            float y = rootHeight + 0.7f * rig.ankle + Rise(actor.TransformDirection(new Vector3(x, 0f, z)));
            lieFoot[i] = actor.TransformPoint(new Vector3(x, y, z));
            liePole[i] = side * actor.right + 0.25f * actor.up;
            lieBoot[i] = turn * Quat.Euler(78f, 28f * side, 0f);
        }
    }

    /// <summary>Arms of a prone fighter: weapon held low before the body, hands on the ground, blended in by <paramref name="flat"/>.</summary>
    public void LieArms(Vector3 local, float flat)
    {
        float s = MathF.Sin(crawl);
        float a = MathF.Min(1f, MathF.Sqrt(local.X * local.X + local.Z * local.Z) / 0.3f);
        float drop = Math.Clamp(floorDrop, -0.3f, 0.05f);
        float aimPitch = Math.Clamp(AimPitch(), -26f, 16f);
        float u = Mathf.Clamp01(flat);
        var turn = actor.rotation;

        rig.chest.localRotation = Quat.Slerp(rig.chest.localRotation, Quat.Euler(-3f * impulse - 8f, -7f * a * s, 0f), flat);
        rig.head.rotation = Quat.Slerp(rig.head.rotation, turn * Quat.Euler(0.5f * headPitch + 4f, headYaw, 0f), flat);

        var aim = turn * Quat.Euler(aimPitch, 0f, 0f);
        var rightOffset = new Vector3(0.47f, drop + 0.16f, 0.4f + 0.05f * a * s);
        var leftOffset = new Vector3(-0.45f, drop + 0.11f, 0.36f - 0.1f * a * s);
        var rightPoint = actor.TransformPoint(rightOffset) + Vector3.UnitY * Rise(actor.TransformDirection(rightOffset with { Y = 0f }));
        var leftPoint = actor.TransformPoint(leftOffset) + Vector3.UnitY * Rise(actor.TransformDirection(leftOffset with { Y = 0f }));

        var leftGlove = rig.gloves[0];
        var rightGlove = rig.gloves[1];
        var leftRotation = Quat.Slerp(leftGlove.rotation, turn, flat);
        Quaternion rightRotation;
        Vector3 rightTarget;
        if (melee)
        {
            // This vector has unit length, so the projection below makes forward perpendicular to
            // the blade without a division.
            var blade = Vector3.Transform(new Vector3(-0.0988f, 0.1186f, 0.988f), aim);
            var forward = -actor.up;
            forward -= blade * Vector3.Dot(forward, blade);
            rightRotation = Quat.Slerp(rightGlove.rotation, Look(forward, blade), flat);
            rightTarget = Vector3.Lerp(rightGlove.position, rightPoint, u);
        }
        else
        {
            var gun = rig.gun;
            var oldGun = gun.rotation;
            // The hand's offset in the gun's old frame; turning it by the new rotation keeps the
            // grip on the same spot of the gun.
            var rel = Vector3.Transform(rightGlove.position - gun.position, Quaternion.Inverse(oldGun));
            var newGun = Quat.Slerp(oldGun, aim, flat);
            rightTarget = Vector3.Lerp(rightGlove.position, rightPoint, u);
            gun.SetPositionAndRotation(rightTarget - Vector3.Transform(rel, newGun), newGun);
            rightRotation = newGun * Quaternion.Inverse(oldGun) * rightGlove.rotation;
        }
        var leftTarget = Vector3.Lerp(leftGlove.position, leftPoint, u);

        float reach = rig.upperArm + rig.lowerArm - 0.008f;
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var shoulderPoint = Point(rig.chest, Shoulder(side));
            var target = i == 0 ? leftTarget : rightTarget;
            var limited = shoulderPoint + Limit(target - shoulderPoint, reach);
            // When the arm cannot reach its target, the gun moves back by the same amount as the
            // hand, so the two stay together.
            if (i == 1 && !melee) rig.gun.position += limited - target;
            var pole = Slerp(Dir(rig.root, new Vector3(0.8f * side, -1f, -0.65f)), side * actor.right - 0.35f * actor.up - 0.3f * actor.forward, flat);
            Solve(rig.shoulders[i], rig.elbows[i], shoulderPoint, limited, pole, rig.upperArm, rig.lowerArm);
            rig.gloves[i].SetPositionAndRotation(limited, i == 0 ? leftRotation : rightRotation);
        }
    }

    /// <summary>The aim pitch: the local player's own in the shoulder view, else the head's.</summary>
    float AimPitch()
    {
        // The shoulder view needs a running match with a local player; neither is checked here.
        if (rig.ShoulderView) return PierMatch.I!.player!.Pitch;
        return headPitch;
    }
}
