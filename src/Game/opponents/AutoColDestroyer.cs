using System.Collections;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A placement probe on a freshly made object: for its first frames it watches for colliders
/// with the given tags and deletes the whole object on such an overlap, then removes itself.
/// The object must carry a box collider and a rigid body of its own.
/// </summary>
public sealed class AutoColDestroyer : Component, ITriggerListener
{
    public const int WatchFrames = 5;
    public const float LeaveDelay = 0.1f;

    public BoxCollider? bc;
    public Rigidbody? rb;
    public string[] tagsBeDestroyed = Array.Empty<string>();

    public void Set(string[] theTags, int layer)
    {
        Owner.Layer = layer;
        tagsBeDestroyed = theTags;
        if (GetComponent<BoxCollider>() is { } own) own.IsTrigger = true;
        rb = GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        bc = MF.FitColliderToChildren(Owner, false);
        bc.IsTrigger = true;
        bc.Center -= new System.Numerics.Vector3(0, 0.1f, 0);
        StartRoutine(Leave());
    }

    private IEnumerator Leave()
    {
        yield return null;
        ProbeTags.Wake(Transform);
        yield return new WaitFrames(WatchFrames - 1);
        if (Owner.IsDestroyed) yield break;
        if (bc != null) Owner.AddComponent(new DelayedRemoval(bc, rb));
        Scene.Destroy(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (ProbeTags.Matches(tagsBeDestroyed, other)) Scene.Destroy(Owner);
    }
}

/// <summary>Removes probe parts a moment after the probe has gone, off the probe's own routines.</summary>
internal sealed class DelayedRemoval : Component
{
    private readonly Component? _a, _b;

    public DelayedRemoval() { }

    public DelayedRemoval(Component? a, Component? b)
    {
        _a = a;
        _b = b;
    }

    protected override void OnCreated() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitSeconds(AutoColDestroyer.LeaveDelay);
        if (_a is { IsDestroyed: false }) Scene.Destroy(_a);
        if (_b is { IsDestroyed: false }) Scene.Destroy(_b);
        Scene.Destroy(this);
    }
}

internal static class ProbeTags
{
    /// <summary>
    /// A trigger that has not moved counts as static, and static pairs are never tested, so a
    /// probe would not hear the rails it sits on: one touch of its transform makes it a moving one.
    /// </summary>
    public static void Wake(Transform t) => t.LocalPosition = t.LocalPosition;

    public static bool Matches(string[] tags, Collider other)
    {
        var tag = other.Owner.Tag;
        for (var i = 0; i < tags.Length; i++)
            if (tags[i] == tag) return true;
        return false;
    }
}
