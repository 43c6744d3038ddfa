using System.Numerics;

namespace Tarvel.Engine;

/// <summary>One live particle, as read and written with <see cref="ParticleSystem.GetParticles"/> and <see cref="ParticleSystem.SetParticles"/>.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space.</summary>
    public Vector3 position;

    /// <summary>Velocity in metres per second (gravity and drag change it; velocity over lifetime adds to it).</summary>
    public Vector3 velocity;

    /// <summary>Size at birth, before size over lifetime.</summary>
    public float startSize;

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float rotation;

    /// <summary>Spin, degrees per second.</summary>
    public float angularVelocity;

    /// <summary>Colour at birth, before colour over lifetime.</summary>
    public Color32 startColor;

    /// <summary>Seconds left; the particle is gone at 0.</summary>
    public float remainingLifetime;

    /// <summary>Seconds it was born to live.</summary>
    public float startLifetime;

    /// <summary>Picks this particle's values of settings that are random between two constants.</summary>
    public uint randomSeed;

    /// <summary>Normalised age, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;

    /// <summary>Its size now, after the system's size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(in this);

    /// <summary>Its colour now, after the system's colour over lifetime.</summary>
    public readonly Color32 GetCurrentColor(ParticleSystem system) => system.CurrentColor(in this);
}
