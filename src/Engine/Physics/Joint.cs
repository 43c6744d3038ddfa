using System.Numerics;
using Jitter2.Dynamics;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Tarvel.Engine;

/// <summary>
/// Ties the rigid body on this object to <see cref="connectedBody"/> (or to a point in the world when that is null).
/// The joint is made when both bodies are in the simulation; the pose at that moment is its rest pose.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connected;
    Vector3 anchorPoint, connectedPoint, jointAxis = Vector3.UnitX;
    bool autoConnect = true, collide;
    float maxForce = float.PositiveInfinity, maxTorque = float.PositiveInfinity;

    // Bookkeeping of the physics world.
    internal bool registered, built, pairAdded;
    internal readonly List<JConstraint> constraints = new(3);
    internal Rigidbody? builtSelf, builtConnected;
    internal RigidBody? builtBody1, builtBody2;

    /// <summary>The other body; null ties this body to the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set { connected = value; Rebuild(); }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => anchorPoint;
        set { anchorPoint = value; Rebuild(); }
    }

    /// <summary>
    /// The joint point in the connected body's local space (world space without one). With
    /// <see cref="autoConfigureConnectedAnchor"/> it is worked out from <see cref="anchor"/> when the joint is made.
    /// </summary>
    public Vector3 connectedAnchor
    {
        get => connectedPoint;
        set { connectedPoint = value; Rebuild(); }
    }

    public bool autoConfigureConnectedAnchor
    {
        get => autoConnect;
        set { autoConnect = value; Rebuild(); }
    }

    /// <summary>The main axis in this object's local space (the twist axis of a character joint, the hinge axis).</summary>
    public Vector3 axis
    {
        get => jointAxis;
        set { jointAxis = value; Rebuild(); }
    }

    /// <summary>Force in newtons above which the joint breaks (infinite: never).</summary>
    public float breakForce
    {
        get => maxForce;
        set => maxForce = value;
    }

    /// <summary>Torque above which the joint breaks (infinite: never).</summary>
    public float breakTorque
    {
        get => maxTorque;
        set => maxTorque = value;
    }

    /// <summary>Whether the two connected bodies collide with each other.</summary>
    public bool enableCollision
    {
        get => collide;
        set { collide = value; Rebuild(); }
    }

    /// <summary>Makes the solver constraints between two bodies.</summary>
    internal abstract void Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Quaternion rotation);

    /// <summary>Linear impulse the constraints applied in the last sub-step.</summary>
    internal abstract float LinearImpulse();

    /// <summary>Angular impulse the constraints applied in the last sub-step.</summary>
    internal abstract float AngularImpulse();

    internal void SetConnectedAnchorSilently(Vector3 v) => connectedPoint = v;

    /// <summary>A setting changed: make the constraints anew before the next step.</summary>
    protected void Rebuild() => PhysicsWorld.RebuildJoint(this);

    internal override void EngineEnable() => PhysicsWorld.AddJoint(this);

    internal override void EngineDisable() => PhysicsWorld.RemoveJoint(this);

    internal override void OnDestroyRequested() => PhysicsWorld.RemoveJoint(this);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (Joint)source;
        connected = s.connected is not null && map.TryGetValue(s.connected, out var m) ? (Rigidbody)m : s.connected;
        anchorPoint = s.anchorPoint; connectedPoint = s.connectedPoint; jointAxis = s.jointAxis;
        autoConnect = s.autoConnect; collide = s.collide; maxForce = s.maxForce; maxTorque = s.maxTorque;
    }
}
