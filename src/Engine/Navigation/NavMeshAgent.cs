using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Walks its object over the navigation mesh: set a destination and the agent finds a path and steers along it,
/// accelerating toward its speed, braking for the end and stopping at the stopping distance. Agents move in the
/// frame after <c>Update</c> and before <c>LateUpdate</c>; they do not avoid each other.
/// </summary>
public sealed class NavMeshAgent : ToggleComponent
{
    static readonly List<NavMeshAgent> active = new();

    NavMesh.Instance? inst;
    int node = -1;
    Vector3 local;
    Vector3 vel, desired;
    readonly NavMeshPath path = new();
    int corner;
    bool havePath, pending, repath, stopped, moveTransform = true;
    Vector3 dest;
    bool destSet;
    float remaining = float.PositiveInfinity;
    NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    Vector3 lastSeen;
    bool seenValid, warned;
    float repathAt;

    /// <summary>Radius of the agent in metres (placement on the mesh).</summary>
    public float radius { get; set; } = 0.5f;

    /// <summary>Height of the agent in metres (placement on the mesh).</summary>
    public float height { get; set; } = 2f;

    /// <summary>Top speed along the path, metres per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>Largest change of velocity per second, metres per second squared.</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>Turn rate toward the direction of travel in degrees per second, when <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along the path) before the end.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Slow down before the end so as to stop there instead of halting at full speed.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>Whether the agent turns its transform toward its direction of travel.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>
    /// Whether the agent moves its transform. Off, it simulates <see cref="nextPosition"/> alone; switched back on,
    /// the transform jumps to it.
    /// </summary>
    public bool updatePosition
    {
        get => moveTransform;
        set
        {
            if (moveTransform == value) return;
            moveTransform = value;
            if (value && OnMesh) WriteTransform();
        }
    }

    /// <summary>While true the agent brakes to a halt and does not follow its path; false resumes.</summary>
    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    /// <summary>The point last asked for (the agent's position before any). Setting it asks for a path like
    /// <see cref="SetDestination"/>, without the warning when the agent is off the mesh.</summary>
    [RunTimeState]
    public Vector3 destination
    {
        get => destSet ? dest : nextPosition;
        set
        {
            if (OnMesh) SetDestination(value);
        }
    }

    /// <summary>True from <see cref="SetDestination"/> until the path is computed (within the same frame's agent step).</summary>
    public bool pathPending => pending;

    /// <summary>True while the agent holds a path; it drops it on reaching the end point itself.</summary>
    public bool hasPath => havePath;

    /// <summary>Whether the last computed path reaches its target; invalid when no path was computed or it was reset.</summary>
    public NavMeshPathStatus pathStatus => status;

    /// <summary>
    /// Distance left along the path to its end: +infinity while there is no path, kept at its last value while a new
    /// path is pending and after the end is reached.
    /// </summary>
    public float remainingDistance => remaining;

    /// <summary>The velocity the agent steers toward this frame.</summary>
    public Vector3 desiredVelocity => OnMesh ? desired : Vector3.Zero;

    /// <summary>The agent's velocity over its last step (horizontal); setting it changes the velocity it continues from.</summary>
    [RunTimeState]
    public Vector3 velocity
    {
        get => OnMesh ? vel : Vector3.Zero;
        set { if (OnMesh && NavMesh.IsFinite(value)) vel = value; }
    }

    /// <summary>Where the agent is on the mesh; setting it moves the agent over the mesh toward the point.</summary>
    [RunTimeState]
    public Vector3 nextPosition
    {
        get => OnMesh ? inst!.Grid.ToWorld(local) : IsAttached ? transform.position : Vector3.Zero;
        set
        {
            if (!OnMesh || !NavMesh.IsFinite(value)) return;
            var g = inst!.Grid;
            Vector3 t = g.ToLocal(value);
            Vector2 xz = new(local.X, local.Z);
            g.Move(ref node, ref xz, new Vector2(t.X, t.Z), NavMesh.AllAreas);
            local = new Vector3(xz.X, g.SurfaceY(node, xz.X, xz.Y), xz.Y);
            if (moveTransform) WriteTransform();
        }
    }

    /// <summary>True while the agent is enabled and stands on an added navigation mesh.</summary>
    public bool isOnNavMesh => OnMesh;

