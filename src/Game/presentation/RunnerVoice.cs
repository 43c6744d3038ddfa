using Tarvel.Engine;

namespace Tarvel;

/// <summary>A fighter's voice. Until voices are built it stays silent.</summary>
public sealed class RunnerVoice
{
    public readonly PierFighter fighter;

    public RunnerVoice(PierFighter fighter) => this.fighter = fighter;

    public void CheckIn(PierFighter f) { }

    public void Effort() { }

    public void React(bool eliminated) { }

    public void Reset(bool newMatch) { }

    /// <summary>Plays runner <paramref name="crew"/>'s "ready" line on <paramref name="source"/>; silent until voices exist.</summary>
    public static void Preview(AudioSource source, int crew)
    {
        if (source.IsAlive()) source.Stop();
    }
}
