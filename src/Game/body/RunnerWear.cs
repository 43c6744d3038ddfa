using Tarvel.Engine;

namespace Tarvel;

/// <summary>Wardrobe gear on a fighter's body. Until the gear is built it only binds to its fighter.</summary>
public sealed class RunnerWear : Behaviour
{
    public PierFighter? runner;
    public RunnerRig? rig;

    public void Fit(PierFighter fighter, RunnerRig body)
    {
        runner = fighter;
        rig = body;
    }
}
