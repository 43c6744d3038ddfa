using System.Numerics;

namespace Tarvel.Engine;

/// <summary>What a ray, sphere or capsule cast struck.</summary>
public struct RaycastHit
{
    Collider? hitCollider;

    /// <summary>World point of the hit.</summary>
    public Vector3 point { get; set; }

    /// <summary>Surface normal at the hit, facing back toward the caster.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance travelled from the cast's origin to the hit.</summary>
    public float distance { get; set; }

    /// <summary>The collider struck; null for an empty record.</summary>
    public readonly Collider? collider => hitCollider;

    /// <summary>
    /// The transform of what was struck: the rigid body's when the collider belongs to one, else the collider's own
    /// (the collider's is <c>collider.transform</c>).
    /// </summary>
    public readonly Transform? transform => hitCollider is null ? null : (hitCollider.attached?.transform ?? hitCollider.transform);

    /// <summary>The struck collider's layer (0 for an empty record).</summary>
    public readonly int layer => hitCollider is null ? 0 : hitCollider.sceneObject.layer;

    /// <summary>The rigid body the struck collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => hitCollider?.attached;

    /// <summary>The struck collider's physics material, if any.</summary>
    public readonly PhysicsMaterial? sharedMaterial => hitCollider?.sharedMaterial;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        hitCollider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public override readonly string ToString() =>
        hitCollider is null ? "(no hit)" : $"{hitCollider.name} at {point} ({distance:0.###} m)";
}
