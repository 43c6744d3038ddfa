using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Particles emitted by hand (<see cref="Emit(ParticleEmitParams, int)"/>, <see cref="SetParticles(Particle[], int)"/>)
/// or, while playing, by the emission module's rate and bursts; simulated each frame in game time (gravity, drag,
/// velocity and rotation over life) and drawn by the object's <see cref="ParticleSystemRenderer"/>, added with the system.
/// At most <see cref="ParticleMainModule.maxParticles"/> live at once: emitting more replaces the oldest.
/// Nothing plays on creation unless <see cref="ParticleMainModule.playOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Component
{
    static readonly List<ParticleSystem> running = new();
    static readonly List<ParticleSystem> family = new();
    static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Step of <see cref="Simulate"/> and of prewarming, seconds.</summary>
    const float FastForwardStep = 0.02f;

    Particle[] ring = [];
    int head, count;
    readonly RandomStream random;
    bool playing, paused, emitting;
    float cycleTime, emitCarry;
    Bounds localBounds;
    bool boundsDirty = true;
    ParticleSystemRenderer? rendererCache;
    List<ParticleEmitRecord>? records;

    public ParticleSystem()
    {
        main = new ParticleMainModule(this);
        random = new RandomStream(InstanceId * 7919 + 17);
    }

    public ParticleMainModule main { get; }

    public ParticleEmissionModule emission { get; } = new();

    public ParticleShapeModule shape { get; } = new();

    public ParticleVelocityOverLifetimeModule velocityOverLifetime { get; } = new();

    public ParticleLimitVelocityOverLifetimeModule limitVelocityOverLifetime { get; } = new();

    public ParticleColorOverLifetimeModule colorOverLifetime { get; } = new();

    public ParticleSizeOverLifetimeModule sizeOverLifetime { get; } = new();

    public ParticleRotationOverLifetimeModule rotationOverLifetime { get; } = new();

    public ParticleTextureSheetAnimationModule textureSheetAnimation { get; } = new();

    public ParticleLightsModule lights { get; } = new();

    /// <summary>Particles alive now.</summary>
    public int particleCount => count;

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/>, or, without looping, until the cycle has ended and its
    /// last particle died. False while paused.
    /// </summary>
    public bool isPlaying => playing && !paused;

    public bool isPaused => paused;

    /// <summary>Playing and still in its emission cycle.</summary>
    public bool isEmitting => playing && emitting && !paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => cycleTime;
        set => cycleTime = Math.Clamp(value, 0f, main.duration);
    }

    /// <summary>The renderer that draws this system (added with it when missing).</summary>
    internal ParticleSystemRenderer Renderer =>
        rendererCache is { IsDestroyed: false } r ? r : rendererCache = GetComponent<ParticleSystemRenderer>() ?? sceneObject.AddComponent<ParticleSystemRenderer>();

    // Control ----------------------------------------------------------------------------------

    /// <summary>Starts emitting (from the start of the cycle, prewarmed when asked), or goes on after a pause.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlayOne();
        family.Clear();
    }

    /// <summary>Stops emitting; the particles already out live on, or are cleared with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.playing = ps.emitting = ps.paused = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps.ClearOne();
        }
        family.Clear();
    }

    /// <summary>Removes every particle (the system keeps playing if it was).</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.ClearOne();
        family.Clear();
    }

    /// <summary>Freezes the particles and the cycle; <see cref="Play"/> goes on.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps.playing || ps.count > 0) ps.paused = true;
        family.Clear();
    }

    /// <summary>
    /// Fast-forwards by <paramref name="t"/> seconds (from a cleared start with <paramref name="restart"/>), emitting as
    /// when playing, then leaves the system paused; <see cref="Play"/> goes on from there.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Family(withChildren))
        {
            if (restart)
            {
                ps.ClearOne();
                ps.Restart();
            }
            else if (!ps.playing) ps.Restart();
            ps.paused = false;
            ps.FastForward(t);
            ps.paused = true;
        }
        family.Clear();
    }

    void PlayOne()
    {
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing) return;
        Restart();
        if (main.loop && main.prewarm) FastForward(main.duration);
    }

    void Restart()
    {
        playing = emitting = true;
        paused = false;
        cycleTime = 0f;
        emitCarry = 0f;
    }

    void FastForward(float t)
    {
        while (t > 1e-6f)
        {
            float dt = MathF.Min(FastForwardStep, t);
            Step(dt);
            t -= dt;
        }
    }

    void ClearOne()
    {
        head = count = 0;
        boundsDirty = true;
        clearCount++;
    }

    /// <summary>This system and, when asked, every active one below it (this one first).</summary>
    List<ParticleSystem> Family(bool withChildren)
    {
        family.Clear();
        if (withChildren && IsAttached && sceneObject.activeInHierarchy) sceneObject.GetComponentsInChildren(false, family);
        if (!family.Contains(this)) family.Insert(0, this);
        return family;
    }

    // Emission ---------------------------------------------------------------------------------

    /// <summary>Emits <paramref name="count"/> particles from the system's own shape and start settings.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        for (int i = 0; i < count; i++) AddParticle(Spawn(default, false));
        Record(count, false);
    }

    /// <summary>Emits <paramref name="count"/> particles with the values set in <paramref name="emitParams"/>, the rest from the system.</summary>
    public void Emit(ParticleEmitParams emitParams, int count)
    {
        if (count <= 0) return;
        for (int i = 0; i < count; i++) AddParticle(Spawn(emitParams, true));
        Record(count, true);
    }

    Particle Spawn(in ParticleEmitParams e, bool withParams)
    {
        var m = main;
        float phase = cycleTime / m.duration;
        bool world = m.simulationSpace == ParticleSystemSimulationSpace.World;
        var p = new Particle
        {
            randomSeed = random.NextUInt(),
            startLifetime = m.startLifetime.Evaluate(phase, random.value),
            startSize = m.startSize.Evaluate(phase, random.value),
            rotation = m.startRotation.Evaluate(phase, random.value),
            startColor = m.startColor.Evaluate(phase),
        };
        float speed = m.startSpeed.Evaluate(phase, random.value);

        bool needShape = !withParams || !e.HasPosition || e.applyShapeToPosition || !e.HasVelocity;
        Vector3 local = Vector3.Zero, direction = Vector3.UnitZ;
        if (needShape && shape.enabled)
        {
            var half = shape.scale * 0.5f;
            local = shape.position + new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), random.Range(-half.Z, half.Z));
        }
        Vector3 shapePoint = local, velocity = direction * speed;
        if (world && IsAttached)
        {
            var t = transform;
            shapePoint = t.TransformPoint(local);
            velocity = Vector3.Transform(velocity, t.rotation);
        }

        if (withParams)
        {
            if (e.HasPosition) p.position = e.applyShapeToPosition ? e.position + (shapePoint - (world && IsAttached ? transform.position : Vector3.Zero)) : e.position;
            else p.position = shapePoint;
            p.velocity = e.HasVelocity ? e.velocity : velocity;
            if (e.HasSize) p.startSize = e.startSize;
            if (e.HasLifetime) p.startLifetime = e.startLifetime;
            if (e.HasRotation) p.rotation = e.rotation;
            if (e.HasColor) p.startColor = e.startColor;
        }
        else
        {
            p.position = shapePoint;
            p.velocity = velocity;
        }
        p.remainingLifetime = p.startLifetime;
        return p;
    }

    void AddParticle(in Particle p)
    {
        int max = main.maxParticles;
        if (max == 0 || !(p.startLifetime > 0f)) return;
        if (count == max)
        {
            // Full: the oldest particle makes room.
            head = head + 1 == ring.Length ? 0 : head + 1;
            count--;
        }
        else if (count == ring.Length) Grow(Math.Min(max, Math.Max(16, ring.Length * 2)));
        int at = head + count;
        if (at >= ring.Length) at -= ring.Length;
        ring[at] = p;
        count++;
        emittedTotal++;
        boundsDirty = true;
    }

    void Grow(int capacity)
    {
        var next = new Particle[capacity];
        for (int i = 0; i < count; i++) next[i] = ring[(head + i) % ring.Length];
        ring = next;
        head = 0;
    }

    /// <summary>The storage follows a new maximum; the oldest particles beyond it go.</summary>
    internal void Resize(int max)
    {
        if (count > max)
        {
            int drop = count - max;
            head = ring.Length == 0 ? 0 : (head + drop) % ring.Length;
            count = max;
        }
        if (ring.Length > max || ring.Length < Math.Min(max, count)) Grow(max);
        boundsDirty = true;
    }

    // Particle records -------------------------------------------------------------------------

    /// <summary>Copies the live particles, oldest first, into <paramref name="into"/>; the number copied.</summary>
    public int GetParticles(Particle[] into) => GetParticles(into.AsSpan());

    /// <inheritdoc cref="GetParticles(Particle[])"/>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, count);
        for (int i = 0; i < n; i++)
        {
            int at = head + i;
            if (at >= ring.Length) at -= ring.Length;
            into[i] = ring[at];
        }
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> records (at most the maximum); records without life are dropped.</summary>
    public void SetParticles(Particle[] particles, int size) => SetParticles(particles.AsSpan(0, Math.Clamp(size, 0, particles.Length)));

    /// <inheritdoc cref="SetParticles(Particle[], int)"/>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        int max = main.maxParticles;
        int n = Math.Min(particles.Length, max);
        if (ring.Length < n) ring = new Particle[Math.Min(max, Math.Max(n, ring.Length * 2))];
        head = 0;
        count = 0;
        for (int i = 0; i < n; i++)
        {
            if (!(particles[i].remainingLifetime > 0f)) continue;
            ring[count++] = particles[i];
        }
        boundsDirty = true;
    }

    // Recording --------------------------------------------------------------------------------

    /// <summary>While true, every system keeps a record of each emission (for headless tests); off by default.</summary>
    public static bool recordEmits { get; set; }

    /// <summary>The emissions recorded while <see cref="recordEmits"/> was on, oldest first.</summary>
    public IReadOnlyList<ParticleEmitRecord> emitRecords => (IReadOnlyList<ParticleEmitRecord>?)records ?? [];

    /// <summary>Particles emitted since creation or <see cref="ResetRecording"/>.</summary>
    public int emittedTotal { get; private set; }

    /// <summary>Times the particles were cleared since creation or <see cref="ResetRecording"/>.</summary>
    public int clearCount { get; private set; }

    public void ResetRecording()
    {
        records?.Clear();
        emittedTotal = 0;
        clearCount = 0;
    }

    void Record(int n, bool byHand)
    {
        if (!recordEmits) return;
        records ??= new List<ParticleEmitRecord>();
        var p = count > 0 ? ring[(head + count - 1) % ring.Length] : default;
        records.Add(new ParticleEmitRecord(Time.frameCount, n, byHand, p.position, p.velocity, p.startSize, p.startLifetime, p.rotation, p.startColor));
    }

    // Simulation -------------------------------------------------------------------------------

    /// <summary>One step of <paramref name="dt"/> seconds: the particles age and move, then a playing system emits.</summary>
    internal void Step(float dt)
    {
        if (paused || dt <= 0f) return;
        StepParticles(dt);
        if (playing && emitting) StepEmission(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void StepParticles(float dt)
    {
        if (count == 0) return;
        var m = main;
        bool world = m.simulationSpace == ParticleSystemSimulationSpace.World;
        var toSim = Quaternion.Identity;
        if (IsAttached && !world) toSim = Quaternion.Inverse(transform.rotation);
        Vector3 fall = Vector3.Transform(Gravity, toSim) * (m.gravityModifier * dt);

        var vol = velocityOverLifetime;
        bool extra = vol.enabled;
        var volTurn = Quaternion.Identity;
        if (extra && IsAttached && (vol.space == ParticleSystemSimulationSpace.World) != world)
            volTurn = world ? transform.rotation : toSim;
        float keep = limitVelocityOverLifetime.enabled ? MathF.Max(0f, 1f - limitVelocityOverLifetime.drag * dt) : 1f;
        var rol = rotationOverLifetime;
        bool spin = rol.enabled;

        int cap = ring.Length, write = 0;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        float biggest = 0f;
        for (int read = 0; read < count; read++)
        {
            int at = head + read;
            if (at >= cap) at -= cap;
            ref var p = ref ring[at];
            p.remainingLifetime -= dt;
            if (!(p.remainingLifetime > 0f)) continue;
            float t = 1f - p.remainingLifetime / p.startLifetime;
            p.velocity = (p.velocity + fall) * keep;
            var v = p.velocity;
            if (extra)
            {
                var add = new Vector3(
                    vol.x.Evaluate(t, Lerp(p.randomSeed, 1)),
                    vol.y.Evaluate(t, Lerp(p.randomSeed, 2)),
                    vol.z.Evaluate(t, Lerp(p.randomSeed, 3)));
                v += Vector3.Transform(add, volTurn);
            }
            p.position += v * dt;
            if (spin) p.rotation += (p.angularVelocity + rol.z.Evaluate(t, Lerp(p.randomSeed, 4))) * dt;
            else p.rotation += p.angularVelocity * dt;
            mn = Vector3.Min(mn, p.position);
            mx = Vector3.Max(mx, p.position);
            biggest = MathF.Max(biggest, p.startSize);
            if (write != read)
            {
                int to = head + write;
                if (to >= cap) to -= cap;
                ring[to] = p;
            }
            write++;
        }
        count = write;
        if (count > 0) SetBounds(mn, mx, biggest);
        else { localBounds = default; boundsDirty = false; }
    }

    void StepEmission(float dt)
    {
        var m = main;
        float start = cycleTime, end = cycleTime + dt;
        if (emission.enabled)
        {
            float rate = emission.rateOverTime.Evaluate(start / m.duration, random.value);
            if (rate > 0f)
            {
                emitCarry += rate * dt;
                int n = (int)emitCarry;
                emitCarry -= n;
                if (n > 0) Emit(n);
            }
            Bursts(start, MathF.Min(end, m.duration));
        }
        if (end < m.duration)
        {
            cycleTime = end;
            return;
        }
        if (m.loop)
        {
            cycleTime = end - m.duration;
            if (emission.enabled && cycleTime > 0f) Bursts(0f, cycleTime);
        }
        else
        {
            cycleTime = m.duration;
            emitting = false;
        }
    }

    /// <summary>Fires the bursts whose times fall in [from, to) of the cycle.</summary>
    void Bursts(float from, float to)
    {
        var list = emission.Bursts;
        for (int b = 0; b < list.Length; b++)
        {
            ref var burst = ref list[b];
            float every = burst.repeatInterval > 0f ? burst.repeatInterval : float.PositiveInfinity;
            int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
            for (int k = 0; k < cycles; k++)
            {
                float at = burst.time + (k == 0 ? 0f : k * every);
                if (at >= to) break;
                if (at < from) continue;
                if (burst.probability < 1f && random.value >= burst.probability) continue;
                int n = (int)MathF.Round(burst.count.Evaluate(0f, random.value), MidpointRounding.ToEven);
                Emit(n);
            }
        }
    }

    static float Lerp(uint seed, uint channel)
    {
        uint h = seed ^ (channel * 0x9E3779B9u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777215f;
    }

    // Looks ------------------------------------------------------------------------------------

    internal float CurrentSize(in Particle p)
    {
        float s = p.startSize;
        if (sizeOverLifetime.enabled) s *= sizeOverLifetime.size.Evaluate(p.NormalizedAge, Lerp(p.randomSeed, 5));
        return s;
    }

    internal Color32 CurrentColor(in Particle p)
    {
        if (!colorOverLifetime.enabled) return p.startColor;
        Color c = p.startColor;
        return c * colorOverLifetime.color.Evaluate(p.NormalizedAge);
    }

    /// <summary>Velocity of a particle in its simulation space, with velocity over lifetime added.</summary>
    internal Vector3 CurrentVelocity(in Particle p)
    {
        var vol = velocityOverLifetime;
        if (!vol.enabled) return p.velocity;
        float t = p.NormalizedAge;
        var add = new Vector3(vol.x.Evaluate(t, Lerp(p.randomSeed, 1)), vol.y.Evaluate(t, Lerp(p.randomSeed, 2)), vol.z.Evaluate(t, Lerp(p.randomSeed, 3)));
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        if (IsAttached && (vol.space == ParticleSystemSimulationSpace.World) != world)
            add = Vector3.Transform(add, world ? transform.rotation : Quaternion.Inverse(transform.rotation));
        return p.velocity + add;
    }

    /// <summary>How much the object's scale scales particle sizes and local-space placement.</summary>
    internal float SizeScale()
    {
        var s = main.scalingMode switch
        {
            ParticleSystemScalingMode.Hierarchy => transform.lossyScale,
            ParticleSystemScalingMode.Local => transform.localScale,
            _ => Vector3.One,
        };
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    /// <summary>From the simulation space to the world.</summary>
    internal Matrix4x4 SimulationToWorld()
    {
        if (main.simulationSpace == ParticleSystemSimulationSpace.World) return Matrix4x4.Identity;
        var t = transform;
        if (main.scalingMode == ParticleSystemScalingMode.Shape)
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        return t.localToWorldMatrix;
    }

    /// <summary>World bounds of the live particles and their sizes.</summary>
    internal Bounds WorldBounds()
    {
        if (boundsDirty) RecomputeBounds();
        if (count == 0) return new Bounds(IsAttached ? transform.position : Vector3.Zero, default);
        if (main.simulationSpace == ParticleSystemSimulationSpace.World) return localBounds;
        return localBounds.Transformed(SimulationToWorld());
    }

    void RecomputeBounds()
    {
        boundsDirty = false;
        if (count == 0) { localBounds = default; return; }
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        float biggest = 0f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref ring[(head + i) % ring.Length];
            mn = Vector3.Min(mn, p.position);
            mx = Vector3.Max(mx, p.position);
            biggest = MathF.Max(biggest, p.startSize);
        }
        SetBounds(mn, mx, biggest);
    }

    void SetBounds(Vector3 mn, Vector3 mx, float biggest)
    {
        // Sizes can grow over life and sparks stretch with speed: pad generously.
        float pad = biggest * (sizeOverLifetime.enabled ? 2f : 1f) * (IsAttached ? SizeScale() : 1f);
        var b = new Bounds();
        b.SetMinMax(mn - new Vector3(pad), mx + new Vector3(pad));
        localBounds = b;
        boundsDirty = false;
    }

    /// <summary>Live particles in order, for the renderer.</summary>
    internal int Count => count;

    internal ref readonly Particle At(int i)
    {
        int at = head + i;
        if (at >= ring.Length) at -= ring.Length;
        return ref ring[at];
    }

    // Lifecycle --------------------------------------------------------------------------------

    internal static void StepAll(float dt)
    {
        for (int i = 0; i < running.Count; i++) running[i].Step(dt);
    }

    internal static void ResetAll()
    {
        running.Clear();
        family.Clear();
        recordEmits = false;
    }

    internal override void EngineAwake() => _ = Renderer;

    internal override void EngineEnable()
    {
        running.Add(this);
        if (main.playOnAwake) Play(false);
    }

    internal override void EngineDisable() => running.Remove(this);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (ParticleSystem)source;
        main.CopyFrom(s.main);
        emission.CopyFrom(s.emission);
        shape.CopyFrom(s.shape);
        velocityOverLifetime.CopyFrom(s.velocityOverLifetime);
        limitVelocityOverLifetime.CopyFrom(s.limitVelocityOverLifetime);
        colorOverLifetime.CopyFrom(s.colorOverLifetime);
        sizeOverLifetime.CopyFrom(s.sizeOverLifetime);
        rotationOverLifetime.CopyFrom(s.rotationOverLifetime);
        textureSheetAnimation.CopyFrom(s.textureSheetAnimation);
        lights.CopyFrom(s.lights);
    }
}
