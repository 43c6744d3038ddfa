using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerMotion
{
    /// <summary>
    /// One frame of motion: <paramref name="motion"/> is the fighter's world velocity, <paramref name="pace"/> its pace
    /// factor (1 healthy, lower when limping), <paramref name="target"/> the head it engages (none or a dead one: no
    /// target). Nothing happens when <paramref name="dt"/> is not positive.
    /// </summary>
    public void Pose(Vector3 motion, float pace, Transform? target, float dt)
    {
        if (!(dt > 0f)) return;
        elapsed += dt;
        if (flying)
        {
            HideCharge();
            AirPose(motion, dt);
            return;
        }
        if (!target.IsAlive() || !target!.sceneObject.activeInHierarchy) target = null;

        // Motion measures.
        float m = Factor(dt, 13f);
        var before = velocity;
        velocity += (motion - velocity) * m;
        var rawAcceleration = Limit((velocity - before) / dt, 15f);
        acceleration += (rawAcceleration - acceleration) * Factor(dt, 8f);
        var local = actor.InverseTransformDirection(velocity);
        var localAcceleration = actor.InverseTransformDirection(acceleration);
        speed += (MathF.Min(1f, velocity.Length() / 2.8f) - speed) * m;
        float yaw = actor.eulerAngles.Y;
        float change = Mathf.DeltaAngle(previousYaw, yaw);
        if (change <= -180f) change += 360f;
        turn = Smooth(turn, Math.Clamp(change / dt / 230f, -1f, 1f), dt, 11f);
        previousYaw = yaw;
        brace = Smooth(brace, target is not null ? 1f : 0f, dt, 8f);
        impact = Toward(impact, 0f, 3.3f * dt);
        impulse = Toward(impulse, 0f, 6.1f * dt);
        float limp = Mathf.Clamp01(2f * (1f - pace));

        // Stance blend.
        crouch = Toward(crouch, stanceGoal == 1 ? 1f : 0f, 6.5f * dt);
        prone = Toward(prone, stanceGoal == 2 ? 1f : 0f, (stanceGoal == 2 ? 2.6f : 3.2f) * dt);
        float squat = Smoothstep(crouch);
        float flat = Smoothstep(prone);

        Probe(dt);

        float swing = 0f, shift = 0f;
        if (rig.chibi) Toddle(local, dt, squat, out swing, out shift);
        else
        {
            rig.root.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            PlanStep(limp, dt);
            SwingSteps(dt, limp, ref swing, ref shift);
        }

        // Frame values.
        float breath = MathF.Sin(2.65f * elapsed);
        float legHit = hitZone is (int)Zone.Leg or (int)Zone.Foot ? impact : 0f;
        float flinch = impact * MathF.Sin(0.85f * MathF.PI * (1f - impact));
        bank = Smooth(bank, Math.Clamp(-1.1f * localAcceleration.X - 8f * turn, -15f, 15f), dt, 10f);
        cut = Toward(cut, 1f, dt / 0.52f);
        float sy = melee ? Curve(cut, 0f, 0.24f, 0.5f, 1f, 0f, 20f, -30f, 0f) : 0f;

        Torso(local, localAcceleration, limp, squat, swing, shift, breath, legHit, flinch, sy);
        if (flat > 0f) LieDown(local, dt, flat);
        Head(target, dt, breath, flinch, swing, shift);
        rig.scarf.localRotation = Quat.Euler(-35f * speed - 15f - 12f * swing, 1.3f * bank, 12f * shift);
        Carry();
        Legs(squat, flat);

        int slot = rig.HarvestSlot;
        if (recoveryId < 0 && !melee && slot != 0) HarvestPose(slot);
        else
        {
            HideCharge();
            if (recoveryId < 0) Arms();
            else RecoveryPose();
        }
        if (flat > 0f && recoveryId < 0) LieArms(local, flat);
    }

    /// <summary>The ground under the fighter, its slope, the vertical speed and the airborne weight.</summary>
    void Probe(float dt)
    {
        var at = actor.position;
        bool ground = Physics.Raycast(at + new Vector3(0f, 0.4f, 0f), -Vector3.UnitY, out var hit, 0.7f, 1, QueryTriggerInteraction.Ignore);
        floorDrop = ground ? hit.point.Y - at.Y : 0f;
        if (ground)
        {
            slope = Slerp(slope, hit.normal, 1f - MathF.Exp(-12f * dt));
        }
        rise = Smooth(rise, (at.Y - lastY) / dt, dt, 18f);
        lastY = at.Y;

        float goal = 0f, rate = 12f;
        if (ground) aloft = 0f;
        else
        {
            aloft += dt;
            if (aloft > 0.08f || rise > 2.5f)
            {
                goal = 1f;
                rate = 9f;
            }
        }
        air = Toward(air, goal, rate * dt);
        if (ground && wasUp) land = 1f;
        wasUp = air > 0.6f;
        land = Toward(land, 0f, 4.2f * dt);
    }

    /// <summary>
    /// Starts a step when both feet rest and one has drifted from its stand; while one foot swings, the other starts
    /// early only once it trails out of the leg's comfortable reach (a run's flight phase).
    /// </summary>
    void PlanStep(float limp, float dt)
    {
        // A body moved far in one go (placed by the network, or by a hand other than a reset) takes its feet along:
        // no boot flies across the ground to catch up.
        for (int k = 0; k < 2; k++)
        {
            var home = Home(k);
            if (Vector3.Distance(feet[k].plant, home) <= Snap * rig.LegScale) continue;
            var step = feet[k];
            step.plant = step.from = step.to = OnFloor(home, actor.position.Y);
            step.t = 1f;
        }
        bool left = feet[0].swinging, right = feet[1].swinging;
        if (left && right) return;
        if (left || right)
        {
            int late = left ? 1 : 0;
            if (Drift(late, limp) > Trail * rig.LegScale) Start(late, limp, dt);
            return;
        }
        int i = nextFoot;
        float e = Drift(i, limp);
        int other = 1 - i;
        if (e < 0.12f && Drift(other, limp) > e + 0.05f) i = other;
        if (Drift(i, limp) <= 0.1f) return;
        Start(i, limp, dt);
    }

    /// <summary>
    /// How far foot <paramref name="i"/> stands from the stretch between its home and its lead point: a foot that
    /// has just landed ahead of the hips has not drifted, one left behind by the body has. At rest this is the
    /// distance from home.
    /// </summary>
    float Drift(int i, float limp)
    {
        var home = Home(i);
        var along = Ahead(i, limp) - home;
        var off = feet[i].plant - home;
        float length = along.LengthSquared();
        if (length < 1e-8f) return off.Length();
        float k = Mathf.Clamp01(Vector3.Dot(off, along) / length);
        return (off - along * k).Length();
    }

    /// <summary>Farther than this from its home a foot is set down at home at once.</summary>
    const float Snap = 1.5f;

    /// <summary>How far the shin may stretch to meet a foot before the foot is drawn in.</summary>
    const float Reach = 1.2f;

    /// <summary>How far a resting foot may trail before it lifts while the other is still in the air.</summary>
    const float Trail = 0.22f;

    /// <summary>
    /// Where foot <paramref name="i"/> should stand now: its home led by .126 s of travel (at most .32 m, shorter for
    /// the injured leg). A fresh plant lands there, so the feet straddle the hips instead of trailing them.
    /// </summary>
    Vector3 Ahead(int i, float limp)
    {
        float footSide = i == 0 ? -1f : 1f;
        float lame = Mathf.Clamp01(footSide == injuredSide ? limp : 0f);
        return Home(i) + Limit(velocity * (0.5f * StepTime * (1f - 0.34f * lame)), Trail * rig.LegScale);
    }

    /// <summary>Seconds a step takes at the current speed.</summary>
    float StepTime => 0.235f - 0.09f * Mathf.Clamp01(speed);

    /// <summary>Lifts foot <paramref name="i"/> toward the point it should stand on when the step lands.</summary>
    void Start(int i, float limp, float dt)
    {
        var step = feet[i];
        step.from = step.plant;
        // The body travels on while the foot is in the air (the swing already advances in this frame): aim where
        // the lead point will be at touch-down.
        step.to = OnFloor(Ahead(i, limp) + velocity * MathF.Max(0f, StepTime - dt), actor.position.Y);
        step.t = 0f;
        nextFoot = 1 - i;
    }

    void SwingSteps(float dt, float limp, ref float swing, ref float shift)
    {
        for (int i = 0; i < 2; i++)
        {
            var step = feet[i];
            if (!step.swinging) continue;
            step.t = MathF.Min(1f, step.t + dt / StepTime);
            float lift = MathF.Sin(MathF.PI * step.t);
            float s = Smoothstep(step.t);
            step.plant = Vector3.Lerp(step.from, step.to, s) + Vector3.UnitY * (lift * (0.061f + 0.104f * speed) * (1f - 0.4f * limp));
            swing = lift;
            shift = i == 0 ? lift : -lift;
        }
    }

    void Torso(Vector3 local, Vector3 localAcceleration, float limp, float squat, float swing, float shift, float breath, float legHit, float flinch, float sy)
    {
        float k = rig.LegScale;
        float side = injuredSide;
        float hold = brace * (melee ? 0f : -12f);
        if (!rig.chibi)
        {
            rig.pelvis.SetLocalPositionAndRotation(
                new Vector3(0.041f * shift - 0.024f * limp * side,
                    rig.stand + 0.009f * breath + k * (0.049f * swing - 0.052f * brace - 0.075f * legHit - 0.24f * squat) - 0.035f * k * land, 0f),
                Quat.Euler(1.7f * local.Z + 2f + 10f * squat, 7f * shift * speed, 1.5f * local.X - 4f * shift));
            rig.chest.localRotation = Quat.Euler(
                16f * squat + 0.25f * MathF.Abs(sy) + 0.52f * localAcceleration.Z + 3f - 9f * impulse - 19f * flinch,
                sy + 16f * flinch * side + hold,
                bank + 9f * flinch * side);
            return;
        }
        float x = rig.upperLeg + rig.lowerLeg;
        float v = Math.Clamp(rise / 4.5f, -1f, 1f);
        float w = shift * (9f * run + 5f);
        rig.pelvis.SetLocalPositionAndRotation(
            new Vector3(0.03f * shift * (1f - 0.6f * run) - 0.024f * limp * side,
                rig.stand + x * (0.03f + 0.09f * run) * go * bounce * (1f - air)
                    - MathF.Min(0.8f * x, x * (0.5f * squat + 0.1f * run * go + 0.42f * squash))
                    - k * (0.075f * legHit + 0.052f * brace) + 0.009f * breath, 0f),
            Quat.Euler(12f * squat + (1f - 0.5f * squat) * Math.Clamp(1.5f * local.Z, -7f, 13f) + 2f + air * v * (v > 0f ? 9f : 7f) + 10f * squash,
                w, 1.2f * local.X - 3f * shift * (1f - 0.5f * run)));
        rig.chest.localRotation = Quat.Euler(
            8f * squash + 18f * squat + 5f * run * go + 0.25f * MathF.Abs(sy) + 0.52f * localAcceleration.Z + 3f - 9f * impulse - 19f * flinch,
            sy + hold + 16f * flinch * side - 1.6f * w,
            bank + 9f * flinch * side);
    }

    void Head(Transform? target, float dt, float breath, float flinch, float swing, float shift)
    {
        float yawGoal, pitchGoal;
        if (target is not null)
        {
            var rel = actor.InverseTransformDirection(target.position - rig.head.position);
            yawGoal = MathF.Atan2(rel.X, rel.Z) * Quat.Rad2Deg;
            pitchGoal = -MathF.Atan2(rel.Y, MathF.Sqrt(rel.X * rel.X + rel.Z * rel.Z)) * Quat.Rad2Deg;
        }
        else
        {
            yawGoal = 20f * turn;
            pitchGoal = 0f;
        }
        headYaw = Smooth(headYaw, Math.Clamp(yawGoal, -40f, 40f), dt, 14f);
        headPitch = Smooth(headPitch, Math.Clamp(pitchGoal, -25f, 25f), dt, 12f);
        float k = rig.chibi ? 1.9f : 1f;
        float extra = rig.chibi ? 5f * swing * (1f - run) - 10f * air : 0f;
        rig.head.rotation = actor.rotation * Quat.Euler(1.6f * breath + headPitch + 8f * flinch + extra, headYaw,
            k * k * 2f * shift * (1f - 0.6f * run) - 0.27f * bank);
    }

    /// <summary>The carried weapon: hanging nose-down, raised toward the head's pitch while bracing, kicked by shots.</summary>
    void Carry()
    {
        rig.gun.localPosition = rig.chibi
            ? new Vector3(0.06f, 0.27f + 0.04f * brace, 0.175f - 0.08f * impulse)
            : new Vector3(0.075f, 0.244f + 0.045f * brace, 0.238f - 0.093f * impulse);
        rig.gun.rotation = actor.rotation * Quat.Euler((headPitch - 22f) * Mathf.Clamp01(brace) + 22f - 12f * impulse, 0.78f * headYaw, 0.36f * bank - 4f);
    }

    void Legs(float squat, float flat)
    {
        var forward = actor.forward;
        var right = actor.right;
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var hipPoint = Point(rig.pelvis, new Vector3(rig.hip * side, 0f, 0f));
            var pole = forward + (0.26f + 0.55f * squat) * side * right;
            Vector3 foot;
            float toe;
            if (rig.chibi)
            {
                foot = toddle[i];
                toe = heel[i];
            }
            else
            {
                // A foot the body has outrun (a sprint's last frames in the air, a hitch in the frame rate) is drawn
                // in to the leg's reach so the boot stays on the shin.
                foot = hipPoint + Limit(feet[i].plant - hipPoint, rig.upperLeg + Reach * rig.lowerLeg);
                toe = feet[i].swinging ? 13f * speed * MathF.Sin(2f * MathF.PI * feet[i].t) : 0f;
            }
            var bootRotation = actor.rotation * Quat.Euler(toe, (rig.chibi ? 15f : 8f) * side, 0f);
            if (flat > 0f)
            {
                pole = Slerp(pole, liePole[i], flat);
                foot = Vector3.Lerp(foot, lieFoot[i], Mathf.Clamp01(flat));
                bootRotation = Quat.Slerp(bootRotation, lieBoot[i], flat);
            }
            Solve(rig.thighs[i], rig.shins[i], hipPoint, foot, pole, rig.upperLeg, rig.lowerLeg);
            rig.boots[i].SetPositionAndRotation(foot, bootRotation);
        }
    }
}
