using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The local player's controller on the local fighter: turns keyboard, mouse and touch into look, movement, stance,
/// weapon actions and camera placement. The match runs it once a frame through <see cref="Tick"/>.
/// </summary>
public sealed partial class PierPlayer : Behaviour
{
    const int ViewModelLayer = 9;
    const int ViewModelMask = 1 << ViewModelLayer;

    public PierFighter fighter = null!;
    public Camera? view;
    public Camera? overlay;
    public Transform? rig;

    /// <summary>Heading of the player object in degrees; never wrapped.</summary>
    public float yaw;
    float pitch;
    public float aim;
    public Vector2 smoothLook;
    public float movement;
    public bool sprintPose;
    public float fall;
    public bool footed;
    public float bob;
    public float nextStep;
    public float eyeNow = 1.65f;
    bool crouchHeld, proneHeld;
    int asked;

    /// <summary>Reused by the aim ray.</summary>
    public readonly RaycastHit[] lookHits = new RaycastHit[32];

    /// <summary>Chase mode: the harvest room is played in third person.</summary>
    public static bool Chase => PierMatch.I is { } m && m.Raroraz;

    public float Yaw
    {
        get => yaw;
        set => yaw = value;
    }

    /// <summary>View pitch in degrees, positive looking down, kept within -81 to 81.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, -81f, 81f);
    }

    /// <summary>The time of the last refused attempt to stand up.</summary>
    public float StanceRefused { get; private set; } = -10f;

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Binds the fighter and the main camera and builds the view.</summary>
    public void Setup(PierFighter f, Camera? cam)
    {
        fighter = f;
        view = cam;
        yaw = 14f;
        bool chase = Chase;
        if (view.IsAlive())
        {
            view!.transform.SetParent(transform, false);
            view.cullingMask &= ~ViewModelMask;
            view.postProcessing = chase;

            var so = new SceneObject("Hands and carbine");
            so.transform.SetParent(view.transform, false);
            overlay = so.AddComponent<Camera>();
            overlay.cullingMask = ViewModelMask;
            overlay.nearClipPlane = 0.018f;
            overlay.farClipPlane = 3f;
            overlay.fieldOfView = 60f;
            overlay.postProcessing = true;
            // Stacked on the main camera: drawn after it, over its picture, with a depth buffer of its own.
            overlay.clearFlags = CameraClearFlags.Depth;
            overlay.depth = view.depth + 1f;
            if (chase)
            {
                overlay.enabled = false;
                view.nearClipPlane = 0.055f;
            }
        }
        MakeCarbine();
        ResetWeapon();
        PlaceView(0f, Vector2.Zero);
        AddStancePad();
    }

    /// <summary>The frame's work; <paramref name="browsing"/> means the field bag owns the input.</summary>
    public void Tick(float dt, bool browsing)
    {
        if (!fighter.IsAlive()) return;
        bool keyboard = Input.keyboardPresent;
        if (!fighter.Alive)
        {
            DeathView(dt, keyboard);
            return;
        }

        var look = LookInput(dt, browsing, keyboard);
        bool aimHeld = WebTouch.Has(WebTouch.Action.Aim) || (Input.mousePresent && Input.GetMouseButton(1));
        if (Cycling) scopeNeedsRelease = aimHeld;
        else if (!aimHeld) scopeNeedsRelease = false;
        if (queuedReload && !Cycling) Reload();
        bool aimOn = aimHeld && !browsing && !fighter.Recovering && !scopeNeedsRelease && !Cycling && !Reloading && !Melee;
        aim = Mathf.MoveTowards(aim, aimOn ? 1f : 0f, 6f * dt);

        Turn(dt, look, aimHeld, browsing, keyboard);

        if (AirView(dt))
        {
            asked = 0;
            EndFreeLook();
            return;
        }

        var move = MoveInput(keyboard);
        if (Chase && Riding)
        {
            RideBranch(dt, move, look, keyboard);
            return;
        }

        transform.rotation = Quat.Euler(0f, yaw, 0f);
        Step(dt, move, browsing, keyboard);
        WeaponUpkeep(dt);
        PlaceView(dt, look);
        if (browsing || fighter.Recovering) return;
        WeaponInput(keyboard);
    }

    protected override void OnDisable() => ClearCrowd();

    protected override void OnDestroy() => ReleaseViewModel();

    // The stance plates (StancePad) hang on the player's object; the HUD's stance plates take this over.
    void AddStancePad() { }
}
