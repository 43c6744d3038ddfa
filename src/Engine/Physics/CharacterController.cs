using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> rather than by forces: it slides along walls, climbs steps up to
/// <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, keeps <see cref="skinWidth"/> off surfaces and
/// ignores triggers. Other bodies collide with it like with static geometry. Its position is its transform's, so
/// setting the transform (switched on or off) teleports it.
/// </summary>
public sealed class CharacterController : Collider
{
    const int MaxHits = 8;

    Vector3 capCenter;
    float capRadius = 0.5f, capHeight = 2f;
    bool grounded;
    readonly ControllerColliderHit[] hits = new ControllerColliderHit[MaxHits];
    int hitCount;
    bool inMove;

    // Per-move state.
    float moveRadius, moveHalf, moveSkin, moveCosLimit, moveStepTop;
    bool stepTooHigh;
    Vector3 lastNormal;
    bool lastHit;

    /// <summary>Centre of the capsule in local space.</summary>
    public Vector3 center
    {
        get => capCenter;
        set { capCenter = value; Changed(); }
    }

    public float radius
    {
        get => capRadius;
        set { capRadius = value; Changed(); }
    }

    /// <summary>Height including both caps.</summary>
    public float height
    {
        get => capHeight;
        set { capHeight = value; Changed(); }
    }

    /// <summary>Steepest ground in degrees the mover walks up.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Tallest step in metres the mover climbs while on the ground.</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Gap the mover keeps from every surface.</summary>
    public float skinWidth { get; set; } = 0.08f;

    /// <summary>Moves shorter than this are not made.</summary>
    public float minMoveDistance { get; set; } = 0.001f;

    /// <summary>Whether a move that starts inside geometry first pushes the capsule out.</summary>
    public bool enableOverlapRecovery { get; set; } = true;

    /// <summary>Whether the last move ended touching something below.</summary>
    public bool isGrounded => grounded;

