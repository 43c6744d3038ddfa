/*
 * Describes a capsule to the physics engine from a local centre, radius, full height and axis.
 * Scaled turns these and the object's scale into a radius and a cylinder length, which
 * CreatePrimitive, Resize and Volume share so that they agree. The shape itself runs along y, and
 * ShapeAxis supplies the turn to the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvel.Engine;

/// <summary>A capsule collider: <see cref="height"/> is end to end, along local x (0), y (1) or z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 capCenter;
    float capRadius = 0.5f, capHeight = 2f;
    int axis = 1;

    public Vector3 center
    {
        get => capCenter;
        set { capCenter = value; Changed(); }
    }

    public float radius
    {
        get => capRadius;
        set { capRadius = value; Changed(); }
    }

    /// <summary>Height including both caps.</summary>
    public float height
    {
        get => capHeight;
        set { capHeight = value; Changed(); }
    }

    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => axis;
        set { axis = Math.Clamp(value, 0, 2); Changed(); }
    }

    internal override Vector3 ShapeCenter => capCenter;

    internal override Quaternion ShapeAxis => AxisRotation(axis);

    /// <summary>
    /// Turns +y onto +x for 0 and onto +z for 2; other values leave it upright.
    /// </summary>
    internal static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Length is the cylinder between the caps, not the full height. The larger cross scale sets
    /// the radius: radius 0.5, height 2, axis 1 and scale (1, 2, 3) give radius 1.5 and length 4 -
    /// 3 = 1. A height shorter than both caps gives length 0, a sphere.
    /// </summary>
    internal static (float radius, float length) Scaled(float radius, float height, int axis, Vector3 scale)
    {
        Vector3 s = new(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = axis == 0 ? s.X : axis == 2 ? s.Z : s.Y;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = Abs(radius * across);
        float length = MathF.Max(0f, height * along - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool tag)
    {
        var (r, length) = Scaled(capRadius, capHeight, axis, scale);
        return tag ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderCapsuleShape capsule) return false;
        var (r, length) = Scaled(capRadius, capHeight, axis, scale);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(capRadius, capHeight, axis, scale);
        // Cylinder plus two half spheres: radius 0.5 and length 1 give about 1.31.
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (CapsuleCollider)source;
        capCenter = s.capCenter;
        capRadius = s.capRadius;
        capHeight = s.capHeight;
        axis = s.axis;
    }
}
