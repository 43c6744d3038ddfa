using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The shared random source of the engine, game and kit (main thread). Seeded from the system at start-up;
/// <see cref="Seed"/> makes a run reproducible (tests).
/// </summary>
public static class Rng
{
    static readonly RandomStream shared = new(Random.Shared.Next());

    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => shared.Seed(seed);

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public static float value => shared.value;

    /// <summary>A uniform value between min and max, both ends included.</summary>
    public static float Range(float min, float max) => shared.Range(min, max);

    /// <summary>A uniform integer from min up to but not including max; min when min equals max.</summary>
    public static int Range(int min, int max) => shared.Range(min, max);

    /// <summary>A uniform point in the ball of radius 1.</summary>
    public static Vector3 insideUnitSphere => shared.insideUnitSphere;

    /// <summary>A uniform point in the disc of radius 1.</summary>
    public static Vector2 insideUnitCircle => shared.insideUnitCircle;

    /// <summary>A uniform point on the sphere of radius 1.</summary>
    public static Vector3 onUnitSphere => shared.onUnitSphere;

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion rotation => shared.rotation;
}
