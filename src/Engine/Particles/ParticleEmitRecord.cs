using System.Numerics;

namespace Tarvel.Engine;

/// <summary>One emission seen by a recording system (<see cref="ParticleSystem.recordEmits"/>): what was asked and how many.</summary>
public readonly record struct ParticleEmitRecord(
    int frame,
    int count,
    bool byHand,
    Vector3 position,
    Vector3 velocity,
    float startSize,
    float startLifetime,
    float rotation,
    Color32 startColor);
