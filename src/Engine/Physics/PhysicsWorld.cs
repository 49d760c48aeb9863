using System.Numerics;

namespace Gridiron.Engine;

/// <summary>The scene's physics. Placeholder until the Jitter2 adapter lands.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    internal void Step() { }
    public void Dispose() { }
}

/// <summary>Base of every collider.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

public sealed class Collision
{
    public Collider Other { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
