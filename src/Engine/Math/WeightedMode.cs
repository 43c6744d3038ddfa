namespace Tarvel.Engine;

/// <summary>Which of a key's tangent weights shape the curve (flags: in 1, out 2).</summary>
[Flags]
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = In | Out,
}
