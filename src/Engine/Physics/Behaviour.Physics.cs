namespace Tarvel.Engine;

public abstract partial class Behaviour
{
    /// <summary>After a physics step in which this object's collider (or its rigid body's) first touched another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>After every physics step in which the contact goes on (not while both sides sleep).</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>After the physics step in which the contact ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>After a physics step in which a trigger and another collider began to overlap (sent to both objects).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After every physics step in which the overlap goes on.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>After the physics step in which the overlap ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>During <see cref="CharacterController.Move"/>, once per collider the mover ran into.</summary>
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    /// <summary>A joint on this object broke under <paramref name="breakForce"/> and is being destroyed.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }
}
