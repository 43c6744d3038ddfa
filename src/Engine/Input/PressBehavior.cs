namespace Tarvel.Engine;

/// <summary>When a <see cref="PressInteraction"/> performs.</summary>
public enum PressBehavior
{
    /// <summary>Performs on press, cancels on release.</summary>
    PressOnly,

    /// <summary>Starts on press, performs on release.</summary>
    ReleaseOnly,

    /// <summary>Performs on press and again on release.</summary>
    PressAndRelease,
}
