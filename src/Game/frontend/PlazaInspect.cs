using Tarvel.Engine;

namespace Tarvel;

/// <summary>The in-match look inspector; while it browses, the online frame only drains the room and draws the HUD.</summary>
public sealed class PlazaInspect : Behaviour
{
    public bool browsing;
}
