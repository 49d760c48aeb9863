using System.Numerics;

namespace Gridiron.Engine;

/// <summary>Builds the walkable surface of the scene at run time. Placeholder until navigation lands.</summary>
public sealed class NavMeshSurface : Component
{
    public void BuildNavMesh() { }
}

/// <summary>Steers its object over the walkable surface towards a destination. Placeholder.</summary>
public sealed class NavMeshAgent : Component
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public bool IsStopped { get; set; }
    public Vector3 Destination { get; private set; }
    public Vector3 Velocity { get; set; }
    public bool HasPath { get; private set; }
    public bool IsOnNavMesh => true;
    public float RemainingDistance => Vector3.Distance(Transform.Position, Destination);

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        HasPath = true;
        return true;
    }

    public void ResetPath() => HasPath = false;
    public bool Warp(Vector3 position) { Transform.Position = position; return true; }
}
