using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// What the HUD reads of the player controller, the room client and the battle royale field before those carry
/// it themselves: resting values. A member of the same name on the type itself takes precedence, so each of these
/// falls silent once the real one exists and can then be deleted.
/// </summary>
internal static class HudPending
{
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
