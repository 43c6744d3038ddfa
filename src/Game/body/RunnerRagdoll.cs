using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// A downed fighter's fall as jointed rigid bodies on layer 10. The body's own pivots ride on the bodies while it
/// falls and are put back on the rig by <see cref="Restore"/>.
/// </summary>
public sealed class RunnerRagdoll
{
    /// <summary>One rigid body standing for a rig pivot.</summary>
    public sealed class Segment
    {
        public Transform joint = null!;
        public Rigidbody body = null!;
        public Collider collider = null!;
        public CharacterJoint? constraint;
    }

    /// <summary>A visible pivot carried by a body during a fall, with its place on the rig.</summary>
    public sealed class Binding
    {
        public Transform view = null!;
        public Transform proxy = null!;
        public Transform? parent;
        public Vector3 position;
        public Vector3 scale;
        public Quaternion rotation;
    }

    public const int Layer = 10;

    public readonly List<Segment> bones = new();
    public readonly List<Binding> bindings = new();
    public readonly Transform space;
    public readonly Segment torso;
    public readonly Segment helmet;
    public readonly Segment[] arms = new Segment[2];
    public readonly Segment[] boots = new Segment[2];
    public readonly Segment gun;

    /// <summary>Builds the whole ragdoll for <paramref name="rig"/>, resting (inactive).</summary>
    public RunnerRagdoll(RunnerRig rig)
    {
        space = DockShape.Pivot(rig.root.parent, "Downed runner physics", Vector3.Zero);
        space.sceneObject.SetActive(false);

        torso = Add(rig.pelvis, null, new Vector3(0f, 0.2f, 0.01f), new Vector3(0.47f, 0.55f, 0.36f), 4.4f, 0f, false);
        helmet = Add(rig.head, torso, new Vector3(0f, 0.025f, 0f), new Vector3(0.64f, 0.65f, 0.61f), 2.1f, 36f, true);
        for (int i = 0; i < 2; i++)
        {
            var upper = Add(rig.shoulders[i], torso, new Vector3(0f, -0.105f, 0f), new Vector3(0.19f, 0.24f, 0.19f), 0.64f, 66f, false);
            var fore = Add(rig.elbows[i], upper, new Vector3(0f, -0.141f, 0f), new Vector3(0.156f, 0.278f, 0.157f), 0.48f, 63f, false);
            Bind(rig.gloves[i], fore);
            var thigh = Add(rig.thighs[i], torso, new Vector3(0f, -0.121f, 0f), new Vector3(0.2f, 0.281f, 0.196f), 1.18f, 50f, false);
            var shin = Add(rig.shins[i], thigh, new Vector3(0f, -0.115f, 0f), new Vector3(0.153f, 0.241f, 0.158f), 0.76f, 55f, false);
            boots[i] = Add(rig.boots[i], shin, new Vector3(0f, -0.015f, 0.048f), new Vector3(0.226f, 0.151f, 0.28f), 0.57f, 22f, false);
            arms[i] = upper;
        }
        gun = Add(rig.gun, null, new Vector3(0f, 0f, 0.16f), new Vector3(0.12f, 0.124f, 0.51f), 0.55f, 0f, false);
    }

    /// <summary>True while the body is falling on the physics bodies.</summary>
    public bool Falling => space.sceneObject.activeSelf;

    /// <summary>Creates one segment for <paramref name="joint"/>, jointed to <paramref name="parent"/> with limit angle <paramref name="angle"/>.</summary>
    public Segment Add(Transform joint, Segment? parent, Vector3 center, Vector3 size, float mass, float angle, bool round)
    {
        var pivot = DockShape.Pivot(space, joint.name + " physics", Vector3.Zero);
        pivot.sceneObject.layer = Layer;
        Collider collider;
        if (round)
        {
            var sphere = pivot.sceneObject.AddComponent<SphereCollider>();
            sphere.center = center;
            sphere.radius = size.X / 2f;
            collider = sphere;
        }
        else
        {
            var box = pivot.sceneObject.AddComponent<BoxCollider>();
            box.center = center;
            box.size = size;
            collider = box;
        }
        var body = pivot.sceneObject.AddComponent<Rigidbody>();
        body.mass = mass;
        body.drag = 0.18f;
        body.angularDrag = 1.45f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        body.solverIterations = 10;
        body.solverVelocityIterations = 3;
        body.maxAngularVelocity = 9f;
        body.maxDepenetrationVelocity = 2.6f;

        var segment = new Segment { joint = joint, body = body, collider = collider };
        bones.Add(segment);
        Bind(joint, segment);

        if (parent is not null)
        {
            var link = pivot.sceneObject.AddComponent<CharacterJoint>();
            link.autoConfigureConnectedAnchor = false;
            link.connectedBody = parent.body;
            link.anchor = Vector3.Zero;
            link.axis = Vector3.UnitX;
            link.swingAxis = Vector3.UnitZ;
            link.lowTwistLimit = new SoftJointLimit(-0.58f * angle);
            link.highTwistLimit = new SoftJointLimit(0.58f * angle);
            link.swing1Limit = new SoftJointLimit(angle);
            link.swing2Limit = new SoftJointLimit(0.68f * angle);
            link.enableProjection = true;
            link.projectionDistance = 0.045f;
            link.projectionAngle = 15f;
            link.enableCollision = false;
            segment.constraint = link;
        }
        return segment;
    }

