/*
 * Keeps an agent's tuning values and answers path queries as an agent with no path, so callers can
 * set it up and poll it without special cases.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

// Stand-in for the engine's path-following agent until navigation lands: never on a mesh, so it never moves.
public sealed class NavMeshAgent : ToggleComponent
{
    public float radius = 0.5f;
    public float height = 2f;
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool updateRotation = true;
    public bool isStopped;

    public bool isOnNavMesh => false;

    public bool pathPending => false;

    public bool hasPath => false;

    /// <summary>
    /// Infinity keeps a distance check against stoppingDistance from reading as arrival.
    /// </summary>
    public float remainingDistance => float.PositiveInfinity;

    public Vector3 velocity => Vector3.Zero;

    public Vector3 desiredVelocity => Vector3.Zero;

    public bool SetDestination(Vector3 target) => false;

    public void ResetPath() { }

    /// <summary>
    /// Writes the transform directly and reports success, though isOnNavMesh stays false
    /// afterwards.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        return true;
    }
}
