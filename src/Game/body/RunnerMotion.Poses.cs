/*
 * Poses the upper body for two activities: holding and reloading a harvest weapon, and using a
 * recovery item. ChargeState stores the reload's timing, ChargeProgress turns it into a 0 to 1
 * progress, and HarvestPose derives chest turn, weapon placement, both arms and the charge effects
 * from that number. Recover builds the item and its pulses and stamps the start time; RecoveryPose
 * then animates them from the elapsed time. Timing uses unscaled time, and both poses finish
 * through Solve, which sets the arm bones before the gloves are placed.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerMotion
{
    /// <summary>Where the right hand holds a harvest weapon model, per slot, in the model's own space.</summary>
    public static readonly Vector3[] palm =
    [
        Vector3.Zero, new(0f, 0.009f, 0.006f), new(0f, 0.008f, 0.006f), new(0f, 0.032f, -0.244f), new(0f, 0.025f, -0.069f), new(0f, 0.024f, -0.27f),
    ];

    /// <summary>Where the left hand supports a harvest weapon model, per slot, in the model's own space.</summary>
    public static readonly Vector3[] cradle =
    [
        Vector3.Zero, new(-0.059f, 0.05f, 0.143f), new(-0.06f, 0.049f, 0.168f), new(-0.052f, 0.024f, 0.008f), new(-0.045f, 0.037f, 0.166f), new(-0.045f, 0.041f, -0.014f),
    ];

    /// <summary>The palm point of a harvest weapon slot in the gun's frame; zero outside the table.</summary>
    public static Vector3 Palm(int slot) => slot >= 0 && slot < palm.Length ? palm[slot] : Vector3.Zero;

    /// <summary>
    /// Slots outside the table give zero here and in Palm, so the support offset vanishes and both
    /// hands aim for the same point.
    /// </summary>
    static Vector3 Cradle(int slot) => slot >= 0 && slot < cradle.Length ? cradle[slot] : Vector3.Zero;

    /// <summary>The server's charge triple {slot, milliseconds left, total milliseconds}; anything else clears the charge.</summary>
    public void ChargeState(int[] charge)
    {
        // Cleared before the check, so null, a wrong length or a total of zero or less leaves slot
        // 0. With {3, 500, 2000} the charge ends in 0.5 s out of 2 s, and ChargeProgress(3) starts
        // at 0.75.
        chargeSlot = 0;
        if (charge is not { Length: 3 } || charge[2] <= 0) return;
        chargeSlot = charge[0];
        chargeEnd = Time.unscaledTime + charge[1] / 1000f;
        chargeDuration = charge[2] / 1000f;
    }

    /// <summary>Reload progress of slot <paramref name="w"/> from the charge timing, 0 when no charge of that slot runs.</summary>
    float ChargeProgress(int w) =>
        w == chargeSlot && chargeDuration > 0f ? Mathf.Clamp01(1f - (chargeEnd - Time.unscaledTime) / chargeDuration) : 0f;

    /// <summary>The side-on shouldered hold of a harvest weapon, with the reload's charge drawn and seated.</summary>
    public void HarvestPose(int w)
    {
        bool own = rig.ShoulderView;
        float p = ChargeProgress(w);
        // The weapon dips during the first 24 % of the reload and comes back over the last 26 %.
        // The value is 0 at both ends, so the pose joins the normal hold without a jump.
        float lower = Smoothstep(p / 0.24f) * (1f - Smoothstep((p - 0.74f) / 0.26f));
        // A short bump for the charge going in: it starts at 0.54, peaks at 0.64 and is gone by
        // 0.76.
        float seat = Smoothstep((p - 0.54f) / 0.1f) * (1f - Smoothstep((p - 0.64f) / 0.12f));
        float raise = brace;
        float raised = Mathf.Clamp01(raise);
        float aimPitch = Math.Clamp(own ? PierMatch.I!.player!.Pitch : headPitch, -50f, 58f);

        // Saved before the chest turns by 59 degrees or more, then written back, so the gaze is
        // not swung sideways with the torso.
        var headBefore = rig.head.rotation;
        rig.chest.localRotation *= Quat.Euler(0f, 59f + 12f * brace + 17f * lower, 0f);
        rig.head.rotation = headBefore * Quat.Euler(12f * lower, 16f * lower, 0f);

        var turn = actor.rotation;
        float bob = MathF.Sin(gait) * speed;
        float carry = 4f + 3f * bob;
        // Unbraced, the pitch follows the walking bob; fully braced, it follows the aim and the 15
        // degrees of side yaw disappear. At p = 0.5, lower is 1 and seat is 0, so the reload alone
        // adds -39 pitch, 36 yaw and -39 roll.
        var weapon = turn * Quat.Euler(Mathf.LerpUnclamped(carry, aimPitch, raised) + 8f * seat - 9f * impulse - 39f * lower,
            15f + 36f * lower - 15f * raised, 12f * seat + 0.28f * bank - 5f - 39f * lower);
        var grip = rig.chest.position + Vector3.Transform(new Vector3(0.276f + 0.089f * lower,
            rig.shoulder.Y - 0.139f + 0.049f * raise + 0.014f * bob + 0.025f * seat - 0.032f * lower,
            0.158f - 0.032f * impulse - 0.049f * lower), turn);

        // The hand tables are in model space, so their difference must be scaled like the skin to
        // land on the visible weapon.
        float scale = rig.skin.IsAlive() ? rig.SkinScale : 1f;
        var support = Vector3.Transform((Cradle(w) - Palm(w)) * scale, weapon);
        var leftShoulder = Point(rig.chest, Shoulder(-1f));
        var rightShoulder = Point(rig.chest, Shoulder(1f));
        float reach = rig.upperArm + rig.lowerArm - 0.008f;
        float release = Mathf.Clamp01(Smoothstep(p / 0.2f) * (1f - Smoothstep((p - 0.78f) / 0.22f)));
        // One grip point has to suit two arms of limited length. Each round pulls it to where the
        // left hand can reach its support, then to where the right hand can reach the grip, and
        // repeating brings the two closer to agreement. The right limit comes last, so it is the
        // one that holds exactly. As release nears 1 the left limit is dropped, because that hand
        // has let go.
        for (int round = 0; round < 3; round++)
        {
            var left = Limit(grip + support - leftShoulder, reach);
            var implied = leftShoulder + left - support;
            var wanted = Vector3.Lerp(implied, grip, release);
            grip = rightShoulder + Limit(wanted - rightShoulder, reach);
        }
        rig.gun.SetPositionAndRotation(grip, weapon);
        var hand = grip + support;

        if (p > 0f && p < 1f)
        {
            var pouch = Point(rig.chest, new Vector3(-0.23f, 0.096f, 0.229f));
            var lift = Point(rig.chest, new Vector3(-0.156f, 0.458f, 0.457f));
            var well = grip + Vector3.Transform(new Vector3(-0.115f, 0.053f, 0.135f), weapon);
            // Three overlapping stages: a takes the hand from the weapon to the pouch by 0.22, k
            // carries it to the well by 0.64, and n returns it to the support between 0.69 and
            // 0.94.
            float a = Smoothstep(p / 0.22f), k = Smoothstep((p - 0.22f) / 0.42f), n = Smoothstep(4f * (p - 0.69f));
            var h = Vector3.Lerp(hand, pouch, a);
            h = Vector3.Lerp(h, lift, k);
            // Together with the line above this is a quadratic curve from pouch to well, pulled
            // toward lift without touching it. At k = 0.5 the hand is a quarter pouch, half lift
            // and a quarter well.
            h += (Vector3.Lerp(lift, well, k) - h) * k;
            h = Vector3.Lerp(h, hand, n);
            hand = leftShoulder + Limit(h - leftShoulder, reach);
            ChargeEffects(p, hand, grip + Vector3.Transform(new Vector3(0.055f, 0.132f, 0.155f), weapon), weapon);
        }
        else HideCharge();

        var chestUp = rig.chest.up;
        Solve(rig.shoulders[0], rig.elbows[0], leftShoulder, hand, Dir(rig.chest, new Vector3(-0.83f, -1f, -0.3f)), rig.upperArm, rig.lowerArm);
        // Must follow Solve, because the glove's direction is taken from the elbow position just
        // set.
        rig.gloves[0].SetPositionAndRotation(hand, Quat.Slerp(Look(hand - rig.elbows[0].position, chestUp), weapon, 0.25f));
        Solve(rig.shoulders[1], rig.elbows[1], rightShoulder, grip, Dir(rig.chest, new Vector3(0.75f, -1f, -0.6f)), rig.upperArm, rig.lowerArm);
        rig.gloves[1].SetPositionAndRotation(grip, Quat.Slerp(Look(grip - rig.elbows[1].position, chestUp), weapon, 0.58f));
    }

    /// <summary>The charge pearl travelling from the hand into the weapon, then the bloom at the socket.</summary>
    void ChargeEffects(float t, Vector3 hand, Vector3 socket, Quaternion weapon)
    {
        // Built on the first reload and kept for later ones. Spark alone is tested, since both
        // effects are created together.
        if (!spark.IsAlive())
        {
            spark = DockShape.Pivot(rig.gun, "Charge pearl", Vector3.Zero);
            DockShape.Orb(spark, "Core", "Ivory", Vector3.Zero, Vector3.One * 0.144f);
            DockShape.Orb(spark, "Aqua glow", "Blue", Vector3.Zero, Vector3.One * 0.174f);
            burst = DockShape.Pivot(rig.gun, "Charge bloom", Vector3.Zero);
            for (int k = 0; k < 6; k++)
            {
                var ray = DockShape.Box(burst, "Ray", "Ivory", 0f, 0f, 0f, 0.026f, 0.094f, 0.026f, false, new Vector3(60f * k, 0f, 0f));
                // Pushes each ray outward along its own turned axis, so the six stand 60 degrees
                // apart around local x like spokes.
                ray.localPosition = Vector3.Transform(new Vector3(0f, 0.155f, 0f), ray.localRotation);
            }
            NoShadows(spark);
            NoShadows(burst);
        }
        bool pearl = t > 0.17f && t < 0.69f;
        Show(spark!, pearl);
        if (pearl)
        {
            var start = hand + rig.chest.up * 0.112f + actor.right * 0.085f;
            spark!.SetPositionAndRotation(Vector3.Lerp(start, socket, Smoothstep((t - 0.47f) / 0.19f)), weapon * Quat.Euler(480f * t, 45f, 0f));
            // Grows from zero and shrinks back to zero exactly at the edges of the visible window,
            // so switching the object on and off does not pop.
            spark.localScale = Vector3.One * (Smoothstep((t - 0.17f) / 0.09f) * (1f - Smoothstep((t - 0.62f) / 0.07f)));
        }
        bool bloom = t > 0.61f && t < 0.83f;
        Show(burst!, bloom);
        if (bloom)
        {
            // The quarter turn lays the spokes' axis along the actor's forward line, and the
            // second rotation spins them about it.
            burst!.SetPositionAndRotation(socket - actor.forward * 0.085f, actor.rotation * Quat.Euler(0f, 90f, 0f) * Quat.Euler(180f * t, 0f, 0f));
            burst.localScale = Vector3.One * (1.5f * MathF.Sin(MathF.PI * Mathf.Clamp01((t - 0.61f) / 0.22f)));
        }
    }

    /// <summary>Hides the charge effects when they exist.</summary>
    public void HideCharge()
    {
        if (spark.IsAlive()) Show(spark!, false);
        if (burst.IsAlive()) Show(burst!, false);
    }

    static void Show(Transform t, bool on)
    {
        if (t.sceneObject.activeSelf != on) t.sceneObject.SetActive(on);
    }

    /// <summary>
    /// Reused by each NoShadows call to save an allocation, and emptied afterwards so that it keeps
    /// no renderers referenced.
    /// </summary>
    static readonly List<Renderer> shade = new();

    static void NoShadows(Transform? t)
    {
        if (t is null) return;
        t.sceneObject.GetComponentsInChildren(true, shade);
        foreach (var r in shade) r.shadowCastingMode = ShadowCastingMode.Off;
        shade.Clear();
    }

    float recoveryStart;

    /// <summary>Shows recovery item <paramref name="id"/> in the hands (0–2 medical kits, 3–5 shield cells, 6 the tonic), or none for −1.</summary>
    public void Recover(int id)
    {
        // Prop and pulses hang under effect, so destroying it removes the whole previous item. It
        // is hidden first, so it cannot show even if the removal happens later.
        if (effect.IsAlive())
        {
            effect!.sceneObject.SetActive(false);
            EngineObject.Destroy(effect.sceneObject);
        }
        effect = null;
        prop = null;
        pulses = [];
        recoveryId = id;
        if (id < 0) return;
        recoveryStart = Time.unscaledTime;
        bool medical = id < 3;
        effect = DockShape.Pivot(rig.root, medical ? "First aid" : "Recharge", Vector3.Zero);
        prop = DockShape.Pivot(effect, medical ? "Dressing" : "Power cell", Vector3.Zero);
        if (id == 6)
        {
            DockShape.Rod(prop, "Bottle", "Leaf", new Vector3(0f, -0.09f, 0f), new Vector3(0f, 0.07f, 0f), 0.07f);
            DockShape.Rod(prop, "Neck", "Ivory", new Vector3(0f, 0.07f, 0f), new Vector3(0f, 0.13f, 0f), 0.03f);
        }
        else if (!medical)
        {
            DockShape.Rod(prop, "Cell", "Blue", new Vector3(0f, -0.1f, 0f), new Vector3(0f, 0.1f, 0f), 0.08f);
            DockShape.Rod(prop, "Cap", "Iron", new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.13f, 0f), 0.05f);
        }
        else
        {
            DockShape.Rod(prop, "Wrap", "Ivory", new Vector3(0f, -0.076f, 0f), new Vector3(0f, 0.076f, 0f), 0.103f);
            for (int k = -1; k <= 1; k += 2)
            {
                DockShape.Box(prop, "Patch", "Hot", k * 0.102f, 0f, 0f, 0.018f, 0.036f, 0.1f);
                DockShape.Box(prop, "Patch", "Hot", k * 0.102f, 0f, 0f, 0.018f, 0.1f, 0.036f);
            }
        }
        // The pulse count rises with the item's rank in its group: ids 0, 3 and 6 give 2, ids 1
        // and 4 give 3, ids 2 and 5 give 4.
        int n = id % 3 + 2;
        pulses = new Transform[n];
        bool shield = id is >= 3 and <= 5;
        for (int i = 0; i < n; i++)
        {
            var pulse = DockShape.Pivot(effect, "Pulse", Vector3.Zero);
            if (!shield)
            {
                DockShape.Box(pulse, "Spark", "Leaf", 0f, 0f, 0f, 0.045f, 0.152f, 0.04f);
                DockShape.Box(pulse, "Spark", "Leaf", 0f, 0f, 0f, 0.152f, 0.045f, 0.04f);
            }
            else Ring(pulse);
            pulses[i] = pulse;
        }
        // Has to come last, because it only reaches renderers that already exist under effect.
        NoShadows(effect);
    }

    /// <summary>A wavy ring of short bars standing in for a closed line loop.</summary>
    static void Ring(Transform pulse)
    {
        const int Bars = 16;
        for (int k = 0; k < Bars; k++)
        {
            // Each bar ends at the angle where the next begins, and the last ends at a full turn,
            // which closes the loop.
            float a0 = 2f * MathF.PI * k / Bars, a1 = 2f * MathF.PI * (k + 1) / Bars;
            var p0 = new Vector3(0.61f * MathF.Cos(a0), 0.055f * MathF.Sin(2f * a0), 0.61f * MathF.Sin(a0));
            var p1 = new Vector3(0.61f * MathF.Cos(a1), 0.055f * MathF.Sin(2f * a1), 0.61f * MathF.Sin(a1));
            DockShape.Rod(pulse, "Ring", "Blue", p0, p1, 0.012f);
        }
    }

    /// <summary>The hands hold the recovery item before the chest; pulses rise from it.</summary>
    public void RecoveryPose()
    {
        int id = recoveryId;
        // The time left comes from the patient while one is alive, otherwise from the rig's owner.
        // With neither, left is 0 and so is d.
        var fighter = patient.IsAlive() ? patient! : rig.owner;
        float left = fighter.IsAlive() ? fighter.RecoveryLeft : 0f;
        float el = MathF.Max(0f, Time.unscaledTime - recoveryStart);
        float s = MathF.Sin(6.28f * el), c = MathF.Cos(6.28f * el);
        // Eases in over the first 0.36 s and out over the last 0.36 s, because the smaller of
        // elapsed and remaining time drives it. At 0.18 s from either end it is about 0.5.
        float d = Smoothstep(2.8f * MathF.Min(el, left));
        bool medical = id < 3;
        float y = d * (medical ? 83f : 62f);
        rig.chest.localRotation *= Quat.Euler(7f + 2f * s, y, medical ? -5f : 0f);
        rig.head.rotation = actor.rotation * Quat.Euler(18f + 4f * s, y - 9f, 0f);
        var item = Point(rig.chest, new Vector3(0f, (medical ? 0f : 0.065f * s) + rig.shoulder.Y - 0.07f, 0.39f * rig.ArmScale));
        if (id == 6) item += rig.chest.up * (0.135f * d);

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // For medical items the left hand circles in the chest's y-z plane as if winding the
            // wrap, while the right stays still; other items are held between both hands.
            var offset = medical ? (i == 0 ? new Vector3(0.04f, 0.095f * s, 0.095f * c) : new Vector3(0.035f, 0f, 0.035f)) : new Vector3(0.108f * side, 0f, 0f);
            var goal = item + Dir(rig.chest, offset);
            Solve(rig.shoulders[i], rig.elbows[i], Point(rig.chest, Shoulder(side)), goal, Dir(rig.root, new Vector3(side, -1f, -0.35f)), rig.upperArm, rig.lowerArm);
            rig.gloves[i].SetPositionAndRotation(goal, rig.chest.rotation);
        }
        // Placed after the arm loop, because the dressing sits between the right glove and elbow
        // solved there.
        if (prop.IsAlive())
        {
            if (medical) prop!.SetPositionAndRotation(Vector3.Lerp(rig.gloves[1].position, rig.elbows[1].position, 0.49f), rig.elbows[1].rotation);
            else
            {
                var turn = rig.chest.rotation;
                if (id == 6) turn *= Quat.Euler(-62f * d, 0f, 0f);
                prop!.SetPositionAndRotation(item, turn);
            }
            prop.localScale = Vector3.One * (medical ? 0.92f : 0.63f + 0.04f * s);
        }
        int n = pulses.Length;
        bool shield = id is >= 3 and <= 5;
        for (int i = 0; i < n; i++)
        {
            var pulse = pulses[i];
            if (!pulse.IsAlive()) continue;
            // Pulses share one cycle of about 1.5 s, evenly staggered: with two of them, one is
            // halfway up while the other starts.
            float phase = 0.66f * el + (float)i / n;
            phase = Mathf.Clamp01(phase - MathF.Floor(phase));
            if (!shield)
            {
                float angle = 2.1f * el + 2.4f * i;
                pulse.SetLocalPositionAndRotation(new Vector3(0.54f * MathF.Cos(angle), 0.46f + 1.32f * phase, 0.54f * MathF.Sin(angle)), Quat.Euler(0f, 0f, 12f * s));
                // The size is zero at both ends of the climb, which hides the jump back to the
                // bottom.
                pulse.localScale = Vector3.One * MathF.Sin(MathF.PI * phase);
            }
            else
            {
                pulse.SetLocalPositionAndRotation(Vector3.UnitY * (0.1f + 1.55f * phase), Quat.Euler(0f, 135f * el, 0f));
                pulse.localScale = Vector3.One * (0.61f + 0.45f * MathF.Sin(MathF.PI * phase));
            }
        }
    }
}
