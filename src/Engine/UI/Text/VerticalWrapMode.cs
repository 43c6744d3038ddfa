namespace Tarvel.Engine;

/// <summary>What a text does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drop the lines that do not fit.</summary>
    Truncate = 0,

    /// <summary>Draw every line.</summary>
    Overflow = 1,
}
