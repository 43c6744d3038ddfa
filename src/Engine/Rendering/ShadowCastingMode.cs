namespace Tarvel.Engine;

/// <summary>Whether a renderer casts shadows; Shadows-only renderers are never drawn in colour passes.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
