namespace Tarvel.Engine;

/// <summary>
/// How the friction or bounciness of two touching colliders is combined. When the two materials ask for
/// different modes, the one with the higher priority wins: Average, then Minimum, then Multiply, then Maximum.
/// </summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Multiply = 1,
    Minimum = 2,
    Maximum = 3,
}
