namespace Tarvel;

/// <summary>Hit zone of a body, carried by hit volumes, hit lines, damage labels and blood.</summary>
public enum Zone
{
    Body = 0,
    Arm = 1,
    Leg = 2,
    Foot = 3,
    Head = 4,
    Cell = 5,
}
