namespace Tarvel.Engine;

/// <summary>What a GUI style does with text that leaves its rectangle.</summary>
public enum TextClipping
{
    Overflow = 0,
    Clip = 1,
}
