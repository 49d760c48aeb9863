namespace Gridiron.Engine;

/// <summary>Builds the walkable surface of the scene at run time. Placeholder until navigation lands.</summary>
public sealed class NavMeshSurface : Component
{
    public void BuildNavMesh() { }
}
