using System.Runtime.CompilerServices;

namespace Gridiron.Engine;

/// <summary>
/// The runtime keeps a table of the type checks it has worked out, and makes it twice as big
/// whenever one of its buckets overflows, up to its largest size: left to itself that is a 49 KB or
/// 98 KB array at whatever frame of play a new pair of types happens to land on. Checking the
/// first scene's components against many types takes the table to its largest during that load.
/// Which types does not matter, only that the pairs are many.
/// </summary>
internal static class CastCacheWarmUp
{
    private static bool _done;

    public static void Run(Scene scene)
    {
        if (_done) return;
        _done = true;
        var all = new List<Component>(scene.ComponentCount);
        scene.FindAll(all);
        foreach (object c in all)
        {
            Is<Collider>(c); Is<BoxCollider>(c); Is<SphereCollider>(c); Is<CapsuleCollider>(c); Is<MeshCollider>(c);
            Is<Rigidbody>(c); Is<Animator>(c); Is<AudioSource>(c); Is<Camera>(c); Is<Canvas>(c);
            Is<DebrisField>(c); Is<DirectionalLight>(c); Is<LineRenderer>(c); Is<MeshRenderer>(c); Is<NavMeshAgent>(c);
            Is<NavMeshSurface>(c); Is<NavWalkable>(c); Is<ParticleSystem>(c); Is<RagdollPuppet>(c); Is<ReadyObject>(c);
            Is<SpriteRenderer>(c); Is<TrailRenderer>(c); Is<UIButton>(c); Is<UIGroup>(c); Is<UIImage>(c);
            Is<UIRect>(c); Is<UIScrollView>(c); Is<UIText>(c); Is<IFrameUpdate>(c); Is<ILateFrameUpdate>(c);
            Is<ITriggerListener>(c); Is<ICollisionListener>(c); Is<IDisposable>(c); Is<IEnumerator<int>>(c); Is<IComparable>(c);
            Is<ICloneable>(c); Is<IFormattable>(c); Is<IEquatable<Component>>(c); Is<System.Collections.IEnumerable>(c); Is<Exception>(c);
        }
    }

    // Not inlined: a shared generic check is the kind that goes through the table.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Is<T>(object o) where T : class => o is T;
}
