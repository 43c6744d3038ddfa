/*
 * Looks up humanoid bones, publishes and applies root motion, and bends the evaluated pose toward
 * look-at and limb goals. TakeAnimatedPose records the pose; each IKPass then resets the goals to
 * it, lets state behaviours and after them components set goals and weights, and solves the look
 * before the four limbs. The pose and IK code share one bone cache, which holds until ForgetBones
 * clears it. RootMotion and IKPass borrow the same behaviours list and empty it after use.
 */
using System.Numerics;

namespace Tarvel.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Indexed by the enum's value, which relies on the bone values running from 0 without gaps.
    /// </summary>
    static readonly string[] boneNames = Enum.GetNames<HumanBodyBones>();

    readonly Transform?[] bones = new Transform?[(int)HumanBodyBones.LastBone];
    /// <summary>
    /// Marks roles already searched for, so a missing bone costs one deep search and not one per
    /// call.
    /// </summary>
    readonly bool[] boneLooked = new bool[(int)HumanBodyBones.LastBone];
    /// <summary>
    /// Held in each bone's local space and indexed by HumanBodyBones, whereas animatedLook is
    /// indexed by position in lookBones.
    /// </summary>
    readonly Vector3[] lookAxes = new Vector3[(int)HumanBodyBones.LastBone];
    bool lookAxesTaken;

    /// <summary>
    /// The goal arrays share one index order, the one EndOf maps: 0 and 1 are the feet, 2 and 3 the
    /// hands.
    /// </summary>
    readonly Vector3[] ikPosition = new Vector3[4];
    readonly Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    readonly float[] ikPositionWeight = new float[4];
    readonly float[] ikRotationWeight = new float[4];
    readonly Vector3[] animatedEnd = new Vector3[4];
    readonly Quaternion[] animatedEndRotation = new Quaternion[4];
    readonly Quaternion[] animatedLook = new Quaternion[6];
    /// <summary>
    /// IKPass resets the look weights but not this, so the last target given carries over into
    /// later passes.
    /// </summary>
    Vector3 lookAtPosition;
    float lookWeight, lookBody, lookHead = 1f, lookEyes, lookClamp = 0.5f;

    static readonly HumanBodyBones[] lookBody3 = [HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.UpperChest];
    static readonly HumanBodyBones[] lookBones =
        [HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.UpperChest, HumanBodyBones.Head, HumanBodyBones.LeftEye, HumanBodyBones.RightEye];

    /// <summary>The transform playing <paramref name="humanBoneId"/>: by the avatar's bone name, else by the role's own name; null when absent.</summary>
    public Transform? GetBoneTransform(HumanBodyBones humanBoneId)
    {
        int i = (int)humanBoneId;
        // The unsigned cast rejects negative ids and ids past the end in one comparison.
        if ((uint)i >= (uint)bones.Length || IsDestroyed || !IsAttached) return null;
        var t = bones[i];
        // A cached bone counts only while it is alive and still below this transform; otherwise
        // the search runs again.
        if (t is not null && !t.IsDestroyed && t.IsChildOf(transform)) return t;
        // The earlier search found nothing. A bone added since then is not seen until ForgetBones
        // runs.
        if (boneLooked[i] && t is null) return null;
        boneLooked[i] = true;
        var map = avatar;
        string? n = map is not null && map.isHuman ? map.GetBoneName(humanBoneId) : boneNames[i];
        bones[i] = t = n is null ? null : transform.FindDeep(n);
        return t;
    }

    /// <summary>
    /// Also drops the look axes, so the next TakeAnimatedPose measures them again from the pose of
    /// that moment.
    /// </summary>
    void ForgetBones()
    {
        Array.Clear(bones);
        Array.Clear(boneLooked);
        lookAxesTaken = false;
    }

    // Root motion ------------------------------------------------------------------------------------------------

    /// <summary>This step's root motion in world space.</summary>
    public Vector3 deltaPosition { get; private set; }

    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root motion speed of the last step, world units per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Root motion turn rate of the last step, radians per second about each world axis.</summary>
    public Vector3 angularVelocity { get; private set; }

    /// <summary>Where root motion takes the object this step.</summary>
    public Vector3 rootPosition { get; private set; }

    public Quaternion rootRotation { get; private set; } = Quaternion.Identity;

    void ClearMotion()
    {
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
        velocity = angularVelocity = Vector3.Zero;
        // Without a usable transform, the root position and rotation keep their last values.
        if (IsAttached && !IsDestroyed)
        {
            rootPosition = transform.position;
            rootRotation = transform.rotation;
        }
    }

    /// <summary>
    /// Publishes the sampler's root delta, then lets enabled components with a move hook take over.
    /// The object is moved here only if no component has the hook and applyRootMotion is on. State
    /// behaviours get their move call afterwards in either case, so they see the transform as
    /// already moved.
    /// </summary>
    void RootMotion(float dt)
    {
        if (sampler is null) ClearMotion();
        else
        {
            deltaPosition = ToWorldDelta(sampler.rootDeltaPosition);
            deltaRotation = sampler.rootDeltaRotation;
            velocity = dt > 0f ? deltaPosition / dt : Vector3.Zero;
            var q = deltaRotation;
            // q and -q are the same rotation, so |W| together with the axis flip below picks the
            // turn of at most 180 degrees. With W = -0.7071 the angle is 2 * acos(0.7071), about
            // 1.571 radians; over a dt of 0.02 that is about 78.5 radians per second.
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f));
            var axis = new Vector3(q.X, q.Y, q.Z) * (q.W < 0f ? -1f : 1f);
            // The delta's axis is in the object's own space, so the current rotation carries it
            // into world space. A near-zero axis means no turn and could not be normalised.
            angularVelocity = dt > 0f && axis.LengthSquared() > 1e-12f ? Vector3.Transform(Vector3.Normalize(axis), transform.rotation) * (angle / dt) : Vector3.Zero;
            rootPosition = transform.position + deltaPosition;
            rootRotation = Quaternion.Normalize(transform.rotation * deltaRotation);
        }
        bool handled = false;
        sceneObject.GetComponents(behaviours);
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.isActiveAndEnabled || !Behaviour.AnimatorHooksOf(b.GetType()).move) continue;
            // Set before the call, so a hook that throws still suppresses the automatic movement.
            handled = true;
            try { b.OnAnimatorMove(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnAnimatorMove on '{name}'"); }
        }
        behaviours.Clear();
        if (!handled && applyRootMotion && sampler is not null && !IsDestroyed)
        {
            if (deltaPosition != Vector3.Zero) transform.position = rootPosition;
            if (deltaRotation != Quaternion.Identity) transform.rotation = rootRotation;
        }
        for (int li = 0; li < layerRuns.Length && !IsDestroyed; li++)
        {
            var l = layerRuns[li];
            Notify(li, l, l.current, CallMove);
            if (l.inTransition) Notify(li, l, l.next, CallMove);
        }
    }

    // IK ---------------------------------------------------------------------------------------------------------

    /// <summary>The goal's position: the animated limb end's, until set in this IK pass.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => (uint)goal < 4u ? ikPosition[(int)goal] : Vector3.Zero;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition)
    {
        // The sum is NaN or infinite as soon as one component is, so one test covers all three. A
        // rejected value leaves the previous goal in place.
        if ((uint)goal < 4u && float.IsFinite(goalPosition.X + goalPosition.Y + goalPosition.Z)) ikPosition[(int)goal] = goalPosition;
    }

    /// <summary>The goal's rotation (the limb end's world rotation): the animated one, until set in this IK pass.</summary>
    public Quaternion GetIKRotation(AvatarIKGoal goal) => (uint)goal < 4u ? ikRotation[(int)goal] : Quaternion.Identity;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation)
    {
        // A zero quaternion cannot be normalised, and a NaN one fails the comparison; both leave
        // the goal as it was.
        if ((uint)goal < 4u && goalRotation.LengthSquared() > 1e-12f) ikRotation[(int)goal] = Quaternion.Normalize(goalRotation);
    }

    public float GetIKPositionWeight(AvatarIKGoal goal) => (uint)goal < 4u ? ikPositionWeight[(int)goal] : 0f;

    /// <summary>How far (0 to 1) the limb end is pulled from its animated position to the goal.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value)
    {
        if ((uint)goal < 4u && float.IsFinite(value)) ikPositionWeight[(int)goal] = Math.Clamp(value, 0f, 1f);
    }

    public float GetIKRotationWeight(AvatarIKGoal goal) => (uint)goal < 4u ? ikRotationWeight[(int)goal] : 0f;

    public void SetIKRotationWeight(AvatarIKGoal goal, float value)
    {
        if ((uint)goal < 4u && float.IsFinite(value)) ikRotationWeight[(int)goal] = Math.Clamp(value, 0f, 1f);
    }

    public void SetLookAtPosition(Vector3 lookAtPosition)
    {
        if (float.IsFinite(lookAtPosition.X + lookAtPosition.Y + lookAtPosition.Z)) this.lookAtPosition = lookAtPosition;
    }

    /// <summary>
    /// Look-at weights for this IK pass: overall, body (spine and chest), head, eyes, and clamp (0 lets the look
    /// turn all the way round, 1 not at all, 0.5 up to 90 degrees from the body's forward).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookWeight = Clamp01(weight);
        lookBody = Clamp01(bodyWeight);
        lookHead = Clamp01(headWeight);
        lookEyes = Clamp01(eyesWeight);
        lookClamp = Clamp01(clampWeight);
    }

    /// <summary>
    /// A non-finite weight becomes 0 here, while the limb weight setters ignore such a value and
    /// keep the old one.
    /// </summary>
    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    static HumanBodyBones EndOf(int goal) => goal switch
    {
        0 => HumanBodyBones.LeftFoot,
        1 => HumanBodyBones.RightFoot,
        2 => HumanBodyBones.LeftHand,
        _ => HumanBodyBones.RightHand,
    };

    /// <summary>
    /// Keeps the evaluated pose of the limb ends and look bones: every IK pass starts its goals from it and weighs
    /// toward them from it, so passes of several layers that set the same goals give the same pose as one.
    /// </summary>
    void TakeAnimatedPose()
    {
        TakeLookAxes();
        for (int g = 0; g < 4; g++)
        {
            var end = GetBoneTransform(EndOf(g));
            // A missing limb end falls back to the object's own position, so GetIKPosition still
            // returns something usable.
            animatedEnd[g] = end?.position ?? transform.position;
            animatedEndRotation[g] = end?.rotation ?? transform.rotation;
        }
        for (int i = 0; i < lookBones.Length; i++)
            animatedLook[i] = GetBoneTransform(lookBones[i])?.localRotation ?? Quaternion.Identity;
    }

    /// <summary>
    /// Weights go back to 0 at the start of each pass, so a goal acts only if a callback sets its
    /// weight again during that pass. A callback may destroy the animator, hence the repeated
    /// checks before the transform and bones are touched.
    /// </summary>
    void IKPass(int li)
    {
        if (IsDestroyed) return;
        for (int g = 0; g < 4; g++)
        {
            ikPosition[g] = animatedEnd[g];
            ikRotation[g] = animatedEndRotation[g];
            ikPositionWeight[g] = ikRotationWeight[g] = 0f;
        }
        lookWeight = lookBody = lookEyes = 0f;
        lookHead = 1f;
        lookClamp = 0.5f;
        var l = layerRuns[li];
        Notify(li, l, l.current, CallIK);
        if (l.inTransition) Notify(li, l, l.next, CallIK);
        if (IsDestroyed) return;
        sceneObject.GetComponents(behaviours);
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.isActiveAndEnabled || !Behaviour.AnimatorHooksOf(b.GetType()).ik) continue;
            try { b.OnAnimatorIK(li); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnAnimatorIK on '{name}'"); }
        }
        behaviours.Clear();
        if (IsDestroyed) return;
        // The look comes first because turning the spine carries the arms along; solved
        // afterwards, the hands still reach for their goals.
        if (lookWeight > 0f) SolveLookAt();
        SolveLimb(0, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, 1f);
        SolveLimb(1, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, 1f);
        SolveLimb(2, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, -1f);
        SolveLimb(3, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, -1f);
    }

    /// <summary>
    /// Moves one limb toward its goal, measured from the animated end and not from where an earlier
    /// pass left it. With weight 0.25 and a goal 0.4 units away, the target lies 0.1 units from the
    /// animated position. bendForward gives the solver the body's forward for legs and its reverse
    /// for arms.
    /// </summary>
    void SolveLimb(int goal, HumanBodyBones upperBone, HumanBodyBones middleBone, HumanBodyBones endBone, float bendForward)
    {
        float pw = ikPositionWeight[goal], rw = ikRotationWeight[goal];
        if (pw <= 0f && rw <= 0f) return;
        var end = GetBoneTransform(endBone);
        if (end is null) return;
        if (pw > 0f && GetBoneTransform(upperBone) is { } upper && GetBoneTransform(middleBone) is { } middle)
            TwoBoneIK.Solve(upper, middle, end, Vector3.Lerp(animatedEnd[goal], ikPosition[goal], pw), transform.forward * bendForward);
        // Done after the position solve, since turning the upper bones also turns the end.
        if (rw > 0f) end.rotation = Quaternion.Slerp(animatedEndRotation[goal], ikRotation[goal], rw);
    }

    /// <summary>Each look bone's axis that points along the body's forward in the pose before the first evaluation.</summary>
    void TakeLookAxes()
    {
        if (lookAxesTaken) return;
        lookAxesTaken = true;
        var fwd = transform.forward;
        foreach (var id in lookBones)
        {
            var b = GetBoneTransform(id);
            // The inverse rotation brings the body's forward into the bone's local space, so
            // TurnToward can later ask where that same axis points.
            lookAxes[(int)id] = b is null ? Vector3.UnitZ : Vector3.Transform(fwd, Quaternion.Inverse(b.rotation));
        }
    }

    void SolveLookAt()
    {
        // Starts again from the animated rotations; otherwise the turns of several passes would
        // add up.
        for (int i = 0; i < lookBones.Length; i++)
            if (GetBoneTransform(lookBones[i]) is { } b) b.localRotation = animatedLook[i];
        int n = 0;
        foreach (var id in lookBody3)
            if (GetBoneTransform(id) is not null) n++;
        float body = lookWeight * lookBody;
        if (n > 0 && body > 0f)
        {
            // Each body bone takes an equal share of the remaining turn, so together they turn by the body weight.
            float each = 1f - MathF.Pow(1f - MathF.Min(body, 0.9999f), 1f / n);
            // With two bones and a body weight of 0.5, each is 1 - 0.5^(1/2), about 0.29: the
            // first leaves 0.71 of the turn, the second 0.71 of that, which is 0.5. The 0.9999 cap
            // keeps the share below 1, so the first bone does not take the whole turn.
            foreach (var id in lookBody3)
                if (GetBoneTransform(id) is { } b) TurnToward(b, id, each);
        }
        // The head follows the body bones because they carry it along; its weight applies to the
        // turn that is still left.
        if (GetBoneTransform(HumanBodyBones.Head) is { } head) TurnToward(head, HumanBodyBones.Head, lookWeight * lookHead);
        float eyes = lookWeight * lookEyes;
        if (eyes > 0f)
        {
            if (GetBoneTransform(HumanBodyBones.LeftEye) is { } le) TurnToward(le, HumanBodyBones.LeftEye, eyes);
            if (GetBoneTransform(HumanBodyBones.RightEye) is { } re) TurnToward(re, HumanBodyBones.RightEye, eyes);
        }
    }

    /// <summary>
    /// Turns a bone by a fraction of the way from its present facing to the target, as seen from
    /// the bone's own position. A target that practically coincides with the bone gives no
    /// direction and is skipped.
    /// </summary>
    void TurnToward(Transform bone, HumanBodyBones id, float fraction)
    {
        if (!(fraction > 0f)) return;
        var want = lookAtPosition - bone.position;
        if (want.LengthSquared() < 1e-10f) return;
        want = Vector3.Normalize(want);
        var fwd = transform.forward;
        float limit = MathF.PI * (1f - lookClamp);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, want), -1f, 1f));
        // Pulls a target outside the limit back to its edge. With lookClamp 0.5 the limit is 90
        // degrees, so a target at 120 degrees is slerped by 90 / 120 = 0.75 and ends at 90. The
        // second test keeps the division away from zero.
        if (angle > limit && angle > 1e-6f)
            want = Vector3.Transform(fwd, Quaternion.Slerp(Quaternion.Identity, Quat.FromToRotation(fwd, want), limit / angle));
        var now = Vector3.Transform(lookAxes[(int)id], bone.rotation);
        if (now.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.Slerp(Quaternion.Identity, Quat.FromToRotation(now, want), Math.Clamp(fraction, 0f, 1f));
        // The turn is in world space, so it multiplies from the left.
        bone.rotation = Quaternion.Normalize(turn * bone.rotation);
    }
}
