using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// A contact between two colliders as seen by one of them, passed to the collision callbacks. The engine reuses
/// these records: read what you need inside the callback instead of keeping the object.
/// </summary>
public sealed class Collision
{
    internal Collider? self, other;
    internal PhysicsWorld.PairRecord? record;
    internal bool flip;
    internal Vector3 relative;

    /// <summary>The other collider.</summary>
    public Collider collider => other!;

    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody? rigidbody => other?.attached;

    /// <summary>The other rigid body's transform, or the other collider's when it has no rigid body.</summary>
    public Transform transform => rigidbody?.transform ?? other!.transform;

    /// <summary>The object of <see cref="transform"/>.</summary>
    public SceneObject sceneObject => transform.sceneObject;

    /// <summary>Velocity of the other side relative to this one when the contact was made (or in this step, while it lasts).</summary>
    public Vector3 relativeVelocity => relative;

    /// <summary>Number of contact points (none on exit).</summary>
    public int contactCount => record?.count ?? 0;

    /// <summary>Total impulse the solver applied to resolve the contact in the last step.</summary>
    public Vector3 impulse
    {
        get
        {
            if (record is null) return Vector3.Zero;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < record.count; i++) sum += record.normals[i] * record.impulses[i];
            return flip ? -sum : sum;
        }
    }

    /// <summary>Contact point <paramref name="index"/>, 0 up to <see cref="contactCount"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if (record is null || (uint)index >= (uint)record.count) throw new ArgumentOutOfRangeException(nameof(index));
        Vector3 n = flip ? -record.normals[index] : record.normals[index];
        return new ContactPoint(record.points[index], n, self!, other!, record.separations[index], record.impulses[index]);
    }

    /// <summary>Copies the contact points into a caller's buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] contacts)
    {
        if (contacts is null) return 0;
        int n = Math.Min(contactCount, contacts.Length);
        for (int i = 0; i < n; i++) contacts[i] = GetContact(i);
        return n;
    }
}
