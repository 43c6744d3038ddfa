using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierPlayer
{
    float freeYaw, freePitch, freeBlend;
    bool freeToggle;

    /// <summary>Free look is on this frame (chase mode).</summary>
    public bool FreeLooking { get; private set; }

    public float FreeYaw => freeYaw;

    // Hip and aimed look sensitivities from the player settings, 1 = the base rate; HarvestSettings.Look and
    // HarvestSettings.Aim take these over.
    static float LookSetting => 1f;
    static float AimSetting => 1f;

    static bool MouseLooks => Input.mousePresent && Cursor.lockState == CursorLockMode.Locked;

    /// <summary>The stance plates' and touch pad's look key.</summary>
    public void ToggleFreeLook() => freeToggle = !freeToggle;

    public void EndFreeLook()
    {
        FreeLooking = false;
        freeYaw = freePitch = freeBlend = 0f;
        freeToggle = false;
    }

    /// <summary>The frame's look in input units: mouse (cursor locked), arrow keys and touch; x right, y up.</summary>
    Vector2 LookInput(float dt, bool browsing, bool keyboard)
    {
        if (browsing) return Vector2.Zero;
        var look = MouseLooks ? Input.mouseDelta : Vector2.Zero;
        if (keyboard)
        {
            if (Input.GetKey(KeyCode.LeftArrow)) look.X -= 680f * dt;
            if (Input.GetKey(KeyCode.RightArrow)) look.X += 680f * dt;
            if (Input.GetKey(KeyCode.UpArrow)) look.Y += 500f * dt;
            if (Input.GetKey(KeyCode.DownArrow)) look.Y -= 500f * dt;
        }
        return look + WebTouch.Look;
    }

    /// <summary>Degrees turned per input unit: narrower views turn slower.</summary>
    float Sensitivity()
    {
        float a = Mathf.Clamp01(aim);
        float fov = Chase ? ChaseFov : 70f + (Weapon.aimFov - 70f) * a;
        float setting = LookSetting + (AimSetting - LookSetting) * a;
        return 0.105f * MathF.Tan(fov * 0.5f * Quat.Deg2Rad) / MathF.Tan(35f * Quat.Deg2Rad) * setting;
    }

    void Turn(float dt, Vector2 look, bool aimHeld, bool browsing, bool keyboard)
    {
        float sens = Sensitivity();
        if (Chase && !browsing && fighter.air.Length == 0 && fighter.Ride.Length == 0)
        {
            bool wantFree = freeToggle || (keyboard && Input.GetKey(KeyCode.LeftAlt));
            bool fireHeld = WebTouch.Has(WebTouch.Action.FireDown | WebTouch.Action.FireHeld) || (MouseLooks && Input.GetMouseButton(0));
            if (wantFree && !aimHeld && !fireHeld)
            {
                FreeLooking = true;
                freeYaw = Wrap180(freeYaw + look.X * sens);
                freePitch = Math.Clamp(pitch + freePitch - look.Y * sens, -81f, 81f) - pitch;
                freeBlend = Mathf.MoveTowards(freeBlend, 1f, 4f * dt);
                return;
            }
            if (wantFree) EndFreeLook();
        }
        FreeLooking = false;

        yaw += look.X * sens;
        Pitch = pitch - look.Y * sens;
        float k = Ease(14f, dt);
        freeYaw = MathF.Abs(freeYaw) < 0.1f ? 0f : freeYaw - freeYaw * k;
        freePitch = MathF.Abs(freePitch) < 0.1f ? 0f : freePitch - freePitch * k;
        freeBlend = Mathf.MoveTowards(freeBlend, 0f, 7f * dt);
    }

    /// <summary>Degrees brought into -180..180.</summary>
    static float Wrap180(float degrees)
    {
        float d = Mathf.Repeat(degrees, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>The frame-rate independent fraction of an exponential approach at <paramref name="rate"/>.</summary>
    static float Ease(float rate, float dt) => Mathf.Clamp01(1f - MathF.Exp(-rate * dt));
}
