/*
 * Describes a line by width, space and an RGBA colour, with chained constructors that leave the
 * values not passed at their defaults.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class HorizontalLineAttribute : PainterAttribute
{
    public readonly float width = 1f;
    public readonly float space = 1f;
    public readonly float r = 0.5f;
    public readonly float g = 0.5f;
    public readonly float b = 0.5f;
    public readonly float a = 1f;

    public HorizontalLineAttribute() { }

    public HorizontalLineAttribute(float width) => this.width = width;

    public HorizontalLineAttribute(float width, float space) : this(width) => this.space = space;

    /// <summary>
    /// The four colour parts can only be given together; the shorter constructors keep mid-grey,
    /// 0.5 for each of r, g and b, with alpha 1.
    /// </summary>
    public HorizontalLineAttribute(float width, float space, float r, float g, float b, float a) : this(width, space)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }
}
