using System.Numerics;

namespace Tarvel.Engine;

/// <summary>A collider that a <see cref="CharacterController"/> ran into during <see cref="CharacterController.Move"/>.</summary>
public sealed class ControllerColliderHit
{
    internal CharacterController? mover;
    internal Collider? hitCollider;

    /// <summary>The mover that hit.</summary>
    public CharacterController controller => mover!;

    /// <summary>The collider it ran into.</summary>
    public Collider collider => hitCollider!;

    public Rigidbody? rigidbody => hitCollider?.attached;

    public SceneObject sceneObject => hitCollider!.sceneObject;

    public Transform transform => hitCollider!.transform;

    /// <summary>World point of the contact.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Surface normal at the contact.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Direction the mover was going when it hit.</summary>
    public Vector3 moveDirection { get; internal set; }

    /// <summary>How far it went in that direction before the hit.</summary>
    public float moveLength { get; internal set; }
}
