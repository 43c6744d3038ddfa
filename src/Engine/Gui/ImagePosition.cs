namespace Tarvel.Engine;

/// <summary>Where a GUI content's image sits relative to its text.</summary>
public enum ImagePosition
{
    ImageLeft = 0,
    ImageAbove = 1,
    ImageOnly = 2,
    TextOnly = 3,
}
