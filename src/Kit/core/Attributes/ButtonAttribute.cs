/*
 * Describes a button by label, style and height, through constructors that chain, each setting one
 * value more.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ButtonAttribute : PallixBaseAttribute
{
    public readonly string lable = "";
    public readonly string style = "Button";
    public readonly float height = 20f;

    public ButtonAttribute() { }

    /// <summary>
    /// Field initialisers run first, so a label alone keeps style "Button" and height 20.
    /// </summary>
    public ButtonAttribute(string lable) => this.lable = lable;

    public ButtonAttribute(string lable, string style) : this(lable) => this.style = style;

    public ButtonAttribute(string lable, string style, float height) : this(lable, style) => this.height = height;
}
