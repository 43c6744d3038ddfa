using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// A fighter's procedural motion. Until the gait and pose solver is built this holds the body in a plain standing
/// pose: limbs hanging straight from their joints.
/// </summary>
public sealed class RunnerMotion
{
    readonly RunnerRig rig;
    readonly Transform actor;
    public int stanceGoal;

    public RunnerMotion(RunnerRig rig, Transform actor, int variant, bool useDockStride)
    {
        this.rig = rig;
        this.actor = actor;
        Reset();
    }

    /// <summary>The palm point of a harvest weapon slot in the gun's frame.</summary>
    public static Vector3 Palm(int slot) => Vector3.Zero;

    public void Pose(Vector3 motion, float pace, Transform? target, float dt) { }

    public void Reset()
    {
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var shoulderAt = new Vector3(side * rig.shoulder.X, rig.stand + rig.shoulder.Y, rig.shoulder.Z);
            Place(rig.shoulders[i], shoulderAt);
            Place(rig.elbows[i], shoulderAt - new Vector3(0f, rig.upperArm, 0f));
            Place(rig.gloves[i], shoulderAt - new Vector3(0f, rig.upperArm + rig.lowerArm, 0f));
            Place(rig.thighs[i], new Vector3(side * rig.hip, rig.stand, 0f));
            Place(rig.shins[i], new Vector3(side * rig.hip, rig.ankle + rig.lowerLeg, 0f));
            Place(rig.boots[i], new Vector3(side * rig.hip, rig.ankle, 0f));
        }
    }

    static void Place(Transform t, Vector3 p) => t.SetLocalPositionAndRotation(p, Quaternion.Identity);

    public void Stance(int stance) => stanceGoal = stance;

    public void Hit(int zone, float side) { }

    public void Kick() { }

    public void Arm(bool blade) { }

    public void Swing() { }

    public void Fly(bool airborne) { }

    public void Seated(bool horse, float bob) { }

    public void Recover(int id) { }

    public void ChargeState(int[] charge) { }

    public void Dispose() { }
}
