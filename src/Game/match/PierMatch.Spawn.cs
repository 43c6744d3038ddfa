/*
 * Scores candidate spawn points against the living fighters and hands the best one to Ground. Team
 * matches score the incoming team's home points, other matches the pads.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierMatch
{
    /// <summary>Where a fighter comes back offline: the home point or pad farthest from trouble, with some chance.</summary>
    public Vector3 Spawn(PierFighter incoming)
    {
        var best = plan.pads.Length > 0 ? plan.pads[0] : Vector3.Zero;
        // Scores do not fall below zero, so the first candidate beats this.
        float bestScore = -1f;
        if (Teams)
        {
            foreach (var home in plan.Home(incoming.team))
            {
                float foe = 10000f, friend = 10000f;
                foreach (var f in fighters)
                {
                    if (f == incoming || !f.Alive) continue;
                    float d = Vector3.DistanceSquared(home, f.transform.position);
                    if (incoming.Foe(f)) foe = MathF.Min(foe, d);
                    else friend = MathF.Min(friend, d);
                }
                // Distances are squared: a foe counts up to 20 m, a friend up to 3 m. A foe at 10
                // m and a friend at 2 m give 100 + 48, plus the random part.
                float s = MathF.Min(foe, 400f) + 12f * MathF.Min(friend, 9f) + 10f * Rng.value;
                if (s > bestScore)
                {
                    bestScore = s;
                    best = home;
                }
            }
        }
        else
        {
            foreach (var pad in plan.pads)
            {
                float near = 10000f;
                foreach (var f in fighters)
                    if (f != incoming && f.Alive) near = MathF.Min(near, Vector3.DistanceSquared(pad, f.transform.position));
                // Pads more than about 14 m from everyone tie, and chance decides.
                float s = MathF.Min(near, 200f) + 10f * Rng.value;
                if (s > bestScore)
                {
                    bestScore = s;
                    best = pad;
                }
            }
        }
        return Ground(best);
    }
}
