namespace Tarvel.Engine;

/// <summary>How a layer's pose combines with the layers below it.</summary>
public enum AnimatorLayerBlendingMode
{
    /// <summary>Replaces the properties the layer animates, by the layer's weight.</summary>
    Override = 0,

    /// <summary>Adds each clip's change from its first frame, by the layer's weight.</summary>
    Additive = 1,
}
