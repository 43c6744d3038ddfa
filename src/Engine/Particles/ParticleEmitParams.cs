using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Values for <see cref="ParticleSystem.Emit(ParticleEmitParams, int)"/>: each one set replaces the system's own start
/// value; those left unset come from the system (its shape, start speed, size, life, rotation and colour).
/// </summary>
public struct ParticleEmitParams
{
    Vector3 pos, vel;
    float size, life, rot;
    Color32 col;
    Flags set;

    [Flags]
    enum Flags
    {
        Position = 1, Velocity = 2, Size = 4, Lifetime = 8, Rotation = 16, Color = 32,
    }

    /// <summary>Position in the system's simulation space (world space for a world-space system).</summary>
    public Vector3 position { readonly get => pos; set { pos = value; set |= Flags.Position; } }

    public Vector3 velocity { readonly get => vel; set { vel = value; set |= Flags.Velocity; } }

    public float startSize { readonly get => size; set { size = value; set |= Flags.Size; } }

    /// <summary>Seconds the particle lives.</summary>
    public float startLifetime { readonly get => life; set { life = value; set |= Flags.Lifetime; } }

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float rotation { readonly get => rot; set { rot = value; set |= Flags.Rotation; } }

    public Color32 startColor { readonly get => col; set { col = value; set |= Flags.Color; } }

    /// <summary>With a set position, also offset it by a point of the system's shape.</summary>
    public bool applyShapeToPosition { get; set; }

    internal readonly bool HasPosition => (set & Flags.Position) != 0;
    internal readonly bool HasVelocity => (set & Flags.Velocity) != 0;
    internal readonly bool HasSize => (set & Flags.Size) != 0;
    internal readonly bool HasLifetime => (set & Flags.Lifetime) != 0;
    internal readonly bool HasRotation => (set & Flags.Rotation) != 0;
    internal readonly bool HasColor => (set & Flags.Color) != 0;
}
