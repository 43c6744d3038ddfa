/*
 * Places the player's camera and first-person model on foot, in chase mode, in a vehicle, in the
 * air and after death. PlaceView serves the view on foot and hands over to Follow in chase mode;
 * DeathView times the death and turns to Spectate, with the player's own view as fallback. Most of
 * these cameras sweep from a pivot towards their wanted place and stop short of obstacles. Aim,
 * recoil and shot times are shared with the firing code, which calls PlaceView again after a shot
 * or weapon change. LateUpdate then hides bodies in the way, using the boom length Follow stored.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierPlayer
{
    /// <summary>The fighter the spectator camera follows, or none.</summary>
    public PierFighter? watching;
    /// <summary>
    /// Seconds since the fighter went down, counted by DeathView; ResetLook clears it for the next
    /// life.
    /// </summary>
    public float downFor;
    public string airSeen = "";
    public float airReach = 19f;
    /// <summary>
    /// Current chase camera distance from its pivot. Follow eases it outwards, and LateUpdate reads
    /// it as the player's depth in the view.
    /// </summary>
    public float boom;
    readonly List<Renderer> hidden = new();
    readonly List<Renderer> crowdParts = new();

    // The battle royale controller answers these once it exists: whether the call-outs show the player's own elimination (RoyaleCalls.Fallen), and the transport's framing
    // (reach and sideways offset) of its flying model or of PierRoyale.Hover; with a controller the transport's own
    // position is the pivot.
    static bool FallenCalled => false;
    static (float reach, float aside) TransportModel => (34f, 0f);

    /// <summary>The chase camera's field of view: narrower when aimed, much narrower through a magnified sight.</summary>
    public float ChaseFov
    {
        get
        {
            // Added to the hip value of 64: fully aimed gives 51 without a lens, 17.76 through a
            // scope and 34.7 through another lens.
            float a = !Lens ? -13f : Weapon.sight == DockSight.Scope ? -46.24f : -29.3f;
            return 64f + a * Mathf.Clamp01(aim);
        }
    }

    /// <summary>Look, stance and camera state for a new life.</summary>
    void ResetLook()
    {
        pitch = Chase ? 6f : 0f;
        downFor = 0f;
        eyeNow = 1.65f;
        footed = false;
        EndFreeLook();
        movement = 0f;
        sprintPose = false;
        fall = 0f;
        watching = null;
        var p = transform.position;
        // Faces the map origin: at (10, 0, 0) the yaw becomes -90. Within about 0.3 m of the
        // origin the direction means little, so the old yaw stays.
        if (p.X * p.X + p.Z * p.Z > 0.1f) yaw = MathF.Atan2(-p.X, -p.Z) * Quat.Rad2Deg;
    }

    void ShowRig(bool on)
    {
        if (rig.IsAlive() && rig!.sceneObject.activeSelf != on) rig.sceneObject.SetActive(on);
    }

    /// <summary>Places the view and the view model for this frame.</summary>
    public void PlaceView(float dt, Vector2 look)
    {
        if (Chase)
        {
            ShowRig(false);
            // While riding or gliding, AirView places the camera, so Follow must not move it.
            if (fighter.air.Length == 0) Follow(dt);
            return;
        }
        if (!view.IsAlive()) return;
        var t = view!.transform;
        eyeNow = Mathf.MoveTowards(eyeNow, fighter.Alive ? PierFighter.EyeAt(fighter.stance) : 1.65f, 3.4f * dt);
        t.localPosition = V(0f, eyeNow + MathF.Sin(2f * bob) * 0.012f, 0f);
        // Positive pitch looks down, so subtracting the kick lifts the view.
        t.localRotation = Quat.Euler(pitch - kick, recoilYaw, 0f);
        float a = Mathf.Clamp01(aim);
        view.fieldOfView = 70f + (Weapon.aimFov - 70f) * a;

        // Limits how far a fast flick can push the held model sideways.
        if (look.LengthSquared() > 28f * 28f) look = Vector2.Normalize(look) * 28f;
        smoothLook += (look - smoothLook) * Ease(13f, dt);
        // Inside the scope the overlay camera draws nothing, so the weapon does not cover the
        // sight picture.
        if (overlay.IsAlive()) overlay!.cullingMask = InScope ? 0 : ViewModelMask;
        if (!rig.IsAlive()) return;
        ShowRig(fighter.Alive);
        float hip = 1f - a;
        var pos = V(-0.00032f * smoothLook.X * hip, hip * movement * MathF.Sin(2f * bob) * 0.003f, 0f);
        var rot = Quat.Euler(0f, -3f * hip, -2f * hip);
        if (Melee)
        {
            rig!.SetLocalPositionAndRotation(pos, Quaternion.Identity);
            return;
        }

        float now = Time.time;
        var handling = Weapon.handling;
        float e = Mathf.Clamp01((now - lastShot) / MathF.Max(handling.recovery, 1e-4f));
        // Recoil weight, falling smoothly from 1 at the shot through 0.5 at half the recovery time
        // to 0 at its end.
        float k = 1f - (3f * e * e - 2f * e * e * e);
        float c = Cycling ? MathF.Sin((now - lastShot) * MathF.PI / ShotClipLength) : 0f;
        pos += V(-0.045f * c, 0.033f * c, -handling.setback * k);
        rot *= Quat.Euler(-handling.muzzleRise * k * (1f - 0.6f * a), 0f, handling.reloadRoll * MathF.Sin(ReloadProgress * MathF.PI) - 6f * c);
        // The throw dips the weapon and brings it back within 0.62 s, the same time Toss holds
        // back the next shot. Before and after that the clamp leaves no positive sine, so the pose
        // is untouched.
        float s = MathF.Sin(Mathf.Clamp01((now - tossAt) / 0.62f) * MathF.PI);
        if (s > 0f)
        {
            pos += V(0.03f, -0.13f, -0.05f) * s;
            rot *= Quat.Euler(17f * s, -9f * s, 0f);
        }
        rig!.SetLocalPositionAndRotation(pos, rot);
    }

    // The held weapon's shot clip length (the weapon's interval when the presentation has no shot clip).
    float ShotClipLength => rifle?.fireLength ?? MathF.Max(Weapon.interval, 0.05f);

    /// <summary>The chase camera: behind and over the right shoulder, swept against obstacles, lifted when pulled in.</summary>
    public void Follow(float dt)
    {
        if (!view.IsAlive()) return;
        var t = view!.transform;
        // The clamp keeps look and free look together short of straight up or down; recoil comes
        // on top of it.
        var rotation = Quat.Euler(Math.Clamp(pitch + freePitch, -81f, 81f) - kick, yaw + freeYaw + recoilYaw, 0f);
        if (InScope)
        {
            t.SetPositionAndRotation(fighter.Eye, rotation);
            view.fieldOfView = ChaseFov;
            return;
        }
        eyeNow = Mathf.MoveTowards(eyeNow, fighter.Alive ? PierFighter.EyeAt(fighter.stance) : 1.65f, 3.4f * dt);
        float a = Mathf.Clamp01(aim);
        // 1 at standing eye height, 0 at 0.42 m. It scales the free-look drop of the pivot, so a
        // low stance is not lowered further.
        float st = Mathf.Clamp01((eyeNow - 0.42f) / 1.23f);
        float f = freeBlend;
        var pivot = transform.position + Vector3.UnitY * (1.72f - 0.16f * a + (eyeNow - 1.65f) - 0.42f * f * st);
        // From the hip the camera sits 0.91 m right and 3.42 m back, fully aimed 0.71 m and 2.08
        // m. Free look centres it behind the player. The fixed 0.28 m height keeps the length
        // above zero for the division below.
        var offset = Vector3.Transform(V((1f - f) * (0.91f - 0.2f * a), 0.28f, -3.42f + 1.34f * a - 0.3f * f), rotation);
        float reach = offset.Length();
        var direction = offset / reach;
        float wanted = CameraBlocker.Sweep(pivot, 0.16f, direction, reach, out float hit, transform) ? MathF.Max(hit - 0.035f, 0.03f) : reach;
        // Shortening is immediate, because easing inwards would leave the camera inside the
        // obstacle for some frames. Only lengthening is eased; a boom of zero takes the wanted
        // length at once.
        if (boom > 0f && wanted >= boom) boom += (wanted - boom) * Ease(12f, dt);
        else boom = wanted;

        var point = pivot + direction * boom;
        // Lift begins when the boom is under 1.65 m and reaches 0.77 m at 0.42 m; a boom of 1 m
        // asks for about 0.41 m. The upward sweep then limits it under a ceiling.
        float lift = Mathf.Clamp01((1.65f - boom) / 1.23f) * 0.77f;
        if (lift > 0f)
        {
            CameraBlocker.Sweep(point, 0.16f, Vector3.UnitY, lift, out float up, transform);
            point.Y += MathF.Max(up - 0.02f, 0f);
        }
        t.SetPositionAndRotation(point, rotation);
        view.fieldOfView = ChaseFov;
    }

    /// <summary>The camera behind a vehicle the player drives.</summary>
    void RideView()
    {
        if (!view.IsAlive()) return;
        bool flying = RideFlying;
        var pivot = transform.position + Vector3.UnitY * (flying ? 2.45f : 2.05f);
        var rotation = Quat.Euler(Math.Clamp(pitch, -19f, 65f), yaw, 0f);
        var direction = Vector3.Transform(-Vector3.UnitZ, rotation);
        float reach = flying ? 11.8f : 5.9f;
        // Unlike the chase boom, this distance is not eased in either direction.
        float distance = CameraBlocker.Sweep(pivot, 0.21f, direction, reach, out float hit, transform) ? MathF.Max(hit - 0.06f, 0.4f) : reach;
        view!.transform.SetPositionAndRotation(pivot + direction * distance, rotation);
        view.fieldOfView = 68f;
    }

    /// <summary>The views on the transport and while gliding; false when the fighter is on the ground.</summary>
    public bool AirView(float dt)
    {
        string air = fighter.air;
        var model = TransportModel;
        // The preset angles apply only on entering a state, so the player can look around
        // afterwards. The check precedes the return for the ground, so landing is recorded and a
        // later ride counts as new.
        if (air != airSeen)
        {
            airSeen = air;
            if (air == "ride")
            {
                yaw = 90f;
                pitch = 26f;
                airReach = model.reach;
            }
            else if (air == "glide")
            {
                yaw = Quat.ToEuler(fighter.transform.rotation).Y;
                pitch = 34f;
            }
        }
        if (air.Length == 0) return false;

        if (aim > 0f) LowerSight();
        ShowRig(false);
        bool ride = air == "ride";
        var pivot = fighter.transform.position + Vector3.UnitY * 1.3f;
        float target = ride ? model.reach : 6.8f;
        // A ride starts at its full reach, while a glide eases from the last reach, such as 34 m,
        // in to 6.8 m.
        airReach += (target - airReach) * Ease(3f, dt);
        var rotation = Quat.Euler(pitch, yaw, 0f);
        var direction = Vector3.Transform(-Vector3.UnitZ, rotation);
        float distance = airReach;
        if (!ride && Physics.SphereCast(pivot, 0.3f, direction, out var hit, airReach, 1, QueryTriggerInteraction.Ignore))
            distance = MathF.Max(hit.distance, 0.6f);
        if (view.IsAlive())
        {
            var aside = Vector3.Transform(Vector3.UnitX, rotation) * (ride ? model.aside : 0f);
            view!.transform.SetPositionAndRotation(pivot + direction * distance + aside, rotation);
            view.fieldOfView = 70f;
        }
        return true;
    }

    /// <summary>The fighter is down: a sinking eye, then the spectator camera where rounds or the field go on.</summary>
    void DeathView(float dt, bool keyboard)
    {
        EndFreeLook();
        if (aim > 0f) LowerSight();
        ShowRig(false);
        var match = PierMatch.I;
        bool royale = match is not null && match.royale.IsAlive();
        // In the waiting stage the death timer is held at zero, so neither the sinking eye nor
        // spectating begins.
        if (royale && match!.stage == PierMatch.Stage.Waiting)
        {
            downFor = 0f;
            PlaceView(dt, Vector2.Zero);
            return;
        }
        // Without rounds or a battle royale there is no spectating, and the player's own view
        // stays until the next life.
        bool quick = !(match is not null && match.Rounds) && !royale;
        downFor += dt;
        if (!quick && downFor > 1.7f && !FallenCalled && Spectate(dt, Input.mousePresent, keyboard)) return;
        if (Chase)
        {
            Follow(dt);
            return;
        }
        // The eye sinks from 1.65 m to 0.45 m in half a second. Past 1.7 s in the slower modes the
        // camera stays where it was last placed.
        if ((quick || downFor <= 1.7f) && view.IsAlive())
        {
            var t = view!.transform;
            t.localPosition = V(0f, MathF.Max(t.localPosition.Y - 2.4f * dt, 0.45f), 0f);
        }
    }

    /// <summary>Follows a living fighter, teammates first; false when nobody can be watched.</summary>
    public bool Spectate(float dt, bool mouse, bool keyboard)
    {
        var match = PierMatch.I;
        if (match is null || !view.IsAlive()) return false;
        // A click counts only while the cursor is locked, so clicking with a free cursor does not
        // change the target.
        bool next = (mouse && Cursor.lockState == CursorLockMode.Locked && Input.GetMouseButtonDown(0))
            || (keyboard && Input.GetKeyDown(KeyCode.Space));
        bool switched = false;
        if (next || !watching.IsAlive() || !watching!.Alive)
        {
            var list = match.fighters;
            int n = list.Count;
            int b = watching is null ? 0 : Math.Max(list.IndexOf(watching), 0);
            PierFighter? found = null;
            // The first pass accepts teammates only, the second anyone alive. Each starts after
            // the current target and reaches it last: with four fighters and index 2 the order is
            // 3, 0, 1, 2. An empty list skips the loop, so the remainder never divides by zero.
            for (int pass = 0; pass < 2 && found is null; pass++)
            {
                for (int j = 1; j <= n; j++)
                {
                    var c = list[(b + j) % n];
                    if (!c.IsAlive() || !c.Alive || c == fighter || (pass == 0 && c.team != fighter.team)) continue;
                    found = c;
                    break;
                }
            }
            // Finding the same fighter again is no switch, so the camera keeps easing instead of
            // jumping.
            switched = found != watching;
            watching = found;
        }
        if (watching is null) return false;

        var q = Quat.Euler(0f, Quat.ToEuler(watching.transform.rotation).Y, 0f);
        var pivot = watching.transform.position + Vector3.UnitY * 1.78f;
        var offset = Vector3.Transform(V(0f, 0.78f, -2.9f), q);
        float reach = offset.Length();
        var direction = offset / reach;
        float d = Physics.SphereCast(pivot, 0.22f, direction, out var hit, reach, 1, QueryTriggerInteraction.Ignore) ? hit.distance : reach;
        // Taken before the margin is subtracted: a free distance of 0.95 m gives 0.5, which raises
        // the camera by 0.45 m to see over the fighter.
        float w = Mathf.Clamp01((1.9f - d) / 1.9f);
        d = MathF.Max(d - 0.08f, 0.25f);
        var goal = pivot + direction * d + Vector3.UnitY * 0.9f * w;
        var look = Quat.LookRotation(pivot + Vector3.UnitY * 0.25f + Vector3.Transform(Vector3.UnitZ, q) * 7f - goal, Vector3.UnitY);
        float blend = switched ? 1f : Ease(9f, dt);
        var t = view!.transform;
        t.SetPositionAndRotation(Vector3.Lerp(t.position, goal, blend), Quat.Slerp(t.rotation, look, blend));
        return true;
    }

    /// <summary>Faces the player toward a point from its standing eye.</summary>
    public void LookAtDock(Vector3 at)
    {
        var d = at - (transform.position + Vector3.UnitY * 1.65f);
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // A point straight above or below gives no heading, so the yaw is kept.
        if (flat > 1e-5f) yaw = MathF.Atan2(d.X, d.Z) * Quat.Rad2Deg;
        Pitch = -MathF.Atan2(d.Y, flat) * Quat.Rad2Deg;
        transform.rotation = Quat.Euler(0f, yaw, 0f);
        // Zero time applies the new angles now without advancing the eye height.
        PlaceView(0f, Vector2.Zero);
    }

    /// <summary>Shows again every renderer the chase camera hid.</summary>
    public void ClearCrowd()
    {
        foreach (var r in hidden)
            if (r.IsAlive()) r.enabled = true;
        hidden.Clear();
    }

    // Bodies crowding the chase camera are hidden for the frame, after every per-frame update has placed it.
    protected override void LateUpdate()
    {
        // Last frame's bodies come back before any early return, so none stays hidden once the
        // reason has passed.
        ClearCrowd();
        if (!Chase || !view.IsAlive() || !fighter.IsAlive()) return;
        // The scoped chase camera sits at the fighter's own eye, inside the body.
        if (InScope && fighter.Alive && fighter.air.Length == 0) Hide(fighter.visual);
        var match = PierMatch.I;
        if (match is null || match.stage != PierMatch.Stage.Waiting) return;
        var t = view!.transform;
        foreach (var other in match.fighters)
        {
            if (other == fighter || !other.IsAlive() || !other.visual.IsAlive()) continue;
            var p = t.InverseTransformPoint(other.transform.position + Vector3.UnitY * 1.36f);
            // Keeps only bodies between just behind the camera and just short of the player.
            if (p.Z < -0.6f || p.Z > boom - 0.12f) continue;
            float b = Mathf.Clamp01(p.Z / MathF.Max(boom, 0.1f));
            // The player stands about 0.91 m left of the view axis, so the line to them runs from
            // 0 at the camera to -0.91 at the boom's end. Halfway along, a body is hidden from
            // about -1.28 to 0.52 m sideways.
            if (MathF.Abs(p.X + 0.91f * b) > 0.82f && MathF.Abs(p.X) > 0.52f) continue;
            Hide(other.visual);
        }
    }

    void Hide(Transform? root)
    {
        if (!root.IsAlive()) return;
        root!.GetComponentsInChildren(false, crowdParts);
        foreach (var r in crowdParts)
        {
            // Renderers already off are not recorded, so ClearCrowd does not switch on something
            // that other code disabled.
            if (!r.enabled) continue;
            r.enabled = false;
            hidden.Add(r);
        }
        crowdParts.Clear();
    }
}
