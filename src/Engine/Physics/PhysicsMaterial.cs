namespace Tarvel.Engine;

/// <summary>Surface properties of a collider: friction, bounciness and how they combine with the other surface.</summary>
public sealed class PhysicsMaterial : EngineObject
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) => this.name = name;

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float dynamicFriction { get; set; } = 0.6f;

    /// <summary>
    /// Friction at rest. The solver has a single friction coefficient and uses <see cref="dynamicFriction"/>;
    /// this value is kept for callers that read it.
    /// </summary>
    public float staticFriction { get; set; } = 0.6f;

    /// <summary>0 (no bounce) to 1 (no energy lost).</summary>
    public float bounciness { get; set; }

    public PhysicsMaterialCombine frictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine bounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb) =>
        Math.Max(Priority(ma), Priority(mb)) switch
        {
            0 => (a + b) * 0.5f,
            1 => MathF.Min(a, b),
            2 => a * b,
            _ => MathF.Max(a, b),
        };

    static int Priority(PhysicsMaterialCombine m) => m switch
    {
        PhysicsMaterialCombine.Average => 0,
        PhysicsMaterialCombine.Minimum => 1,
        PhysicsMaterialCombine.Multiply => 2,
        _ => 3,
    };
}
