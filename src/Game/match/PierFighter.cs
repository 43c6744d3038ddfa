using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// One fighter of a match: the local player, an offline computer-controlled fighter or a remote fighter. Owns its
/// body, motion, voice, wardrobe gear and, once first downed, its ragdoll.
/// </summary>
public sealed partial class PierFighter : Behaviour
{
    public const float ShieldSeconds = 3f;
    public const int Standing = 0;
    public const int Crouched = 1;
    public const int Prone = 2;

    public string callsign = "";
    public bool human;
    public bool bot;
    public int crewIndex { get; private set; }
    public int health = 100;
    public int kills;
    public int deaths;
    public float pace = 1f;
    public float protectedUntil;
    public float respawnAt;
    public float moveSpeed;
    public float lastShotAt = -10f;
    public int team = -1;
    public int armour;
    public bool helmet;
    public readonly int[] grenades = new int[3];
    public float blindUntil;
    public SceneObject? spawnField;
    public int Recovery { get; private set; } = -1;
    public float recoveryEnd;
    public Transform visual = null!;
    public Transform head = null!;
    public NavMeshAgent? agent;
    public CharacterController? motor;
    public RunnerRig rig = null!;
    public RunnerMotion motion = null!;
    public RunnerRagdoll? ragdoll;
    public int stance { get; private set; }
    public int slot { get; private set; } = -1;
    public bool melee { get; private set; }
    public bool dressed;
    public string air { get; private set; } = "";
    public float targetPace = 1f;
    public float recoverAt;
    public float nextThink, nextShoot, nextRoam;
    public PierFighter? enemy;
    public Vector3 previous;
    public RunnerVoice voice = null!;
    public RunnerWear gear { get; private set; } = null!;
    public string Ride { get; private set; } = "";
    public float dockStarted = -10f;
    public float stepDistance;
    public bool atLip;

    public bool Alive => health > 0;

    /// <summary>Another fighter that is not on this fighter's side (everyone is a foe without teams).</summary>
    public bool Foe(PierFighter? other) => other is not null && other != this && (team < 0 || other.team != team);

    public float ShieldRemaining => Alive ? MathF.Max(0f, protectedUntil - Time.time) : 0f;

    public bool Recovering => Recovery >= 0;

    public float RecoveryLeft => Recovering ? MathF.Max(0f, recoveryEnd - Time.unscaledTime) : 0f;

    /// <summary>Eye height in metres for a stance.</summary>
    public static float EyeAt(int stance) => stance switch { 2 => 0.42f, 1 => 1.12f, _ => 1.65f };

    /// <summary>Body height in metres for a stance.</summary>
    public static float HeightAt(int stance) => stance switch { 2 => 0.7f, 1 => 1.25f, _ => 1.83f };

    /// <summary>Stances are decided here offline; online the room client says whether the server judges them.</summary>
    public static bool StanceJudged
    {
        get
        {
            var m = PierMatch.I;
            return m is null || !m.Online || m.net!.StanceJudged;
        }
    }

    public Vector3 Eye => !human && head is not null
        ? head.position
        : transform.position + Vector3.UnitY * (StanceJudged ? EyeAt(stance) : 1.65f);

    /// <summary>The chest's middle in world space.</summary>
    public Vector3 Center => rig.chest.TransformPoint(new Vector3(0f, 0.25f, 0f));

    public Vector3 NetworkMuzzle => rig.muzzle.position;

    /// <summary>The weapon the fighter shows.</summary>
    public DockLoadout Carried
    {
        get
        {
            var m = PierMatch.I;
            if (human && m is not null && m.player.IsAlive()) return m.player!.Weapon;
            if (melee) return DockLoadout.Bolo;
            if (m is not null && m.royale.IsAlive() && slot >= 0 && slot < DockLoadout.All.Length) return DockLoadout.All[slot];
            if (m is not null && m.Online) return DockLoadout.All[4];
            if (m is not null && m.Rounds) return DockLoadout.All[RoundIssue(m.round)];
            return DockLoadout.All[kills switch { <= 1 => 0, <= 4 => 1, <= 8 => 4, _ => 3 }];
        }
    }

    /// <summary>The weapon a computer-controlled fighter carries in a round.</summary>
    public int RoundIssue(int round) => round switch
    {
        <= 1 => 0,
        <= 3 => 1,
        <= 5 => 4,
        _ => crewIndex % 3 == 0 ? 3 : 4,
    };

    /// <summary>Whether the fighter can rise to the stance <paramref name="taller"/>.</summary>
    public bool RoomFor(int taller)
    {
        if (motor is null) return true;
        float h = HeightAt(taller);
        if (h <= motor.height + 0.001f) return true;
        float r = motor.radius - 0.02f;
        var p = transform.position;
        return !Physics.CheckCapsule(p + Vector3.UnitY * (motor.radius + 0.06f), p + Vector3.UnitY * (h - motor.radius), r, 1, QueryTriggerInteraction.Ignore);
    }

    public void SetStance(int value)
    {
        int s = !Alive || air.Length > 0 || value < 0 ? 0 : Math.Min(value, 2);
        if (s != stance)
        {
            stance = s;
            motion.Stance(s);
        }
        FitMotor();
    }

    public void FitMotor()
    {
        if (motor is null) return;
        float h = StanceJudged ? HeightAt(stance) : 1.83f;
        if (MathF.Abs(motor.height - h) < 0.001f) return;
        motor.height = h;
        motor.center = new Vector3(0f, h * 0.5f + 0.007f, 0f);
    }

    /// <summary>Shows the vest with armour and the helmet with armour and a helmet.</summary>
    public void Wear() => rig.Wear(armour > 0, armour > 0 && helmet);

    /// <summary>Which weapon the body holds, and whether the blade.</summary>
    public void Carry(int held, bool blade)
    {
        if (held != slot || !dressed)
        {
            dressed = true;
            rig.Skin(held);
        }
        slot = held;
        if (blade != melee)
        {
            melee = blade;
            rig.Arm(blade);
            motion.Arm(blade);
        }
    }

    protected override void OnDestroy() => motion?.Dispose();
}
