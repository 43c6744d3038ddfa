using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>A downed fighter's fall. Until the jointed ragdoll is built the body simply lies down where it stood.</summary>
public sealed class RunnerRagdoll
{
    readonly RunnerRig rig;

    public RunnerRagdoll(RunnerRig rig) => this.rig = rig;

    public void Begin(Vector3 momentum, Vector3 direction, Zone zone, float side)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * Quat.Rad2Deg : 0f;
        var local = Quaternion.Inverse(rig.owner.transform.rotation) * Quat.Euler(90f, yaw, 0f);
        rig.root.SetLocalPositionAndRotation(new Vector3(0f, 0.18f, 0f), local);
    }

    public void Restore() => rig.root.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
}
