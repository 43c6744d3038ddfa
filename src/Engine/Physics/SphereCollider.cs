/*
 * Supplies a sphere's geometry to the physics solver from a local centre and radius. Creation,
 * in-place resizing and volume share one scaled radius, so they agree for any given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvel.Engine;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 sphereCenter;
    float sphereRadius = 0.5f;

    public Vector3 center
    {
        get => sphereCenter;
        set { sphereCenter = value; Changed(); }
    }

    public float radius
    {
        get => sphereRadius;
        set { sphereRadius = value; Changed(); }
    }

    internal override Vector3 ShapeCenter => sphereCenter;

    /// <summary>
    /// The scale's signs are dropped before its largest axis is picked: radius 0.5 with scale (1,
    /// -3, 2) passes 1.5 to Abs.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) =>
        Abs(sphereRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool tag)
    {
        float r = ScaledRadius(scale);
        // Only the tagged shape receives this collider, and Resize accepts only that type.
        return tag ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        // False means the shape was left untouched.
        if (shape is not ColliderSphereShape sphere) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (SphereCollider)source;
        // Writing the fields directly bypasses the setters, so their Changed call does not run
        // here.
        sphereCenter = s.sphereCenter;
        sphereRadius = s.sphereRadius;
    }
}
