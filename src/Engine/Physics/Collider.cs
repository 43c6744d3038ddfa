using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tarvel.Engine;

/// <summary>
/// A collision volume. Without a rigid body in its object or above it, it is static world geometry that may still
/// be moved through its transform; with one it moves with that body. Triggers report overlaps and never block.
/// </summary>
public abstract class Collider : ToggleComponent
{
    bool trigger;
    PhysicsMaterial? material;

    // Bookkeeping of the physics world.
    internal bool registered, pending;
    internal int registryIndex = -1, triggerIndex = -1;
    internal Rigidbody? attached;
    internal RigidBody? ownBody;
    internal RigidBody? body;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal Matrix4x4 syncedMatrix;
    internal Vector3 syncedScale;
    internal Vector3 relPos;
    internal Quaternion relRot = Quaternion.Identity;
    internal int queryStamp, queryIndex;

    /// <summary>A trigger reports overlaps to trigger callbacks and never blocks bodies or movers.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            PhysicsWorld.Reshape(this);
        }
    }

    /// <summary>The surface material (friction, bounciness); shared, not copied. Null means the default surface.</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => material;
        set
        {
            material = value;
            if (value is not null) PhysicsWorld.materialsInUse = true;
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry and while it is switched off.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            PhysicsWorld.Sync();
            return registered ? attached : null;
        }
    }

    /// <summary>World-space box around the collider; an empty box at the transform while the collider is off.</summary>
    public Bounds bounds
    {
        get
        {
            PhysicsWorld.Sync();
            if (!registered || shapes.Count == 0)
                return new Bounds(IsAttached ? transform.position : Vector3.Zero, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            Vector3 mn = box.Min, mx = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                mn = Vector3.Min(mn, b.Min);
                mx = Vector3.Max(mx, b.Max);
            }
            var r = new Bounds();
            r.SetMinMax(mn, mx);
            return r;
        }
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) =>
        PhysicsWorld.RaycastCollider(this, ray, out hitInfo, maxDistance);

    /// <summary>Centre of the primitive in the collider's local space (unscaled).</summary>
    internal virtual Vector3 ShapeCenter => Vector3.Zero;

    /// <summary>Turns the solver primitive (capsules run along local y there) onto the collider's axis.</summary>
    internal virtual Quaternion ShapeAxis => Quaternion.Identity;

    /// <summary>True for colliders built from triangles rather than one primitive.</summary>
    internal virtual bool IsMesh => false;

    /// <summary>The solver primitive sized for <paramref name="scale"/> (absolute); tagged with this collider when <paramref name="tag"/>.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale, bool tag);

    /// <summary>
    /// Sizes an existing solver primitive of this collider for <paramref name="scale"/> in place; false when the
    /// shape is not this collider's plain primitive and must be rebuilt.
    /// </summary>
    internal virtual bool Resize(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>Volume for the mass distribution of a rigid body.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The collider's shape data changed: rebuild it before the next query or step.</summary>
    internal void Changed() => PhysicsWorld.Reshape(this);

    internal override void EngineEnable() => PhysicsWorld.AddCollider(this);

    internal override void EngineDisable() => PhysicsWorld.RemoveCollider(this);

    internal override void OnDestroyRequested() => PhysicsWorld.RemoveCollider(this);

    internal override void EngineDestroy() => PhysicsWorld.ForgetCollider(this);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (Collider)source;
        trigger = s.trigger;
        material = s.material;
    }

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
