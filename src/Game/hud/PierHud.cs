using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>The in-match HUD. Until it is built it draws nothing.</summary>
public sealed class PierHud : Behaviour
{
    public void Setup() { }

    public void Draw() { }

    /// <summary>The local fighter was hit from <paramref name="origin"/> and lost <paramref name="taken"/> points.</summary>
    public void PlayerHit(Vector3 origin, Zone zone, int taken) { }

    public void ClearCues() { }
}
