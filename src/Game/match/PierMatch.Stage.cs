namespace Tarvel;

public sealed partial class PierMatch
{
    /// <summary>Match stage, shared with the battle royale state.</summary>
    public enum Stage
    {
        Buy = 0,
        Live = 1,
        Over = 2,
        Waiting = 3,
        Finished = 4,
    }
}