    bool OnMesh => inst is { added: true } && node >= 0 && live && !destroyPending;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not on a mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!OnMesh)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"NavMeshAgent on '{name}': a destination needs an active agent placed on a navigation mesh");
            }
            return false;
        }
        if (!NavMesh.IsFinite(target)) return false;
        dest = target;
        destSet = true;
        pending = true;
        return true;
    }

    /// <summary>Drops the path and any pending request; the remaining distance becomes +infinity.</summary>
    public void ResetPath()
    {
        pending = false;
        repath = false;
        havePath = false;
        path.ClearCorners();
        corner = 0;
        remaining = float.PositiveInfinity;
        status = NavMeshPathStatus.PathInvalid;
        desired = Vector3.Zero;
    }

    /// <summary>Puts the agent on the mesh at the point nearest to <paramref name="newPosition"/>; drops its path and velocity.</summary>
    public bool Warp(Vector3 newPosition)
    {
        ResetPath();
        vel = Vector3.Zero;
        if (!live || destroyPending) return false;
        if (!Place(newPosition))
        {
            Leave();
            seenValid = true;
            lastSeen = IsAttached ? transform.position : newPosition;
            return false;
        }
        if (moveTransform) WriteTransform();
        return true;
    }

    internal override void EngineEnable()
    {
        active.Add(this);
        Vector3 p = transform.position;
        if (!Place(p) && NavMesh.Instances.Count > 0)
            Log.Warning($"NavMeshAgent on '{name}' is not close enough to a navigation mesh");
        seenValid = true;
        lastSeen = OnMesh ? (moveTransform ? WriteTransform() : p) : p;
    }

    internal override void EngineDisable()
    {
        active.Remove(this);
        ResetPath();
        Leave();
    }

    internal override void OnDestroyRequested() => active.Remove(this);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (NavMeshAgent)source;
        radius = s.radius; height = s.height; speed = s.speed; acceleration = s.acceleration; angularSpeed = s.angularSpeed;
        stoppingDistance = s.stoppingDistance; autoBraking = s.autoBraking; updateRotation = s.updateRotation;
        moveTransform = s.moveTransform; stopped = s.stopped;
    }

    bool Place(Vector3 world)
    {
        if (!NavMesh.Locate(world, radius, height, NavMesh.AllAreas, out var i, out int n, out var p))
            return false;
        inst = i; node = n; local = p;
        warned = false;
        return true;
    }

    void Leave()
    {
        inst = null;
        node = -1;
        vel = desired = Vector3.Zero;
    }

    Vector3 WriteTransform()
    {
        var t = transform;
        t.position = inst!.Grid.ToWorld(local);
        lastSeen = t.position;
        seenValid = true;
        return lastSeen;
    }

    // Frame step ------------------------------------------------------------------------------

    internal static void StepAll(float dt)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var a = active[i];
            try { a.Step(dt); }
            catch (Exception e) { Log.Exception(e, $"NavMeshAgent on '{a.name}'"); }
        }
    }

    void Step(float dt)
    {
        if (destroyPending || !live) return;
        if (moveTransform)
        {
            // Someone else moved the transform: take the agent along.
            Vector3 tp = transform.position;
            if (!seenValid || Vector3.DistanceSquared(tp, lastSeen) > 1e-8f)
            {
                lastSeen = tp;
                seenValid = true;
                if (!Place(tp)) { Leave(); return; }
                if (havePath) repath = true;
            }
        }
        if (!OnMesh) return;
        var g = inst!.Grid;
        if (pending || repath) ComputePath();
        Steer(g, dt);
        if (moveTransform) WriteTransform();
    }

    void ComputePath()
    {
        var g = inst!.Grid;
        bool wasPending = pending;
        pending = false;
        repath = false;
        if (!wasPending && !havePath) return;
        Vector3 target = g.ToLocal(dest);
        float rise = NavMesh.SnapRise(g, 0f);
        bool mapped = g.Nearest(target, NavMesh.SnapReach(g, 0f), rise, rise, float.PositiveInfinity, NavMesh.AllAreas, -1,
            out int gn, out var gp, out _);
        status = g.FindPath(node, local, mapped ? gn : -1, mapped ? gp : target, NavMesh.AllAreas, mapped, path);
        havePath = path.cornerCount >= 2;
        corner = 1;
        remaining = Remaining(g.ToWorld(local));
    }

    float Remaining(Vector3 pos)
    {
        int n = path.cornerCount;
        if (n == 0) return 0f;
        int k = Math.Min(corner, n - 1);
        float r = Vector3.Distance(pos, path[k]);
        for (int i = k + 1; i < n; i++) r += Vector3.Distance(path[i - 1], path[i]);
        return r;
    }

    void Steer(NavGrid g, float dt)
    {
        desired = Vector3.Zero;
        if (dt <= 0f) return;
        Vector3 up = g.UpWorld;
        Vector3 pos = g.ToWorld(local);
        float limit = float.PositiveInfinity;
        if (havePath)
        {
            int n = path.cornerCount;
            while (corner < n - 1)
            {
                Vector3 toC = Flat(path[corner] - pos, up);
                if (toC.LengthSquared() < 0.0025f || Vector3.Dot(toC, Flat(path[corner] - path[corner - 1], up)) <= 0f) corner++;
                else break;
            }
            remaining = Remaining(pos);
            float left = remaining - MathF.Max(0f, stoppingDistance);
            limit = autoBraking ? MathF.Max(0f, left) : remaining;
            if (!stopped && left > 1e-4f)
            {
                Vector3 to = Flat(path[corner] - pos, up);
                float len = to.Length();
                if (len > 1e-6f)
                {
                    float sp = MathF.Max(0f, speed);
                    if (autoBraking) sp = MathF.Min(sp, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * left));
                    desired = to / len * sp;
                }
            }
        }
        Vector3 v = Flat(vel, up);
        Vector3 dv = desired - v;
        float maxDv = MathF.Max(0f, acceleration) * dt;
        float dl = dv.Length();
        v = dl <= maxDv || dl < 1e-9f ? desired : v + dv / dl * maxDv;

        Vector3 step = v * dt;
        float sl = step.Length();
        if (sl > limit) step *= limit / sl;

        Vector3 before = pos;
        if (step.LengthSquared() > 1e-12f)
        {
            Vector3 ls = g.DirToLocal(step);
            Vector2 xz = new(local.X, local.Z);
            bool free = g.Move(ref node, ref xz, new Vector2(local.X + ls.X, local.Z + ls.Z), NavMesh.AllAreas);
            local = new Vector3(xz.X, g.SurfaceY(node, xz.X, xz.Y), xz.Y);
            // Pushed off its line against an edge: plan again from here, at most a few times a second.
            if (!free && havePath && Time.time >= repathAt)
            {
                repath = true;
                repathAt = Time.time + 0.25f;
            }
        }
        pos = g.ToWorld(local);
        vel = Flat(pos - before, up) / dt;

        if (havePath)
        {
            remaining = Remaining(pos);
            if (corner >= path.cornerCount - 1 && remaining <= 1e-3f)
            {
                // On the end point: the path is done and the agent stands still.
                havePath = false;
                vel = Vector3.Zero;
            }
        }

        if (updateRotation && angularSpeed > 0f)
        {
            Vector3 face = vel.LengthSquared() > 1e-6f ? vel : desired;
            if (face.LengthSquared() > 1e-6f)
            {
                var t = transform;
                t.rotation = Quat.RotateTowards(t.rotation, Quat.LookRotation(face, up), angularSpeed * dt);
            }
        }
    }

    static Vector3 Flat(Vector3 v, Vector3 up) => v - up * Vector3.Dot(v, up);

    // Navigation data coming and going --------------------------------------------------------

    internal static void OnDataAdded()
    {
        foreach (var a in active)
            if (!a.OnMesh && a.live && !a.destroyPending && a.Place(a.transform.position) && a.moveTransform)
                a.WriteTransform();
    }

    internal static void OnDataRemoved(NavMesh.Instance removed)
    {
        foreach (var a in active)
        {
            if (a.inst != removed) continue;
            a.ResetPath();
            a.Leave();
            if (a.Place(a.transform.position) && a.moveTransform) a.WriteTransform();
        }
    }

    internal static void ResetAll() => active.Clear();
}
