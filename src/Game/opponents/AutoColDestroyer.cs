using System.Collections;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A placement probe on a freshly made object: for its first frames it watches for colliders
/// with the given tags and deletes the whole object on such an overlap, then removes itself.
/// The object must carry a box collider and a rigid body of its own.
/// </summary>
public sealed class AutoColDestroyer : Component, ITriggerListener, IProbeEnd
{
    public const int WatchFrames = 5;
    public const float LeaveDelay = 0.1f;

    public BoxCollider? bc;
    public Rigidbody? rb;
    public string[] tagsBeDestroyed = Array.Empty<string>();

    // Made with the probe, in a frame that builds anyway: the frames it watches allocate nothing.
    private readonly ProbeWatchRun _watch;
    private DelayedRemoval? _removal;

    public AutoColDestroyer() => _watch = new ProbeWatchRun(this, this);

    public void Set(string[] theTags, int layer)
    {
        Owner.Layer = layer;
        tagsBeDestroyed = theTags;
        Fit(Owner);
        StartRoutine(_watch.Begin());
    }

    /// <summary>
    /// Fits the box of an object built ahead, before the probe is on it, so that placing the
    /// object later (<see cref="Watch"/>) builds nothing.
    /// </summary>
    public void FitAhead(SceneObject o, string[] theTags)
    {
        tagsBeDestroyed = theTags;
        Fit(o);
        _fittedAhead = true;
    }

    /// <summary>Joins o, placed and switched on, fits it unless that was done ahead, and starts the watch.</summary>
    public void Watch(SceneObject o, string[] theTags, int layer)
    {
        o.Layer = layer;
        o.AddComponent(this);
        tagsBeDestroyed = theTags;
        if (_fittedAhead) MF.RoundTripPose(o.Transform);
        else Fit(o);
        StartRoutine(_watch.Begin());
    }

    private bool _fittedAhead;

    private void Fit(SceneObject o)
    {
        if (o.GetComponent<BoxCollider>() is { } own) own.IsTrigger = true;
        rb = o.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        bc = MF.FitColliderToChildren(o, false);
        bc.IsTrigger = true;
        bc.Center -= new System.Numerics.Vector3(0, 0.1f, 0);
        _removal = new DelayedRemoval();
    }

    // The probe goes, and its parts soon after.
    void IProbeEnd.End()
    {
        if (bc != null && _removal != null) Owner.AddComponent(_removal.Of(bc, rb));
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
    private Component? _a, _b;
    private readonly RemovalRun _run;

    public DelayedRemoval() => _run = new RemovalRun(this);

    /// <summary>Names the parts before it is added; it is made ahead, with its probe.</summary>
    public DelayedRemoval Of(Component? a, Component? b)
    {
        _a = a;
        _b = b;
        return this;
    }

    protected override void OnCreated() => StartRoutine(_run.Begin());

    private sealed class RemovalRun(DelayedRemoval r) : KeptRoutine
    {
        private readonly WaitSeconds _delay = new(AutoColDestroyer.LeaveDelay);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                At = 1;
                Yielded = _delay;
                return true;
            }
            if (r._a is { IsDestroyed: false }) r.Scene.Destroy(r._a);
            if (r._b is { IsDestroyed: false }) r.Scene.Destroy(r._b);
            r.Scene.Destroy(r);
            return false;
        }
    }
}

/// <summary>What a placement probe does when its watch is over.</summary>
internal interface IProbeEnd
{
    void End();
}

/// <summary>A probe's watch: a frame for the placement, a touch to wake it, the watch, then its end unless it was deleted.</summary>
internal sealed class ProbeWatchRun(Component probe, IProbeEnd end) : KeptRoutine
{
    private readonly WaitFrames _watch = new(AutoColDestroyer.WatchFrames - 1);

    public IEnumerator Begin() => Restart();

    protected override bool Step()
    {
        switch (At)
        {
            case 0:
                At = 1;
                return true;
            case 1:
                ProbeTags.Wake(probe.Transform);
                At = 2;
                Yielded = _watch;
                return true;
            default:
                if (!probe.Owner.IsDestroyed) end.End();
                return false;
        }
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
