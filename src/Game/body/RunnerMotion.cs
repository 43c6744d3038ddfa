using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// A fighter's procedural motion: turns the fighter's velocity, pace, look target and the frame time into poses of the
/// body pivots built by <see cref="RunnerRig"/> (gait, stances, feet, arms, air, riding, lying and held items).
/// </summary>
public sealed partial class RunnerMotion
{
    public Transform? spark;
    public Transform? burst;
    public int chargeSlot;
    public float chargeEnd;
    public float chargeDuration;
    public PierFighter? patient;
    public int recoveryId = -1;
    public Transform? effect;
    public Transform? prop;
    public Transform[] pulses = [];
    public readonly Step[] feet = [new Step(), new Step()];
    public readonly RunnerRig rig;
    public readonly Transform actor;
    public readonly float offset;
    public int nextFoot;
    public float speed;
    public float turn;
    public float previousYaw;
    public float brace;
    public float impact;
    public float impulse;
    public float injuredSide = 1f;
    public float elapsed;
    public float headYaw;
    public float headPitch;
    public float bank;
    public int hitZone;
    public bool melee;
    public float cut = 1f;
    public Vector3 velocity;
    public Vector3 acceleration;
    public int stanceGoal;
    public float crouch;
    public float prone;
    public float crawl;
    public float gait;
    public float air;
    public float land;
    public float lastY;
    public float rise;
    public float aloft;
    public float floorDrop;
    public bool wasUp;
    public Vector3 slope = Vector3.UnitY;
    public float run;
    public float go;
    public float bounce;
    public float squash;
    public float duty = 0.5f;
    public readonly Vector3[] toddle = new Vector3[2];
    public readonly float[] heel = new float[2];
    public bool flying;
    public float dive;
    public float sink;
    public float fallY;
    public float flown;
    public bool opened;
    public bool high;
    public readonly Vector3[] lieFoot = new Vector3[2];
    public readonly Vector3[] liePole = new Vector3[2];
    public readonly Quaternion[] lieBoot = new Quaternion[2];

    /// <summary>One foot of the step planner: where it is, and the step it is taking.</summary>
    public sealed class Step
    {
        public Vector3 plant;
        public Vector3 from;
        public Vector3 to;
        public float t = 1f;

        /// <summary>True while the foot is in the air between two plants.</summary>
        public bool swinging => t < 1f;
    }

    /// <summary>
    /// Motion for <paramref name="rig"/> placed relative to <paramref name="actor"/>. Runner <paramref name="variant"/>
    /// sets the phase of the idle motions. The locomotion sampler is not built here, so
    /// <paramref name="useDockStride"/> only records the wish.
    /// </summary>
    public RunnerMotion(RunnerRig rig, Transform actor, int variant, bool useDockStride)
    {
        this.rig = rig;
        this.actor = actor;
        offset = variant * 1.64f;
        wantsStride = useDockStride;
        Reset();
    }

    /// <summary>The fighter asked for a locomotion sampler; none is attached to this motion.</summary>
    public readonly bool wantsStride;

    /// <summary>Puts the body back to a neutral standing pose at the fighter's place and poses it once.</summary>
    public void Reset()
    {
        bank = headYaw = headPitch = speed = turn = brace = impact = impulse = 0f;
        cut = 1f;
        elapsed = offset;
        velocity = acceleration = Vector3.Zero;
        previousYaw = actor.eulerAngles.Y;
        rig.root.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        rig.root.localScale = Vector3.One;
        squash = air = land = rise = aloft = floorDrop = 0f;
        wasUp = false;
        gait = offset;
        lastY = actor.position.Y;
        slope = Vector3.UnitY;
        stanceGoal = 0;
        crouch = prone = crawl = 0f;
        for (int i = 0; i < 2; i++)
        {
            feet[i].t = 1f;
            feet[i].plant = OnFloor(Home(i), actor.position.Y);
            feet[i].from = feet[i].to = feet[i].plant;
        }
        Pose(Vector3.Zero, 1f, null, 0.016f);
    }

    /// <summary>Stores the wanted stance: 0 standing, 1 crouching, 2 prone.</summary>
    public void Stance(int stance) => stanceGoal = stance;

    /// <summary>A hit in <paramref name="zone"/> from the side of <paramref name="side"/> (below 0: the left).</summary>
    public void Hit(int zone, float side)
    {
        hitZone = zone;
        impact = 1f;
        injuredSide = side < 0f ? -1f : 1f;
    }

    /// <summary>A shot's recoil pulse.</summary>
    public void Kick() => impulse = 1f;

    /// <summary>Holds the blade or the gun; ends a running swing.</summary>
    public void Arm(bool blade)
    {
        melee = blade;
        cut = 1f;
    }

    /// <summary>Starts a blade swing; the frame advances it.</summary>
    public void Swing() => cut = 0f;

