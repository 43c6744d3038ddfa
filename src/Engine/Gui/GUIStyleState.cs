namespace Tarvel.Engine;

/// <summary>The look of one state of a GUI style: background texture and text colour.</summary>
public sealed class GUIStyleState
{
    public Texture2D? background { get; set; }

    public Color textColor { get; set; } = Color.black;

    internal GUIStyleState Copy() => new() { background = background, textColor = textColor };
}
