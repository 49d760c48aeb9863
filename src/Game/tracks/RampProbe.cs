using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A ramp's placement probe: the ramp is deleted if it lands on an obstacle in its first frames.
/// Unlike the general probe it is made, and the ramp's box fitted, before the ramp is placed, so
/// a ramp built with the level is placed without building anything.
/// </summary>
public sealed class RampProbe : Component, ITriggerListener, IProbeEnd
{
    /// <summary>What a ramp must not stand on, nor the way to it cross.</summary>
    internal static readonly string[] Blockers = { GameTags.SmallObs, GameTags.Obs };

    private readonly ProbeWatchRun _watch;
    private readonly DelayedRemoval _removal = new();
    private BoxCollider? _box;
    private Rigidbody? _body;
    private bool _fitted;

    // Declared so its statics are made with the first probe, at a level's build, not in play.
    static RampProbe() { }

    public RampProbe() => _watch = new ProbeWatchRun(this, this);

    /// <summary>Fits the ramp's own box to what it draws, lowered a touch so the ground it sits on does not count.</summary>
    public void Fit(SceneObject ramp)
    {
        _fitted = true;
        if (ramp.GetComponent<BoxCollider>() is { } own) own.IsTrigger = true;
        _body = ramp.GetComponent<Rigidbody>();
        if (_body != null)
        {
            _body.IsKinematic = true;
            _body.UseGravity = false;
        }
        _box = MF.FitColliderToChildren(ramp, false);
        _box.IsTrigger = true;
        _box.Center -= new Vector3(0, 0.1f, 0);
    }

    /// <summary>Joins the ramp, placed and switched on, fits it unless that was done ahead, and starts the watch.</summary>
    public void Watch(SceneObject ramp)
    {
        ramp.Layer = 0;
        ramp.AddComponent(this);
        if (_fitted) RoundTripPose(ramp.Transform);
        else Fit(ramp);
        StartRoutine(_watch.Begin());
    }

    // A fit made on the spot zeroes the pose and puts it back through Euler angles; a ramp fitted
    // ahead takes the same round trip, so it stands where a fresh one would to the last bit.
    private static void RoundTripPose(Transform t)
    {
        var pos = t.Position;
        var euler = t.EulerAngles;
        var scale = t.LocalScale;
        t.Position = Vector3.Zero;
        t.EulerAngles = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.Position = pos;
        t.EulerAngles = euler;
        t.LocalScale = scale;
    }

    void IProbeEnd.End()
    {
        if (_box != null) Owner.AddComponent(_removal.Of(_box, _body));
        Scene.Destroy(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (ProbeTags.Matches(Blockers, other)) Scene.Destroy(Owner);
    }
}
