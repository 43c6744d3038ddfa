namespace Tarvel.Engine;

/// <summary>Bone influences per vertex asked for (the renderer uses at most two).</summary>
public enum SkinQuality
{
    Auto = 0,
    Bone1 = 1,
    Bone2 = 2,
    Bone4 = 4,
}