    /// <summary>Velocity of the last move: its displacement over that frame's time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Where the last move touched things.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    internal override Vector3 ShapeCenter => capCenter;

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreatePrimitive(Vector3 scale, bool tag)
    {
        var (r, length) = CapsuleCollider.Scaled(capRadius, capHeight, 1, scale);
        return tag ? new ColliderCapsuleShape(this, r, length) : new Jitter2.Collision.Shapes.CapsuleShape(r, length);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = CapsuleCollider.Scaled(capRadius, capHeight, 1, scale);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (a displacement, not a velocity) and returns where the capsule touched
    /// something. A switched-off mover does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || inMove) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        if (motion.Length() < minMoveDistance)
        {
            velocity = Vector3.Zero;
            return CollisionFlags.None;
        }
        inMove = true;
        try
        {
            PhysicsWorld.Sync();
            var t = transform;
            Vector3 start = t.position;
            Vector3 scale = t.lossyScale;
            var (r, length) = CapsuleCollider.Scaled(capRadius, capHeight, 1, scale);
            moveRadius = r;
            moveHalf = length * 0.5f;
            moveSkin = MathF.Max(skinWidth, 0.001f);
            moveCosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathF.PI / 180f);
            hitCount = 0;
            Vector3 centre = start + Vector3.Transform(capCenter * scale, t.rotation);
            Vector3 pos = centre;
            if (enableOverlapRecovery) PhysicsWorld.Depenetrate(this, ref pos, moveRadius, moveHalf);

            Vector3 horizontal = new(motion.X, 0f, motion.Z);
            bool sideways = horizontal.LengthSquared() > 1e-12f;
            Vector3 before = pos;
            var flags = Pass(ref pos, horizontal, motion.Y, 0f);
            float step = Math.Clamp(stepOffset, 0f, moveHalf * 2f + moveRadius);
            if (grounded && sideways && step > 0f && (flags & CollisionFlags.Sides) != 0)
            {
                // Blocked sideways on the ground: try again raised by the step offset. The step counts when it gets
                // further and lands on walkable ground no higher than the offset.
                Vector3 plain = pos;
                Vector3 stepped = before;
                hitCount = 0;
                var steppedFlags = Pass(ref stepped, horizontal, motion.Y, step);
                bool landed = !stepTooHigh && !(lastHit && lastNormal.Y < moveCosLimit - 1e-4f);
                if (landed && Flat(stepped - before) > Flat(plain - before) + 1e-4f)
                {
                    pos = stepped;
                    flags = steppedFlags;
                }
                else
                {
                    pos = before;
                    hitCount = 0;
                    flags = Pass(ref pos, horizontal, motion.Y, 0f);
                }
            }

            Vector3 delta = pos - centre;
            t.position = start + delta;
            float dt = Time.deltaTime;
            velocity = dt > 0f ? delta / dt : Vector3.Zero;
            collisionFlags = flags;
            grounded = (flags & CollisionFlags.Below) != 0;
            for (int i = 0; i < hitCount; i++) Report(hits[i]);
            return flags;
        }
        finally
        {
            inMove = false;
        }
    }

    /// <summary>Up (step and upward motion), sideways with sliding, then down (step back and downward motion).</summary>
    CollisionFlags Pass(ref Vector3 pos, Vector3 horizontal, float vertical, float step)
    {
        var flags = CollisionFlags.None;
        // Highest point the mover may climb onto: its step allowance (or, without one, what a walkable slope
        // touches ahead of its round bottom) above the ground it hovers a skin over.
        float ground = pos.Y - moveHalf - moveRadius - moveSkin;
        moveStepTop = ground + (step > 0f ? step : moveRadius * (1f - moveCosLimit)) + 1e-3f;
        stepTooHigh = false;
        float up = step + MathF.Max(vertical, 0f);
        float gained = 0f;
        if (up > 0f)
        {
            float moved = Slide(ref pos, Vector3.UnitY * up, 0, ref flags);
            gained = MathF.Max(0f, moved - MathF.Max(vertical, 0f));
        }
        if (horizontal.LengthSquared() > 1e-12f) Slide(ref pos, horizontal, 1, ref flags);
        lastHit = false;
        float down = gained + MathF.Max(-vertical, 0f);
        if (down > 0f) Slide(ref pos, -Vector3.UnitY * down, 2, ref flags);
        return flags;
    }

    /// <summary>Sweeps along <paramref name="motion"/>, sliding along what it meets; returns the distance covered.</summary>
    float Slide(ref Vector3 pos, Vector3 motion, int pass, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        float covered = 0f;
        for (int i = 0; i < 4; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            Vector3 dir = remaining / dist;
            if (!PhysicsWorld.MoverCast(this, pos, moveRadius, moveHalf, dir, dist + moveSkin, out var hit))
            {
                pos += remaining;
                covered += dist;
                break;
            }
            float travel = Math.Clamp(hit.distance - moveSkin, 0f, dist);
            Vector3 atImpact = pos + dir * hit.distance;
            pos += dir * travel;
            covered += travel;
            Vector3 n = hit.normal;
            Record(hit, dir, travel);
            bool walkable = n.Y >= moveCosLimit - 1e-4f && n.Y > 1e-3f;
            if (pass == 0) flags |= CollisionFlags.Above;
            else if (pass == 1)
            {
                // Sideways, anything touched higher than the step allowance is a wall.
                if (hit.point.Y > moveStepTop) walkable = false;
                flags |= walkable ? CollisionFlags.Below : CollisionFlags.Sides;
            }
            else
            {
                flags |= CollisionFlags.Below;
                if (!walkable && n.Y > 1e-3f && EdgeOfWalkable(hit.point, atImpact))
                {
                    // The capsule's round bottom rests on the edge of a step or ledge whose top is walkable.
                    walkable = true;
                    n = Vector3.UnitY;
                }
                if (hit.point.Y > moveStepTop) stepTooHigh = true;
                lastHit = true;
                lastNormal = n;
                if (walkable && hit.distance < moveSkin)
                {
                    // Closer to the ground than the skin (after climbing over an edge): rise back to it.
                    float lift = moveSkin - hit.distance;
                    pos += Vector3.UnitY * lift;
                    covered -= lift;
                }
            }
            if (pass == 0 || (pass == 2 && walkable)) break;
            remaining -= dir * travel;
            Vector3 plane = n;
            if (pass == 1 && !walkable)
            {
                // Walls and steep slopes block sideways motion without lifting the mover.
                Vector3 flat = new(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f) plane = Vector3.Normalize(flat);
            }
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (Vector3.Dot(remaining, motion) <= 0f) break;
        }
        return covered;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Whether the surface just past a contact point, away from the capsule's axis, is walkable ground.</summary>
    bool EdgeOfWalkable(Vector3 point, Vector3 centre)
    {
        Vector3 away = new(point.X - centre.X, 0f, point.Z - centre.Z);
        if (away.LengthSquared() < 1e-10f) return false;
        away = Vector3.Normalize(away);
        Vector3 from = point + away * 0.02f + Vector3.UnitY * 0.02f;
        return PhysicsWorld.MoverRay(this, from, -Vector3.UnitY, 0.06f, out var probe) && probe.normal.Y >= moveCosLimit - 1e-4f;
    }

    void Record(RaycastHit hit, Vector3 dir, float travel)
    {
        var c = hit.collider!;
        for (int i = 0; i < hitCount; i++)
            if (hits[i].hitCollider == c) return;
        if (hitCount == MaxHits) return;
        var h = hits[hitCount] ??= new ControllerColliderHit();
        hitCount++;
        h.mover = this;
        h.hitCollider = c;
        h.point = hit.point;
        h.normal = hit.normal;
        h.moveDirection = dir;
        h.moveLength = travel;
    }

    void Report(ControllerColliderHit hit)
    {
        var comps = sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnControllerColliderHit(hit); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnControllerColliderHit on '{b.name}'"); }
        }
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        grounded = false;
        velocity = Vector3.Zero;
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (CharacterController)source;
        capCenter = s.capCenter; capRadius = s.capRadius; capHeight = s.capHeight;
        slopeLimit = s.slopeLimit; stepOffset = s.stepOffset; skinWidth = s.skinWidth; minMoveDistance = s.minMoveDistance;
        enableOverlapRecovery = s.enableOverlapRecovery;
    }
}
