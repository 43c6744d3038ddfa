namespace Tarvel.Engine;

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>Turned toward the camera.</summary>
    View = 0,

    /// <summary>Flat in the object's xy plane, facing its -z.</summary>
    TransformZ = 1,
}
