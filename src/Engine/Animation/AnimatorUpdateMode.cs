namespace Tarvel.Engine;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time (stops when the time scale is 0).</summary>
    Normal = 0,

    /// <summary>Unscaled time.</summary>
    UnscaledTime = 2,
}
