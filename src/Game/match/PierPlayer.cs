using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The local player's controller on the local fighter. Until look, movement, firing and the cameras are built it
/// holds the carried weapon and keeps the main camera at the fighter's eye, facing where the match points it.
/// </summary>
public sealed class PierPlayer : Behaviour
{
    public PierFighter fighter = null!;
    public Camera? view;
    public int weaponIndex = DockLoadout.Issued;
    public float feedbackAt = -10f;
    public float yaw;
    float pitch;

    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, -81f, 81f);
    }

    public bool Melee => false;

    public DockLoadout Weapon => Melee ? DockLoadout.Bolo : DockLoadout.All[weaponIndex];

    public void Setup(PierFighter f, Camera? cam)
    {
        fighter = f;
        view = cam;
        yaw = f.transform.eulerAngles.Y;
        PlaceView();
    }

    public void Tick(float dt, bool browsing) => PlaceView();

    /// <summary>Turns the view toward a world point.</summary>
    public void LookAtDock(Vector3 point)
    {
        var d = point - fighter.Eye;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat > 1e-4f) yaw = MathF.Atan2(d.X, d.Z) * Quat.Rad2Deg;
        Pitch = -MathF.Atan2(d.Y, MathF.Max(flat, 1e-4f)) * Quat.Rad2Deg;
        PlaceView();
    }

    public void LowerSight() { }

    public void ResetWeapon() { }

    public void Equip(int id)
    {
        if (id >= 0 && id < DockLoadout.All.Length) weaponIndex = id;
    }

    void PlaceView()
    {
        if (!fighter.IsAlive()) return;
        fighter.transform.rotation = Quat.Euler(0f, yaw, 0f);
        if (view.IsAlive()) view!.transform.SetPositionAndRotation(fighter.Eye, Quat.Euler(pitch, yaw, 0f));
    }
}