    /// <summary>Records that <paramref name="view"/> rides on <paramref name="segment"/>'s body during a fall.</summary>
    public void Bind(Transform view, Segment segment) => bindings.Add(new Binding { view = view, proxy = segment.body.transform });

    /// <summary>
    /// Starts the fall from the body's current pose with the fighter's <paramref name="momentum"/> (limited to 3 m/s),
    /// pushed along <paramref name="direction"/> (shot origin to the fighter) at the segment of <paramref name="zone"/>;
    /// <paramref name="side"/> below 0 picks the left limb.
    /// </summary>
    public void Begin(Vector3 momentum, Vector3 direction, Zone zone, float side)
    {
        if (Falling) Restore();
        foreach (var bone in bones)
            bone.body.transform.SetPositionAndRotation(bone.joint.position, bone.joint.rotation);
        foreach (var bone in bones)
            if (bone.constraint is not null && bone.constraint.connectedBody is { } parentBody)
                bone.constraint.connectedAnchor = parentBody.transform.InverseTransformPoint(bone.body.transform.position);
        foreach (var b in bindings)
        {
            b.parent = b.view.parent;
            b.position = b.view.localPosition;
            b.rotation = b.view.localRotation;
            b.scale = b.view.localScale;
        }
        space.sceneObject.SetActive(true);
        foreach (var b in bindings) b.view.SetParent(b.proxy, true);

        var controller = LocalController();
        var start = momentum.LengthSquared() > 9f ? Vector3.Normalize(momentum) * 3f : momentum;
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (controller is not null) Physics.IgnoreCollision(bone.collider, controller);
            for (int j = 0; j < i; j++) Physics.IgnoreCollision(bone.collider, bones[j].collider);
            bone.body.velocity = start;
            bone.body.angularVelocity = Vector3.Zero;
            bone.body.WakeUp();
        }

        int limb = side < 0f ? 0 : 1;
        var hit = zone switch
        {
            Zone.Leg or Zone.Foot => boots[limb],
            Zone.Arm => arms[limb],
            Zone.Head => helmet,
            _ => torso,
        };
        float length = direction.Length();
        var u = length <= 0.00001f ? Vector3.Zero : direction / length;
        var push = 2.1f * u + new Vector3(0f, 0.24f, 0f);
        hit.body.AddForce(push, ForceMode.VelocityChange);
        torso.body.AddForce(0.64f * u, ForceMode.VelocityChange);
        float k = side >= 0f ? 0.55f : -0.55f;
        hit.body.AddTorque(0.85f * (Vector3.Cross(Vector3.UnitY, push) + new Vector3(0f, 0f, k)), ForceMode.VelocityChange);
    }

    /// <summary>Puts every carried pivot back on the rig as it was before the fall; nothing happens while resting.</summary>
    public void Restore()
    {
        if (!Falling) return;
        foreach (var b in bindings)
        {
            b.view.SetParent(b.parent, false);
            b.view.localPosition = b.position;
            b.view.localRotation = b.rotation;
            b.view.localScale = b.scale;
        }
        space.sceneObject.SetActive(false);
    }

    static Collider? LocalController()
    {
        var player = PierMatch.I.IsAlive() ? PierMatch.I!.player : null;
        return player.IsAlive() && player!.fighter.IsAlive() ? player.fighter.motor : null;
    }
}
