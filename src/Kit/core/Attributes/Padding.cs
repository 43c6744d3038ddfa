/*
 * Holds four side paddings, a shift and an extra space, and turns a rectangle into its padded
 * form. The shorter constructors chain to the seven-value one with zeros for what they omit, and
 * an all-zero value leaves a rectangle unchanged.
 */
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Attributes;

/// <summary>Spacing around a drawn field.</summary>
[Serializable]
public struct Padding
{
    /// <summary>
    /// The two offsets move the rectangle without resizing it; space does not affect it and counts
    /// only in CalculateHeightDifference.
    /// </summary>
    public float top, bottom, left, right, xOffset, yOffset, space;

    public Padding(float top, float bottom, float left, float right) : this(top, bottom, left, right, 0f, 0f, 0f) { }

    public Padding(float top, float bottom, float left, float right, float xOffset, float yOffset)
        : this(top, bottom, left, right, xOffset, yOffset, 0f) { }

    public Padding(float top, float bottom, float left, float right, float xOffset, float yOffset, float space)
    {
        this.top = top;
        this.bottom = bottom;
        this.left = left;
        this.right = right;
        this.xOffset = xOffset;
        this.yOffset = yOffset;
        this.space = space;
    }

    /// <summary>The rectangle moved by (left + xOffset, top + yOffset) and shrunk by the paddings.</summary>
    public readonly Rect PaddingRect(Rect rect) =>
        new(rect.x + left + xOffset, rect.y + top + yOffset, rect.width - (left + right), rect.height - (top + bottom));

    /// <summary>
    /// With bottom 4, yOffset 2 and space 3 the result is 9; the other fields play no part.
    /// </summary>
    public readonly float CalculateHeightDifference() => space + bottom + yOffset;
}
