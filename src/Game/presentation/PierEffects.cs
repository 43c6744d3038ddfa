using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>The match's effects: shots, impacts, blood and feedback sounds. Until they are built nothing shows or sounds.</summary>
public sealed class PierEffects : Behaviour
{
    public void Setup() { }

    /// <summary>A non-positional feedback cue for the local player ("hit", "confirm", "close", "finish" ...).</summary>
    public void Local(string key) { }

    public void Footstep(Vector3 foot, bool player) { }

    /// <summary>The blood effects of a fighter that has just gone down.</summary>
    public void Downed(PierFighter fighter) { }

    public void ClearBlood() { }
}
