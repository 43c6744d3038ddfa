/*
 * Keeps an indent level, 1 unless given, and a following flag that stays false unless the
 * two-argument constructor sets it.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class IndentAttribute : PainterAttribute
{
    public readonly int level = 1;
    public readonly bool following;

    public IndentAttribute() { }

    public IndentAttribute(int level) => this.level = level;

    public IndentAttribute(int level, bool following) : this(level) => this.following = following;
}
