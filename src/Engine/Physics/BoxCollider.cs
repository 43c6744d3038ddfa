/*
 * Describes a box to the physics engine from a local centre and size. The setters store a value
 * and call Changed; CreatePrimitive builds a Jitter box from size times scale, and Resize writes
 * the same product into an existing one. The centre is not part of the shape and goes out unscaled
 * through ShapeCenter.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvel.Engine;

/// <summary>An oriented box collider.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 boxCenter;
    Vector3 boxSize = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center
    {
        get => boxCenter;
        set { boxCenter = value; Changed(); }
    }

    /// <summary>Size in the object's local space (scaled by the transform).</summary>
    public Vector3 size
    {
        get => boxSize;
        set { boxSize = value; Changed(); }
    }

    internal override Vector3 ShapeCenter => boxCenter;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool tag)
    {
        var s = new Jitter2.LinearMath.JVector(Abs(boxSize.X * scale.X), Abs(boxSize.Y * scale.Y), Abs(boxSize.Z * scale.Z));
        return tag ? new ColliderBoxShape(this, s) : new BoxShape(s);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        // Only the tagged shape can be resized; false means nothing was changed.
        if (shape is not ColliderBoxShape box) return false;
        box.Size = new Jitter2.LinearMath.JVector(Abs(boxSize.X * scale.X), Abs(boxSize.Y * scale.Y), Abs(boxSize.Z * scale.Z));
        return true;
    }

    /// <summary>
    /// A mirrored (negative) scale still gives a positive volume.
    /// </summary>
    internal override float Volume(Vector3 scale) =>
        MathF.Abs(boxSize.X * scale.X * boxSize.Y * scale.Y * boxSize.Z * scale.Z);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (BoxCollider)source;
        boxCenter = s.boxCenter;
        boxSize = s.boxSize;
    }
}
