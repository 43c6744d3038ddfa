namespace Tarvel.Engine;

/// <summary>How a draw combines with what is already on screen.</summary>
internal enum BlendKind
{
    Opaque = 0,
    Alpha = 1,
    Additive = 2,

    /// <summary>Alpha-blended with premultiplied colour.</summary>
    Premultiplied = 3,
}
