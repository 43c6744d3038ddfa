/*
 * Turns clip curves into per-target values, mixes them and writes them to transforms and float
 * members. Binding resolves each curve to a target index, which selects one slot in the parallel
 * arrays that the methods share. Add sums weighted curve values into the layer accumulators,
 * EndLayer folds those into the running pose in result, and Apply writes it out. Root motion runs
 * beside this: AddRootMotion feeds its own accumulators, which BeginFrame clears and Apply turns
 * into the root deltas. SampleOne skips the accumulators and writes directly.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Clips bound to one hierarchy, blended into a pose. Every property that any bound clip animates is a target with
/// the rest value it had when first bound. Per frame: <see cref="BeginFrame"/>, then per layer <see cref="BeginLayer"/>,
/// <see cref="Add"/> for each weighted clip and <see cref="EndLayer"/>, then <see cref="Apply"/>. Within a layer the
/// weights are not normalised: a total below 1 leaves the rest of the weight to the rest value, a total above 1
/// scales up. Targets that no layer touched this frame go back to their rest value.
/// With root motion on, position and rotation curves of the root itself are not written: they become the frame's
/// root delta. Binding allocates; a warm frame does not. Main thread only.
/// </summary>
internal sealed class PoseSampler
{
    /// <summary>
    /// The curves of one clip that drive one target. A null curve leaves its component at the rest
    /// value, so a clip may animate only Y of a position.
    /// </summary>
    struct Channel
    {
        /// <summary>
        /// Index into the parallel target arrays, or -1 for the root motion channels, which only
        /// Segment evaluates.
        /// </summary>
        public int target;
        public CurveChannel kind;
        public AnimationCurve? x, y, z, w;
        /// <summary>
        /// Rest rotation as angles, for the axes an Euler channel has no curve for.
        /// </summary>
        public Vector3 restEuler;
    }

    sealed class Bound
    {
        public int version;
        public Channel[] channels = [];
        public bool hasRoot;
        public Channel rootPosition, rootRotation;
    }

    internal readonly Transform root;
    readonly Animator? animator;
    readonly bool rootMotion;
    readonly Dictionary<AnimationClip, Bound> bound = new();
    /// <summary>
    /// These two maps outlive a rebind, so a changed clip finds its old targets again and their
    /// first rest values stay.
    /// </summary>
    readonly Dictionary<(Transform, CurveChannel), int> transformTargets = new();
    readonly Dictionary<(object, string), int> floatTargets = new();

    /// <summary>
    /// Parallel arrays indexed by target. Only the first count slots are in use, and NewTarget
    /// grows them together.
    /// </summary>
    Transform?[] targetTransform = new Transform?[16];
    CurveChannel[] targetKind = new CurveChannel[16];
    object?[] floatOwner = new object?[16];
    FloatMember?[] floatMember = new FloatMember?[16];
    int[] floatHash = new int[16];
    /// <summary>
    /// acc is the weighted sum of the current layer, result the pose after the layers ended so far.
    /// </summary>
    Vector4[] rest = new Vector4[16], acc = new Vector4[16], result = new Vector4[16];
    float[] weight = new float[16];
    bool[] touched = new bool[16];
    int count;
    bool additiveLayer;

    Vector3 motionPosition;
    Vector4 motionRotation;
    float motionWeight;

    public PoseSampler(Transform root, Animator? animator, bool rootMotion)
    {
        this.root = root;
        this.animator = animator;
        this.rootMotion = rootMotion;
    }

    public bool IsRootAlive => root.IsAlive();

    /// <summary>This frame's root motion, in the root's own frame at the start of the step.</summary>
    public Vector3 rootDeltaPosition { get; private set; }

    public Quaternion rootDeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Binds <paramref name="clip"/> now (constructors bind every clip so rest values come from the untouched pose).</summary>
    public void Bind(AnimationClip? clip)
    {
        if (clip.IsAlive()) BoundOf(clip);
    }

    public void BeginFrame()
    {
        for (int i = 0; i < count; i++)
        {
            touched[i] = false;
            // The pose starts from rest, so a first layer that is additive or at partial weight
            // builds on the rest value.
            result[i] = rest[i];
        }
        motionPosition = Vector3.Zero;
        motionRotation = Vector4.Zero;
        motionWeight = 0f;
    }

    /// <summary>Starts a layer; an additive layer adds each clip's change from its first frame.</summary>
    public void BeginLayer(bool additive = false)
    {
        additiveLayer = additive;
        for (int i = 0; i < count; i++)
        {
            acc[i] = Vector4.Zero;
            weight[i] = 0f;
        }
    }

    /// <summary>Adds <paramref name="clip"/> at clip time <paramref name="time"/> with weight <paramref name="w"/> to the layer.</summary>
    public void Add(AnimationClip? clip, float time, float w)
    {
        // Written as a negated test so that a NaN weight is rejected along with zero and negative
        // ones.
        if (!(w > 0f) || !clip.IsAlive()) return;
        var b = BoundOf(clip);
        var ch = b.channels;
        for (int i = 0; i < ch.Length; i++)
        {
            ref readonly var c = ref ch[i];
            int t = c.target;
            Vector4 v = Evaluate(c, rest[t], time);
            if (additiveLayer)
            {
                // The clip's own first frame is the reference, so at time 0 the clip adds nothing.
                Vector4 v0 = Evaluate(c, rest[t], 0f);
                if (c.kind is CurveChannel.Rotation or CurveChannel.Euler)
                {
                    // The change is a left factor: d * v0 gives v, which is why EndLayer
                    // multiplies it on the left of the pose.
                    var d = ToQ(v) * Quaternion.Inverse(ToQ(v0));
                    v = Align(ToV(d), new Vector4(0f, 0f, 0f, 1f));
                }
                else v -= v0;
            }
            else if (c.kind is CurveChannel.Rotation or CurveChannel.Euler) v = Align(v, rest[t]);
            acc[t] += w * v;
            weight[t] += w;
        }
    }

    /// <summary>Blends the layer into the pose with <paramref name="layerWeight"/> (override, or added when additive).</summary>
    public void EndLayer(float layerWeight = 1f)
    {
        float lw = Math.Clamp(layerWeight, 0f, 1f);
        if (lw <= 0f) return;
        for (int t = 0; t < count; t++)
        {
            float wt = weight[t];
            if (!(wt > 0f)) continue;
            bool rot = targetKind[t] == CurveChannel.Rotation;
            if (additiveLayer)
            {
                if (rot)
                {
                    var d = acc[t];
                    // Missing weight goes to identity, meaning no change: one clip at 0.25 gives a
                    // quarter of its delta plus 0.75 of identity before normalising.
                    if (wt < 1f) d += (1f - wt) * new Vector4(0f, 0f, 0f, 1f);
                    var dq = Quaternion.Slerp(Quaternion.Identity, Norm(d), lw);
                    result[t] = ToV(Quaternion.Normalize(dq * ToQ(result[t])));
                }
                else result[t] += lw * acc[t];
            }
            else
            {
                var v = acc[t];
                // With a rest value of 2 and one clip giving 10 at weight 0.25, acc is 2.5 and the
                // rest adds 1.5, so v is 4.
                if (wt < 1f) v += (1f - wt) * rest[t];
                // Normalising takes out the length, so a total weight above 1 does not scale a
                // rotation the way it scales other values.
                if (rot) v = ToV(Norm(v));
                result[t] = lw >= 1f ? v : Blend(result[t], v, lw, rot);
            }
            touched[t] = true;
        }
    }

    static Vector4 Blend(Vector4 a, Vector4 b, float t, bool rot)
    {
        if (!rot) return Vector4.Lerp(a, b, t);
        b = Align(b, a);
        return ToV(Norm(Vector4.Lerp(a, b, t)));
    }

    /// <summary>Adds the root motion of <paramref name="clip"/> over the play times from..to (seconds, unwrapped).</summary>
    public void AddRootMotion(AnimationClip? clip, float from, float to, bool loop, float w)
    {
        if (!rootMotion || !(w > 0f) || !clip.IsAlive()) return;
        var b = BoundOf(clip);
        if (!b.hasRoot || from == to) return;
        float len = clip.length;
        Vector3 pos = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        // A clip that does not loop is one piece between wrapped times; a zero length also goes
        // here because the split below divides by len.
        if (!loop || !(len > 0f))
        {
            Segment(b, clip.WrapTime(from, false), clip.WrapTime(to, false), ref pos, ref rot);
        }
        else
        {
            // Split the step at cycle boundaries so a wrap does not read as a jump back to the start.
            float dir = to > from ? 1f : -1f;
            float t = from;
            // Multiplying by dir lets one test serve both directions. At most eight pieces are
            // summed in one call.
            for (int guard = 0; guard < 8 && (to - t) * dir > 0f; guard++)
            {
                // With len 2, a step from 1.5 to 2.5 gives the pieces 1.5 to 2 in cycle 0 and 0 to
                // 0.5 in cycle 1.
                float cycle = MathF.Floor(t / len);
                // Going backward from an exact boundary, the piece belongs to the cycle before it;
                // otherwise edge would equal t and the loop would make no progress. With len 2, t
                // = 2 becomes local time 2 of cycle 0.
                if (dir < 0f && t == cycle * len) cycle -= 1f;
                float edge = dir > 0f ? (cycle + 1f) * len : cycle * len;
                float next = dir > 0f ? MathF.Min(edge, to) : MathF.Max(edge, to);
                float a = t - cycle * len, e = next - cycle * len;
                Segment(b, a, e, ref pos, ref rot);
                t = next;
            }
        }
        motionPosition += w * pos;
        motionRotation += w * Align(ToV(rot), new Vector4(0f, 0f, 0f, 1f));
        motionWeight += w;
    }

    /// <summary>
    /// Appends the motion from clip time a to e onto pos and rot, so calls must follow the order of
    /// play. In backward play e is below a.
    /// </summary>
    void Segment(Bound b, float a, float e, ref Vector3 pos, ref Quaternion rot)
    {
        // Root curves are read in the clip's own frame: components without a curve are zero (rotation: identity).
        var id = new Vector4(0f, 0f, 0f, 1f);
        Vector4 pa = Evaluate(b.rootPosition, Vector4.Zero, a), pe = Evaluate(b.rootPosition, Vector4.Zero, e);
        Quaternion qa = ToQ(Evaluate(b.rootRotation, id, a)), qe = ToQ(Evaluate(b.rootRotation, id, e));
        var inv = Quaternion.Inverse(qa);
        // Undoing the rotation at a makes the displacement relative to where the root faced then;
        // the next line turns it by what earlier pieces have rotated.
        var d = Vector3.Transform(new Vector3(pe.X - pa.X, pe.Y - pa.Y, pe.Z - pa.Z), inv);
        pos += Vector3.Transform(d, rot);
        // inv * qe is the turn within this piece. Multiplying it on the right applies it in the
        // already turned frame, and normalising stops rounding errors from building up.
        rot = Quaternion.Normalize(rot * (inv * qe));
    }

    /// <summary>Writes the pose: touched targets take the blend, the others their rest value.</summary>
    public void Apply()
    {
        rootDeltaPosition = motionPosition;
        if (motionWeight > 0f)
        {
            var r = motionRotation;
            // Position needs no such fill, as missing weight there is zero movement. Without the
            // identity share, normalising would blow a clip at weight 0.25 up to its full turn.
            if (motionWeight < 1f) r += (1f - motionWeight) * new Vector4(0f, 0f, 0f, 1f);
            rootDeltaRotation = Norm(r);
        }
        else rootDeltaRotation = Quaternion.Identity;
        for (int t = 0; t < count; t++) Write(t, touched[t] ? result[t] : rest[t]);
    }

    /// <summary>Writes one clip at <paramref name="time"/> straight onto its targets (no blend, rest for the missing components).</summary>
    public void SampleOne(AnimationClip clip, float time)
    {
        var b = BoundOf(clip);
        // With root motion on, the channels leave out the root's position and rotation, so those
        // are not written here either.
        foreach (var c in b.channels) Write(c.target, Evaluate(c, rest[c.target], time));
    }

    /// <summary>
    /// Compares before setting transform values, so an unchanged one does not call the setter.
    /// Euler needs no case because such curves are bound to Rotation targets.
    /// </summary>
    void Write(int t, Vector4 v)
    {
        var tr = targetTransform[t];
        switch (targetKind[t])
        {
            case CurveChannel.Position:
                if (tr is null || tr.IsDestroyed) return;
                var p = new Vector3(v.X, v.Y, v.Z);
                if (tr.localPosition != p) tr.localPosition = p;
                break;
            case CurveChannel.Scale:
                if (tr is null || tr.IsDestroyed) return;
                var s = new Vector3(v.X, v.Y, v.Z);
                if (tr.localScale != s) tr.localScale = s;
                break;
            case CurveChannel.Rotation:
                if (tr is null || tr.IsDestroyed) return;
                var q = ToQ(v);
                if (tr.localRotation != q) tr.localRotation = q;
                break;
            case CurveChannel.Float:
                var owner = floatOwner[t];
                if (owner is Animator a)
                {
                    if (!a.IsDestroyed) a.SetCurveFloat(floatHash[t], v.X);
                }
                else if (owner is Component c && !c.IsDestroyed) floatMember[t]!.set(c, v.X);
                break;
        }
    }

    static Vector4 Evaluate(in Channel c, Vector4 restValue, float time)
    {
        Vector4 v = restValue;
        if (c.kind == CurveChannel.Euler)
        {
            var e = c.restEuler;
            if (c.x is not null) e.X = c.x.Evaluate(time);
            if (c.y is not null) e.Y = c.y.Evaluate(time);
            if (c.z is not null) e.Z = c.z.Evaluate(time);
            return ToV(Quat.Euler(e));
        }
        if (c.x is not null) v.X = c.x.Evaluate(time);
        if (c.y is not null) v.Y = c.y.Evaluate(time);
        if (c.z is not null) v.Z = c.z.Evaluate(time);
        if (c.w is not null) v.W = c.w.Evaluate(time);
        if (c.kind == CurveChannel.Rotation)
        {
            float l = v.LengthSquared();
            // A near-zero, NaN or infinite quaternion cannot be normalised, so it falls back to
            // rest; four curves that are all 0 give l = 0.
            if (!(l > 1e-12f) || !float.IsFinite(l)) return restValue;
            v /= MathF.Sqrt(l);
        }
        return v;
    }

    Bound BoundOf(AnimationClip clip)
    {
        if (bound.TryGetValue(clip, out var b) && b.version == clip.version) return b;
        b = BindClip(clip);
        bound[clip] = b;
        return b;
    }

    /// <summary>
    /// Groups the clip's curves by target and channel. Curves whose transform or float member is
    /// not found are skipped, and the others still bind.
    /// </summary>
    Bound BindClip(AnimationClip clip)
    {
        var b = new Bound { version = clip.version };
        var list = new List<Channel>();
        var byTarget = new Dictionary<(int, CurveChannel), int>();
        Channel rootPos = new() { kind = CurveChannel.Position, target = -1 };
        Channel rootRot = new() { kind = CurveChannel.Rotation, target = -1 };
        Channel rootEuler = new() { kind = CurveChannel.Euler, target = -1 };
        bool anyRootRot = false, anyRootEuler = false;
        foreach (var c in clip.curves)
        {
            var t = c.path.Length == 0 ? root : root.Find(c.path);
            if (t is null) continue;
            if (c.channel == CurveChannel.Float)
            {
                int ft = FloatTarget(t, c);
                if (ft < 0) continue;
                // The first curve for a float wins, whereas a later duplicate of a transform
                // component overwrites the earlier one through SetComponent.
                if (!byTarget.ContainsKey((ft, CurveChannel.Float)))
                {
                    byTarget[(ft, CurveChannel.Float)] = list.Count;
                    list.Add(new Channel { target = ft, kind = CurveChannel.Float, x = c.curve });
                }
                continue;
            }
            // Root scale still goes through the normal targets, as the root delta carries only
            // position and rotation.
            if (rootMotion && t == root && c.channel != CurveChannel.Scale)
            {
                b.hasRoot = true;
                if (c.channel == CurveChannel.Position) SetComponent(ref rootPos, c);
                else if (c.channel == CurveChannel.Rotation) { SetComponent(ref rootRot, c); anyRootRot = true; }
                else { SetComponent(ref rootEuler, c); anyRootEuler = true; }
                continue;
            }
            // Euler and quaternion curves share one Rotation target, so clips of both sorts blend
            // with each other.
            var kind = c.channel == CurveChannel.Euler ? CurveChannel.Rotation : c.channel;
            int target = TransformTarget(t, kind);
            if (!byTarget.TryGetValue((target, c.channel), out int at))
            {
                at = list.Count;
                byTarget[(target, c.channel)] = at;
                list.Add(new Channel { target = target, kind = c.channel, restEuler = c.channel == CurveChannel.Euler ? Quat.ToEuler(ToQ(rest[target])) : default });
            }
            var ch = list[at];
            SetComponent(ref ch, c);
            list[at] = ch;
        }
        // Quaternion curves win over Euler curves on the same transform.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].kind == CurveChannel.Euler && byTarget.ContainsKey((list[i].target, CurveChannel.Rotation))) list.RemoveAt(i);
        b.channels = list.ToArray();
        b.rootPosition = rootPos;
        // Quaternion curves win here too. With neither kind, the curveless rootRot is used, which
        // evaluates to identity.
        b.rootRotation = anyRootRot || !anyRootEuler ? rootRot : rootEuler;
        return b;
    }

    static void SetComponent(ref Channel ch, ClipCurve c)
    {
        switch (c.component)
        {
            case 0: ch.x = c.curve; break;
            case 1: ch.y = c.curve; break;
            case 2: ch.z = c.curve; break;
            default: ch.w = c.curve; break;
        }
    }

    int TransformTarget(Transform t, CurveChannel kind)
    {
        // Returning before the rest value is read keeps the first one; by now the transform may
        // hold an animated pose.
        if (transformTargets.TryGetValue((t, kind), out int i)) return i;
        i = NewTarget(kind);
        targetTransform[i] = t;
        rest[i] = kind switch
        {
            CurveChannel.Position => new Vector4(t.localPosition, 0f),
            CurveChannel.Scale => new Vector4(t.localScale, 0f),
            _ => ToV(t.localRotation),
        };
        transformTargets[(t, kind)] = i;
        return i;
    }

    int FloatTarget(Transform t, ClipCurve c)
    {
        object? owner;
        FloatMember? member = null;
        int hash = 0;
        if (typeof(Animator).IsAssignableFrom(c.type))
        {
            var a = t == root && animator is not null ? animator : t.sceneObject.GetComponent<Animator>();
            if (a is null) return -1;
            owner = a;
            hash = Animator.StringToHash(c.property);
        }
        else
        {
            var comp = t.sceneObject.GetComponent(c.type);
            if (comp is null) return -1;
            member = FloatMember.Of(comp.GetType(), c.property);
            if (member is null)
            {
                Log.Warning($"Clip curve '{c.path}' {c.type.Name}.{c.property}: no float field or property of that name");
                return -1;
            }
            owner = comp;
        }
        if (floatTargets.TryGetValue((owner, c.property), out int i)) return i;
        i = NewTarget(CurveChannel.Float);
        floatOwner[i] = owner;
        floatMember[i] = member;
        floatHash[i] = hash;
        float now = owner is Animator an ? an.GetFloat(hash) : member!.get(owner);
        rest[i] = new Vector4(now, 0f, 0f, 0f);
        floatTargets[(owner, c.property)] = i;
        return i;
    }

    /// <summary>
    /// Hands out the next free index. Targets are never removed, so indices stored in channels and
    /// maps stay valid when the arrays grow, for example from 16 to 32.
    /// </summary>
    int NewTarget(CurveChannel kind)
    {
        if (count == rest.Length)
        {
            int n = count * 2;
            Array.Resize(ref targetTransform, n);
            Array.Resize(ref targetKind, n);
            Array.Resize(ref floatOwner, n);
            Array.Resize(ref floatMember, n);
            Array.Resize(ref floatHash, n);
            Array.Resize(ref rest, n);
            Array.Resize(ref acc, n);
            Array.Resize(ref result, n);
            Array.Resize(ref weight, n);
            Array.Resize(ref touched, n);
        }
        int i = count++;
        targetKind[i] = kind;
        touched[i] = false;
        result[i] = default;
        return i;
    }

    static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static Vector4 Align(Vector4 q, Vector4 reference) => Vector4.Dot(q, reference) < 0f ? -q : q;

    /// <summary>
    /// Identity stands in when the sum has no usable length, as when opposite quaternions cancel.
    /// </summary>
    static Quaternion Norm(Vector4 v)
    {
        float l = v.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? ToQ(v / MathF.Sqrt(l)) : Quaternion.Identity;
    }
}
