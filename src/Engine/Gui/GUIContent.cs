namespace Tarvel.Engine;

/// <summary>What a GUI control shows: a text, an image, or both, with a tooltip.</summary>
public class GUIContent
{
    static readonly GUIContent temp = new();

    public GUIContent() { }

    public GUIContent(string? text) => this.text = text ?? "";

    public GUIContent(string? text, Texture2D? image) : this(text) => this.image = image;

    public GUIContent(string? text, string? tooltip) : this(text) => this.tooltip = tooltip ?? "";

    public GUIContent(string? text, Texture2D? image, string? tooltip) : this(text, image) => this.tooltip = tooltip ?? "";

    public GUIContent(Texture2D? image) => this.image = image;

    public GUIContent(GUIContent src)
    {
        text = src.text;
        image = src.image;
        tooltip = src.tooltip;
    }

    public string text { get; set; } = "";

    public Texture2D? image { get; set; }

    public string tooltip { get; set; } = "";

    static readonly GUIContent empty = new();

    /// <summary>The shared empty content (do not change it).</summary>
    public static GUIContent none
    {
        get
        {
            empty.text = "";
            empty.image = null;
            empty.tooltip = "";
            return empty;
        }
    }

    /// <summary>A shared content for one call (not to be kept).</summary>
    internal static GUIContent Temp(string? text)
    {
        temp.text = text ?? "";
        temp.image = null;
        temp.tooltip = "";
        return temp;
    }

    internal static GUIContent Temp(Texture2D? image)
    {
        temp.text = "";
        temp.image = image;
        temp.tooltip = "";
        return temp;
    }

    public override string ToString() => text;
}
