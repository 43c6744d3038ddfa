namespace Tarvel.Engine;

/// <summary>When a queued play of a legacy <see cref="Animation"/> starts.</summary>
public enum QueueMode
{
    /// <summary>Once every other state of the component has stopped.</summary>
    CompleteOthers = 0,

    /// <summary>At once.</summary>
    PlayNow = 2,
}
