namespace Tarvel.Engine;

/// <summary>How a texture fits a GUI rectangle.</summary>
public enum ScaleMode
{
    StretchToFill = 0,
    ScaleAndCrop = 1,
    ScaleToFit = 2,
}
