using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The match's effects: shots, impacts, blood, casings, decals and feedback sounds. Until they are built nothing
/// shows or sounds; every call is safe to make.
/// </summary>
public sealed class PierEffects : Behaviour
{
    public void Setup() { }

    /// <summary>A non-positional feedback cue for the local player ("hit", "confirm", "close", "finish" ...).</summary>
    public void Local(string key) { }

    /// <summary>The synthesised tone of a key at a world point.</summary>
    public void ToneAt(string key, Vector3 at, float volume) { }

    /// <summary>A clip at a world point; nothing when the clip is missing.</summary>
    public void Heard(AudioClip? clip, Vector3 at, float volume) { }

    /// <summary>A loud clip heard across the arena, fading with the distance to the local camera.</summary>
    public void Loud(AudioClip? clip, Vector3 at, float volume) { }

    /// <summary>The shot or swing sound of a harvest-room weapon slot; nothing elsewhere.</summary>
    public AudioClip? Blaster(int slot, bool melee) => null;

    /// <summary>A remote fighter's report at a world point.</summary>
    public void DistantShot(Vector3 at, AudioClip? report) { }

    /// <summary>A weapon-mechanism clip on the local source.</summary>
    public void Mechanical(AudioClip? clip) { }

    public void Footstep(Vector3 foot, bool player) { }

    /// <summary>One tracer from <paramref name="from"/> to <paramref name="to"/>, with chips on contact.</summary>
    public void Trace(bool hit, bool contact, Vector3 from, Vector3 to, Vector3 normal) { }

    /// <summary>A bullet impact on a collider: sound, scar and the surface's effect.</summary>
    public void Impact(Collider? collider, Vector3 at, Vector3 normal) { }

    /// <summary>A third-person muzzle burst.</summary>
    public void WorldFlash(Vector3 at, Vector3 direction, float power, int weapon) { }

    /// <summary>The first-person hand-flash light, with muzzle smoke unless <paramref name="bare"/>.</summary>
    public void HandFlash(Vector3 at, Vector3 direction, float power, bool bare) { }

    /// <summary>Throws the next casing of the pool from <paramref name="at"/> with velocity <paramref name="thrown"/>.</summary>
    public void Casing(Vector3 at, Vector3 thrown) { }

    /// <summary>A blood burst at a hit point sprayed along a direction.</summary>
    public void BloodHit(Vector3 point, Vector3 direction, bool fatal, Zone zone) { }

    /// <summary>The blood effects of a fighter that has just gone down.</summary>
    public void Downed(PierFighter fighter) { }

    /// <summary>Removes all blood, bullet scars and casings of the match.</summary>
    public void ClearBlood() { }

    /// <summary>A blast scar at a point, facing along the normal.</summary>
    public void Scorch(Vector3 at, Vector3 normal, float size) { }
}
