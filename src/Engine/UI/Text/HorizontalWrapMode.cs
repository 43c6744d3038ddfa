namespace Tarvel.Engine;

/// <summary>What a text does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines at the rectangle's width.</summary>
    Wrap = 0,

    /// <summary>Let lines run past the rectangle.</summary>
    Overflow = 1,
}
