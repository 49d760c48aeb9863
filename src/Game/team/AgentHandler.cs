using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The navigation agent, with stop and destination requests ignored while it is switched off.</summary>
public sealed class AgentHandler
{
    public readonly NavMeshAgent? agent;

    public AgentHandler(NavMeshAgent? agent) => this.agent = agent;

    /// <summary>The handler of a character without an agent yet: it has nothing to change, so one serves all.</summary>
    public static readonly AgentHandler None = new(null);

    public float speed { get => agent?.Speed ?? 0; set { if (agent != null) agent.Speed = value; } }
    public float acceleration { get => agent?.Acceleration ?? 0; set { if (agent != null) agent.Acceleration = value; } }
    public float angularSpeed { get => agent?.AngularSpeed ?? 0; set { if (agent != null) agent.AngularSpeed = value; } }
    public Vector3 velocity { get => agent?.Velocity ?? Vector3.Zero; set { if (agent != null) agent.Velocity = value; } }

    public bool enabled
    {
        get => agent is { Enabled: true };
        set { if (agent != null) agent.Enabled = value; }
    }

    public bool isStopped
    {
        get => agent?.IsStopped ?? true;
        set
        {
            if (agent is not { Enabled: true }) return;
            agent.IsStopped = value;
            if (value) agent.Velocity = Vector3.Zero;
        }
    }

    /// <summary>A point off the walkable surface sends the agent to the nearest point on it.</summary>
    public void SetDestination(Vector3 position)
    {
        if (agent is not { Enabled: true, IsStopped: false }) return;
        if (agent.SetDestination(position)) return;
        // Reached only when the agent refused the point itself. A negative result means nothing
        // walkable was found within FarSnap, and then no second request is made.
        if (NavMeshSurface.Active is { } surface && surface.FindNearest(position, FarSnap, agent.Radius, out var near) >= 0)
            agent.SetDestination(near);
    }

    private const float FarSnap = 40f;
}
