/*
 * Carries a fighter through its offline life: building, per-frame update, damage, fall and
 * respawn. Setup must run first, because the other methods use the rig, motion and voice it
 * creates. Tick then drives thinking and pose, Damage lowers health and starts the ragdoll at
 * zero, and ResetLife undoes the fall. In a match without rounds Tick calls ResetLife itself once
 * respawnAt passes; with rounds it leaves a downed fighter alone. Health decides which branch
 * runs, since Alive is derived from it.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierFighter
{
    /// <summary>
    /// Scratch lists shared by all fighters: filled, walked and cleared within one call, so they
    /// keep no references to a destroyed body.
    /// </summary>
    static readonly List<BoxCollider> boxes = new();
    static readonly List<Renderer> renderers = new();

    /// <summary>Builds the fighter: body, motion, mover or agent, voice, gear and spawn bubble.</summary>
    public void Setup(string id, bool isHuman, int variant, bool dockStride)
    {
        callsign = id;
        crewIndex = variant;
        human = isHuman;
        // RoomFor tests headroom with mask 1, which is layer 0, so the fighter's own motor on
        // layer 2 does not block it from rising.
        sceneObject.layer = 2;

        rig = new RunnerRig(this, variant);
        visual = rig.root;
        head = rig.head;
        motion = new RunnerMotion(rig, transform, variant, dockStride);

        var match = PierMatch.I;
        if (human)
        {
            // The local body is not drawn in front of its own camera but still casts a shadow,
            // except in a Raroraz match.
            if (match is null || !match.Raroraz) SetShadows(ShadowCastingMode.ShadowsOnly);
            motor = sceneObject.AddComponent<CharacterController>();
            motor.height = 1.83f;
            motor.center = new Vector3(0f, 0.922f, 0f);
            motor.radius = 0.3f;
            motor.stepOffset = 0.26f;
        }
        else if (match is null || !match.Online)
        {
            // Remote fighters online get neither agent nor motor; NetworkPlace moves them, and
            // Brain would return at once.
            agent = sceneObject.AddComponent<NavMeshAgent>();
            agent.radius = 0.33f;
            agent.height = 1.84f;
            agent.angularSpeed = 0f;
            // TurnToward owns the facing, so the agent must not rotate the body as well.
            agent.updateRotation = false;
            agent.acceleration = 12f;
            agent.stoppingDistance = 0.26f;
        }

        voice = new RunnerVoice(this);
        gear = sceneObject.AddComponent<RunnerWear>();
        gear.Fit(this, rig);

        if (!human)
        {
            var bubble = Assets.Load<SceneObject>("Armory/SpawnField");
            if (bubble.IsAlive())
            {
                spawnField = SceneObject.Instantiate(bubble!, transform);
                spawnField.transform.localPosition = new Vector3(0f, 0.96f, 0f);
                spawnField.transform.localScale = new Vector3(0.83f, 1.14f, 0.83f);
            }
        }

        // Starting from the real position keeps the first Tick from measuring a jump as speed.
        previous = transform.position;
        protectedUntil = Time.time + ShieldSeconds;
        nextShoot = Time.time + 2f + Rng.value;
        Wear();
    }

    /// <summary>An offline hit; true when it counted. Armour absorbs first, and a counted hit costs at least one point.</summary>
    public bool Damage(PierFighter source, Zone zone, float side, int points, string? cause = null, Vector3? from = null)
    {
        var match = PierMatch.I;
        float now = Time.time;
        if (!Alive || now < protectedUntil || (match is not null && match.finished)) return false;

        // Legs and feet are never covered, and the head only with a helmet.
        if (armour > 0 && (zone is Zone.Body or Zone.Arm || (zone == Zone.Head && helmet)))
        {
            // A 40-point body hit absorbs 14, costs 7 armour and leaves 26 for health; to a
            // helmeted head it absorbs 20, costs 10 and leaves 20.
            float share = (zone == Zone.Head ? 0.5f : 0.35f) * points;
            int absorbed = (int)Math.Round((double)share, MidpointRounding.ToEven);
            int left = armour - Math.Max(1, absorbed / 2);
            armour = Math.Max(0, left);
            // The helmet goes with the last armour, and Wear must follow to update the body.
            if (left <= 0)
            {
                helmet = false;
                Wear();
            }
            points -= absorbed;
        }

        var origin = from ?? source.Eye;
        // Capping at the remaining health keeps it from going below zero.
        int taken = Math.Min(health, Math.Max(1, points));
        health -= taken;
        voice.React(health <= 0);
        motion.Hit((int)zone, side);

        if (zone is Zone.Leg or Zone.Foot)
        {
            // Repeated wounds add up to a floor of 0.36. Each one restarts the 4.5 s wait, after
            // which Tick raises the target by 0.13 a second, about 4.9 s from floor to full.
            targetPace = MathF.Max(0.36f, targetPace - (zone == Zone.Leg ? 0.12f : 0.24f));
            recoverAt = now + 4.5f;
        }

        if (health <= 0)
        {
            // The velocity is read before the agent or motor is disabled below, so the ragdoll
            // inherits the running speed.
            var momentum = agent is not null ? agent.velocity : motor is not null ? motor.velocity : Vector3.Zero;
            deaths++;
            respawnAt = now + 2.15f;
            SetHitVolumes(false);
            if (agent is not null && agent.isOnNavMesh)
            {
                agent.ResetPath();
                agent.isStopped = true;
            }
            // With rounds there is no timed respawn, so the agent goes off entirely until
            // ResetLife enables it again.
            if (agent is not null && match is not null && match.Rounds) agent.enabled = false;
            if (motor is not null) motor.enabled = false;
            ragdoll ??= new RunnerRagdoll(rig);
            ragdoll.Begin(momentum, Center - origin, zone, side);
            if (match is not null && match.effects.IsAlive()) match.effects!.Downed(this);
            // Downing oneself counts as a death but not as a kill.
            if (source != this) source.kills++;
            match?.Elimination(source, this, zone, cause);
        }

        if (human && match is not null)
        {
            match.hurtAt = now;
            if (match.effects.IsAlive()) match.effects!.Local("incoming");
            if (match.hud.IsAlive()) match.hud!.PlayerHit(origin, zone, taken);
        }
        return true;
    }

    /// <summary>Starts a new life at <paramref name="pos"/>; a fighter that was down, or a new match, loses armour and grenades.</summary>
    public void ResetLife(Vector3 pos, bool newMatch)
    {
        // This must come before health is restored below, or Alive would be true for everyone;
        // survivors keep their armour and grenades.
        if (!Alive || newMatch)
        {
            armour = 0;
            helmet = false;
            Array.Clear(grenades);
        }
        blindUntil = 0f;
        Wear();
        voice.Reset(newMatch);
        ragdoll?.Restore();

        // The motor is off while the position is written, since an active character controller can
        // override a direct move.
        if (motor is not null) motor.enabled = false;
        if (agent is not null)
        {
            // Enabled before the warp, because a fall in a match with rounds left it disabled.
            agent.enabled = true;
            agent.Warp(pos);
            if (agent.isOnNavMesh)
            {
                agent.isStopped = false;
                agent.ResetPath();
            }
        }
        transform.position = pos;
        if (motor is not null) motor.enabled = true;

        float now = Time.time;
        enemy = null;
        health = 100;
        pace = 1f;
        targetPace = 1f;
        // A negative start time means no dock arrival, so one still in progress is cancelled.
        dockStarted = -10f;
        stepDistance = 0f;
        nextRoam = 0f;
        nextShoot = now + 1.4f;
        // Without this the move to the start point would count as distance covered in the next
        // Tick.
        previous = pos;
        protectedUntil = now + ShieldSeconds;
        if (spawnField.IsAlive()) spawnField!.SetActive(true);

        stance = 0;
        FitMotor();
        motion.Reset();
        SetHitVolumes(true);

        var match = PierMatch.I;
        if (human && match is not null)
        {
            if (match.player.IsAlive()) match.player!.ResetWeapon();
            if (match.armory.IsAlive()) match.armory!.NewLife();
            if (match.hud.IsAlive()) match.hud!.ClearCues();
        }
    }

    /// <summary>The offline per-frame update: spawn bubble, pace, thinking, measured speed, footsteps and pose; respawn when due.</summary>
    public void Tick(float dt)
    {
        var match = PierMatch.I;
        float now = Time.time;
        if (spawnField.IsAlive())
        {
            bool show = Alive && ShieldRemaining > 0f;
            if (spawnField!.activeSelf != show) spawnField.SetActive(show);
        }

        if (Alive)
        {
            if (now > recoverAt) targetPace = Mathf.MoveTowards(targetPace, 1f, 0.13f * dt);
            pace = Mathf.MoveTowards(pace, targetPace, 1.15f * dt);
            voice.CheckIn(this);
            if (!human && (match is null || !match.Rounds || match.stage == PierMatch.Stage.Live)) Brain();

            var position = transform.position;
            // Speed comes from the distance really moved, not from the agent. The floor on dt
            // avoids dividing by zero, and the cap of 7 below keeps sudden jumps out of the pose.
            var velocity = (position - previous) / MathF.Max(dt, 0.001f);
            velocity.Y = 0f;
            float speed = velocity.Length();
            if (speed > 7f)
            {
                velocity *= 7f / speed;
                speed = 7f;
            }
            previous = position;
            moveSpeed = speed;

            if (!human)
            {
                stepDistance += moveSpeed * dt;
                if (stepDistance >= 1.06f)
                {
                    // The remainder carries over to keep the steps even: 1.10 m leaves 0.04 m
                    // toward the next one.
                    stepDistance %= 1.06f;
                    if (match is not null && match.effects.IsAlive()) match.effects!.Footstep(position, false);
                }
            }
            var target = enemy is not null && enemy.Alive ? enemy.head : null;
            motion.Pose(velocity, pace, target, dt);
        }
        else if (match is null || !match.Rounds)
        {
            if (now >= respawnAt && match is not null) ResetLife(match.Spawn(this), false);
        }
    }

    /// <summary>
    /// Switches the box colliders under the visual, inactive children included; a downed fighter
    /// has them off until ResetLife.
    /// </summary>
    void SetHitVolumes(bool on)
    {
        visual.sceneObject.GetComponentsInChildren(true, boxes);
        foreach (var b in boxes) b.enabled = on;
        boxes.Clear();
    }

    void SetShadows(ShadowCastingMode mode)
    {
        visual.sceneObject.GetComponentsInChildren(true, renderers);
        foreach (var r in renderers) r.shadowCastingMode = mode;
        renderers.Clear();
    }
}
