/*
 * Prepares the engine for one physics test, builds its common objects and clears up afterwards.
 * The constructor resets the loop and the layer collisions and makes a new scene the current one;
 * a test then adds objects, advances time with Run and reads the results. That state is static, so
 * a second fixture made before the first is disposed takes over the current scene. EventLog is
 * attached to an object to record its contacts in order.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Tests.Engine;

/// <summary>A fresh scene with helpers to build physics objects and run frames.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        EngineLoop.Reset(1);
        Physics.ResetLayerCollisions();
        Scene = new Scene("physics-test");
        Scene.Current = Scene;
    }

    public Scene Scene { get; }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Step();
    }

    /// <summary>Runs frames and gives the bytes this thread allocated meanwhile.</summary>
    public long RunCountingBytes(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The setup callback runs after the component has joined its object, but before the next frame
    /// is stepped.
    /// </summary>
    public T Add<T>(string name, Vector3 position, Action<T>? setup = null, int layer = 0) where T : Component, new()
    {
        var o = Scene.CreateObject(name, position);
        o.Layer = layer;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>A flat strip of quads along z, top face up, as the track builder makes them.</summary>
    public MeshCollider Strip(string name, Vector3 position, float width = 4f, float length = 40f, int segments = 20)
    {
        var mb = new MeshBuilder();
        // With the defaults 40 / 20 gives quads 2 long, running from z -20 to 20 around the given
        // position.
        float step = length / segments;
        for (var i = 0; i < segments; i++)
        {
            // One quad's z1 and the next quad's z0 are computed differently, so corners that
            // should meet can differ in their last bits.
            float z0 = -length / 2 + i * step, z1 = z0 + step;
            mb.Quad(new(-width / 2, 0, z0), new(-width / 2, 0, z1), new(width / 2, 0, z1), new(width / 2, 0, z0),
                Rgba.White, Vector3.UnitY);
        }
        var mesh = mb.ToMesh(name);
        return Add<MeshCollider>(name, position, m => m.Mesh = mesh);
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.15f)
    {
        var rb = Add<Rigidbody>(name, position, r => r.Mass = 0.4f);
        rb.Owner.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public void Dispose()
    {
        // The layer table is static and would carry a test's changes over to whatever runs next.
        Physics.ResetLayerCollisions();
        Scenes.Unload();
        Scene.Dispose();
    }
}

/// <summary>Records trigger and collision callbacks as "enter:name" / "exit:name".</summary>
internal sealed class EventLog : Component, ITriggerListener, ICollisionListener
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Overwritten by each hit and not cleared when contact ends.
    /// </summary>
    public Vector3 LastNormal;

    public void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);

    public void OnCollisionEnter(Collision collision)
    {
        // Solid contacts use "hit:" and "leave:", which keeps them apart from trigger events in
        // the same list.
        Events.Add("hit:" + collision.Other.Name);
        LastNormal = collision.Normal;
    }

    public void OnCollisionExit(Collision collision) => Events.Add("leave:" + collision.Other.Name);
}
