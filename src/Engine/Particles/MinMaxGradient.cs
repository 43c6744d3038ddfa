/*
 * Holds a particle colour as either a fixed colour or a gradient, with the mode choosing which one
 * Evaluate reads and the fixed colour as the fallback when the gradient is null.
 */
namespace Tarvel.Engine;

/// <summary>A particle colour given as one colour or as a gradient over life.</summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color color;
    public Gradient? gradient;

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        this.color = color;
        gradient = null;
    }

    /// <summary>
    /// White is what Evaluate returns if the gradient passed here is null.
    /// </summary>
    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        color = Color.white;
        this.gradient = gradient;
    }

    /// <summary>The colour at normalised life <paramref name="time"/>.</summary>
    public readonly Color Evaluate(float time) =>
        mode == ParticleSystemGradientMode.Gradient && gradient is not null ? gradient.Evaluate(time) : color;

    internal readonly MinMaxGradient Copy()
    {
        var c = this;
        // Copying the struct alone would share the Gradient object, and new keys set through one
        // copy would show in the other.
        c.gradient = gradient?.Copy();
        return c;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