    /// <summary>Releases what the motion holds beyond the body's own pivots.</summary>
    public void Dispose()
    {
    }

    // Shared calculations ----------------------------------------------------------------------

    /// <summary>Exponential approach of <paramref name="current"/> toward <paramref name="goal"/>, stable for any frame time.</summary>
    public static float Smooth(float current, float goal, float dt, float rate) => current + (goal - current) * Factor(dt, rate);

    /// <summary>The approach factor clamp01(1 − e^(−rate·dt)).</summary>
    public static float Factor(float dt, float rate) => Mathf.Clamp01(1f - MathF.Exp(-rate * dt));

    /// <summary>3x² − 2x³ of x limited to [0, 1].</summary>
    public static float Smoothstep(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    public static float Ease(float t, float start, float end) => start == end ? 0f : Smoothstep((t - start) / (end - start));

    public static float Curve(float t, float t0, float t1, float t2, float t3, float y0, float y1, float y2, float y3)
    {
        if (t < t1) return Mathf.LerpUnclamped(y0, y1, Ease(t, t0, t1));
        if (t < t2) return Mathf.LerpUnclamped(y1, y2, t1 == t2 ? 0f : Mathf.Clamp01((t - t1) / (t2 - t1)));
        return Mathf.LerpUnclamped(y2, y3, Ease(t, t2, t3));
    }

    public static Vector3 Path(float t, float a, float b, Vector3 rest, Vector3 wind, Vector3 strike)
    {
        if (t < a) return Vector3.Lerp(rest, wind, Ease(t, 0f, a));
        if (t < b) return Vector3.Lerp(wind, strike, a == b ? 0f : Mathf.Clamp01((t - a) / (b - a)));
        return Vector3.Lerp(strike, rest, Ease(t, b, 1f));
    }

    static float Toward(float current, float goal, float step) => Mathf.MoveTowards(current, goal, step);

    /// <summary>The neutral world position of foot <paramref name="i"/>; the left foot stands slightly ahead.</summary>
    public Vector3 Home(int i) =>
        actor.TransformPoint(new Vector3(i == 0 ? -rig.stance : rig.stance, rig.ankle, (i == 0 ? 0.055f : -0.055f) * rig.LegScale));

    /// <summary>The foot point over the ground under <paramref name="goal"/>, or at <paramref name="baseY"/> without ground.</summary>
    public Vector3 OnFloor(Vector3 goal, float baseY)
    {
        float y = baseY;
        if (Physics.Raycast(new Vector3(goal.X, baseY + 0.37f, goal.Z), -Vector3.UnitY, out var hit, 0.94f, 1, QueryTriggerInteraction.Ignore))
            y = hit.point.Y;
        return new Vector3(goal.X, y + rig.ankle, goal.Z);
    }

    /// <summary>Maps a leg point given for the reference body onto this rig.</summary>
    public Vector3 Leg(Vector3 p, float side)
    {
        float k = rig.LegScale;
        return new Vector3(rig.hip * side + (p.X - 0.15f * side) * k, rig.stand + (p.Y - 0.594f) * k, p.Z * k);
    }

    /// <summary>Maps an arm point given for the reference body onto this rig's chest space.</summary>
    public Vector3 Arm(Vector3 p, float side)
    {
        float k = rig.ArmScale;
        var s = rig.shoulder;
        return new Vector3(s.X * side + (p.X - 0.263f * side) * k, s.Y + (p.Y - 0.361f) * k, s.Z + (p.Z - 0.006f) * k);
    }

    public Vector3 Shoulder(float side) => new(rig.shoulder.X * side, rig.shoulder.Y, rig.shoulder.Z);

    /// <summary>Ground height at a horizontal offset on the smoothed slope plane.</summary>
    public float Rise(Vector3 away) =>
        Math.Clamp(-(away.X * slope.X + away.Z * slope.Z) / MathF.Max(slope.Y, 0.4f), -0.2f, 0.2f);

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up axis is <paramref name="up"/> made perpendicular.</summary>
    static Quaternion Look(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.UnitZ;
        if (up.LengthSquared() < 1e-12f) up = Vector3.UnitY;
        return Quat.LookRotation(forward, up);
    }

    static Vector3 Limit(Vector3 v, float length)
    {
        float l = v.Length();
        return l > length && l > 0f ? v * (length / l) : v;
    }

    /// <summary>Spherical interpolation of two directions (angle and length), factor limited to [0, 1].</summary>
    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var turn = Quat.Slerp(Quaternion.Identity, Quat.FromToRotation(a / la, b / lb), t);
        return Vector3.Transform(a / la, turn) * (la + (lb - la) * t);
    }

    static Vector3 Point(Transform t, Vector3 p) => t.TransformPoint(p);

    static Vector3 Dir(Transform t, Vector3 d) => t.TransformDirection(d);
}
