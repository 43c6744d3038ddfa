using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvel.Engine;

/// <summary>
/// Puts an object under the physics simulation: its colliders and those of its descendants (up to the next rigid
/// body) move together. A kinematic body follows its transform and pushes others; a dynamic one is moved by the
/// simulation, which writes its pose back to the transform after every physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    float bodyMass = 1f, linearDrag, angularDragValue = 0.05f, maxAngular = 7f, maxDepenetration = 1e32f;
    bool gravity = true, kinematic;
    RigidbodyConstraints freeze;
    CollisionDetectionMode detection;
    Vector3 storedVelocity, storedAngular;

    // Bookkeeping of the physics world.
    internal RigidBody? body;
    internal int registryIndex = -1;
    internal readonly List<Collider> colliders = new(1);
    internal bool shapesDirty;
    internal Vector3 com;
    internal Vector3 syncedPos;
    internal Quaternion syncedRot = Quaternion.Identity;
    internal Vector3 pendingForce, pendingTorque, pendingAcceleration, pendingAngularAcceleration;
    internal Vector3 preStepVelocity;

    /// <summary>Mass in kilograms (above zero).</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            bodyMass = MathF.Max(value, 1e-7f);
            PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0f, value); PhysicsWorld.ApplyDamping(this); }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); PhysicsWorld.ApplyDamping(this); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            PhysicsWorld.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => freeze;
        set { freeze = value; PhysicsWorld.ApplyConstraints(this); }
    }

    /// <summary>Shorthand for the three rotation freezes of <see cref="constraints"/>.</summary>
    public bool freezeRotation
    {
        get => (freeze & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? freeze | RigidbodyConstraints.FreezeRotation : freeze & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Recorded only: the simulation writes each body's pose to its transform after every physics step and does not
    /// smooth it between steps.
    /// </summary>
    public RigidbodyInterpolation interpolation { get; set; }

    /// <summary>Any continuous mode turns on the solver's continuous collision detection for this body.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set { detection = value; if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>
    /// Recorded only: the solver's iteration counts are set for the whole world, not per body.
    /// </summary>
    public int solverIterations { get; set; } = 6;

    /// <summary>Recorded only, like <see cref="solverIterations"/>.</summary>
    public int solverVelocityIterations { get; set; } = 1;

    /// <summary>Angular speed limit in radians per second, applied after every physics step.</summary>
    public float maxAngularVelocity
    {
        get => maxAngular;
        set => maxAngular = MathF.Max(0f, value);
    }

    /// <summary>Recorded only: the solver corrects overlaps with one world-wide rate.</summary>
    public float maxDepenetrationVelocity
    {
        get => maxDepenetration;
        set => maxDepenetration = value;
    }

    /// <summary>Velocity in metres per second (of the body's centre of mass).</summary>
    public Vector3 velocity
    {
        get => body is not null ? (Vector3)body.Velocity : storedVelocity;
        set
        {
            storedVelocity = value;
            if (body is null || kinematic) return;
            body.Velocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? (Vector3)body.AngularVelocity : storedAngular;
        set
        {
            storedAngular = value;
            if (body is null || kinematic) return;
            body.AngularVelocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>World position of the body (its transform's position); setting moves both at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            transform.position = value;
            PhysicsWorld.Teleport(this);
        }
    }

    /// <summary>World rotation of the body (its transform's rotation); setting turns both at once.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            PhysicsWorld.Teleport(this);
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 worldCenterOfMass => body is not null ? (Vector3)body.Position : transform.TransformPoint(Vector3.Zero);

    public bool IsSleeping() => body is not null && !body.IsActive;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Adds a force or impulse through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Movable(force)) return;
        var b = body!;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse:
                {
                    JVector j = force;
                    b.ApplyImpulse(j, true);
                    break;
                }
            default:
                b.Velocity = (Vector3)b.Velocity + force;
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>Adds a force or impulse at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Movable(force)) return;
        var b = body!;
        Vector3 arm = position - (Vector3)b.Position;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                pendingTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                pendingForce += force * bodyMass;
                pendingTorque += Vector3.Cross(arm, force * bodyMass);
                break;
            default:
                {
                    JVector j = mode == ForceMode.Impulse ? force : force * bodyMass;
                    JVector p = position;
                    b.ApplyImpulse(j, p, true);
                    break;
                }
        }
    }

    /// <summary>Adds a torque, an angular impulse or (VelocityChange) a change of angular velocity, world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Movable(torque)) return;
        var b = body!;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse:
                b.AngularVelocity = (Vector3)b.AngularVelocity + PhysicsWorld.InverseInertiaTimes(b, torque);
                b.SetActivationState(true);
                break;
            default:
                b.AngularVelocity = (Vector3)b.AngularVelocity + torque;
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: full strength at the centre, falling linearly
    /// to nothing at <paramref name="explosionRadius"/> (0: no fall-off and no limit). The push comes from a point
    /// <paramref name="upwardsModifier"/> below the explosion, so positive values lift the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body is null || kinematic) return;
        Vector3 c = worldCenterOfMass;
        float dist = Vector3.Distance(c, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (dist > explosionRadius) return;
            falloff = 1f - dist / explosionRadius;
        }
        Vector3 from = explosionPosition - Vector3.UnitY * upwardsModifier;
        Vector3 d = c - from;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        AddForce(d * (explosionForce * falloff), mode);
    }

    bool Movable(Vector3 v)
    {
        if (body is null || kinematic || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return false;
        PhysicsWorld.Sync(); // mass, centre and inertia of colliders added since the last query
        return body is not null;
    }

    internal Vector3 StoredVelocity => storedVelocity;

    internal Vector3 StoredAngularVelocity => storedAngular;

    internal override void EngineEnable() => PhysicsWorld.AddRigidbody(this);

    internal override void EngineDisable() => PhysicsWorld.RemoveRigidbody(this);

    internal override void OnDestroyRequested() => PhysicsWorld.RemoveRigidbody(this);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (Rigidbody)source;
        bodyMass = s.bodyMass; linearDrag = s.linearDrag; angularDragValue = s.angularDragValue;
        maxAngular = s.maxAngular; maxDepenetration = s.maxDepenetration;
        gravity = s.gravity; kinematic = s.kinematic; freeze = s.freeze; detection = s.detection;
        interpolation = s.interpolation; solverIterations = s.solverIterations; solverVelocityIterations = s.solverVelocityIterations;
        storedVelocity = s.velocity; storedAngular = s.angularVelocity;
    }
}
