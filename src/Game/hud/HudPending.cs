using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// What the HUD reads of the player controller, the room client and the battle royale field before those carry
/// it themselves: resting values. A member of the same name on the type itself takes precedence, so each of these
/// falls silent once the real one exists and can then be deleted.
/// </summary>
internal static class HudPending
{
    extension(PierPlayer p)
    {
        public int rounds => p.Weapon.capacity;
        public bool Reloading => false;
        public float ReloadProgress => 0f;
        public bool Lens => false;
        public float SightBlend => 0f;
        public float Cone => 0f;
        public float aim => 0f;
        public float kick => 0f;
        public bool lastKill => false;
        public int nade => 0;
        public float Blindness => 0f;
        public PierFighter? watching => null;
    }

    extension(DockOnline net)
    {
        public string SideNotice => "";
    }

    extension(PierRoyale royale)
    {
        public HarvestBag? Bag => null;

        public void Draw() { }
    }

    extension(HarvestBag bag)
    {
        public bool Open => false;
    }
}
