using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Added to a catcher's range detector on a normal catch: when a crowd of defenders waits ahead
/// and the way is clear, pops a ramp up in front of him so he can flip over them. Acts once,
/// then switches its object off.
/// </summary>
public sealed class FrontDetector : Component
{
    public PlayerScript? player;
    public Collider? myCol;
    public int enemyCount;
    /// <summary>
    /// Set as InstantiateRamp begins; it blocks a second ramp and tells OnFirstFrame that one is
    /// under way.
    /// </summary>
    public bool once;

    private static readonly Quaternion Tipped = MathX.Euler(-30, 180, 0);
    private static readonly Quaternion Upright = MathX.Euler(0, 180, 0);

    /// <summary>Gives a normal catcher his detector for this catch.</summary>
    public static void Attach(PlayerScript catcher) => catcher.rangeDet?.AddComponent(catcher.TakeFrontDetector());

    protected override void OnFirstFrame()
    {
        player = FindCatcher();
        if (GetComponent<Collider>() is { } own)
        {
            myCol = own;
            own.IsTrigger = true;
        }
        var gm = GCM.inst;
        if (player != null && gm != null && Wanted(gm, player)) StartRoutine(InstantiateRamp());
        // Relies on StartRoutine having already run the routine up to its first wait, where once
        // is set. If no ramp was wanted, once is still false and the object goes off now.
        if (!once) Owner.SetActive(false);
    }

    private PlayerScript? FindCatcher()
    {
        // Climbs to the top of the hierarchy, whose first child is expected to carry the
        // PlayerScript; without one the result is null and no ramp is tried.
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        return root.ChildCount > 0 ? root.GetChild(0).Owner.GetComponent<PlayerScript>() : null;
    }

    /// <summary>
    /// Counts defenders strictly inside the window ahead. From the third on, the other conditions
    /// are tested, with the ray casts last as the dearest; if they fail, the next defender counted
    /// tries them again.
    /// </summary>
    private bool Wanted(GCM gm, PlayerScript catcher)
    {
        var p = catcher.Transform.Position;
        var stuff = WavyStuff.Instance;
        foreach (var e in gm.enemies)
        {
            if (e == null || e.IsDestroyed || e.Owner.IsDestroyed) continue;
            float ahead = e.Transform.Position.Z - p.Z;
            if (ahead <= Tuning.RampWindowNear || ahead >= Tuning.RampWindowFar) continue;
            enemyCount++;
            if (GCM.cl > 1 && enemyCount > 2
                && stuff != null && stuff.framesSinceLastFlip >= stuff.flipInterval
                && BonusScript.Instance is { } bonus && p.Z < bonus.Transform.Position.Z - 70f
                && ClearAhead(gm, catcher))
                return true;
        }
        return false;
    }

    // Fences are triggers and must count; the catcher's own triggers must not.
    private static bool ClearAhead(GCM gm, PlayerScript catcher)
    {
        var from = catcher.Transform.Position + Vector3.UnitY;
        float left = 18f;
        for (var i = 0; i < 8 && left > 0; i++)
        {
            if (!Physics.Raycast(from, Vector3.UnitZ, out var hit, left, gm.defaultLayer, hitTriggers: true)) return true;
            if (!IsPartOf(hit.Transform, catcher.Carrier)) return !ProbeTags.Matches(RampRack.Blockers, hit.Collider);
            float step = MathF.Max(hit.Distance, 0) + 0.05f;
            from += Vector3.UnitZ * step;
            left -= step;
        }
        return true;
    }

    private static bool IsPartOf(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Places the ramp ahead of the catcher, waits out its placement probe, then raises it.</summary>
    public IEnumerator InstantiateRamp() => _place.Begin();

    private const int RaiseFrames = 15;

    // Kept with the detector, which the catcher makes ahead: a catch builds nothing for it.
    private readonly PlaceRun _place;

    public FrontDetector() => _place = new PlaceRun(this);

    /// <summary>The ramp placed and its probe watching, or null (and the detector off) when there is no room.</summary>
    private SceneObject? Place()
    {
        if (once) return null;
        once = true;
        var stuff = WavyStuff.Instance;
        var catcher = player;
        if (stuff == null || catcher == null || catcher.creator is not { } seg || seg.IsDestroyed) return Done();
        var p = catcher.Transform.Position;
        bool rail = stuff.MyStanding(p + Vector3.UnitZ * 5f) == GameTags.Rail;
        float side = rail ? 0 : Rng.Range(-4f, 4f);
        float sx = seg.Transform.Position.X;
        var target = new Vector3(Math.Clamp(p.X + side, sx - seg.halfWidth + 2, sx + seg.halfWidth - 2), p.Y, p.Z + 20f + (rail ? 25f : 0f));

        var gm = GCM.inst!;
        if (!Physics.Raycast(target + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, gm.defaultLayer)
            || !(hit.Collider.Owner.CompareTag(GameTags.Platform) || hit.Collider.Owner.CompareTag(GameTags.Rail)))
            return Done();
        var at = hit.Point;
        if (rail) at.X = hit.Transform.Position.X;

        var ramp = stuff.ramps.Place(stuff.rampPrefab ?? RampArt.Ramp, at, Upright, LevelScript.inst?.Transform, out var probe);
        ramp.Transform.LocalRotation = Tipped;
        probe.Watch(ramp, RampRack.Blockers, 0);
        if (ramp.Transform.ChildCount > 0) ramp.Transform.GetChild(0).Owner.SetActive(false);
        return ramp;
    }

    private SceneObject? Done()
    {
        Owner.SetActive(false);
        return null;
    }

    private void Show(Transform t)
    {
        if (t.ChildCount > 0) t.GetChild(0).Owner.SetActive(true);
        Haptics.inst?.HapticVibrate(1);
        if (t.ChildCount > 1) t.GetChild(1).Owner.SetActive(true);
    }

    private sealed class PlaceRun(FrontDetector d) : KeptRoutine
    {
        private SceneObject? _ramp;
        private int _frame;

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            var ramp = _ramp;
            switch (At)
            {
                case 0:
                    _ramp = ramp = d.Place();
                    if (ramp == null) return false;
                    _frame = 0;
                    At = 1;
                    goto case 1;
                case 1:
                    // The watch ends with the probe; the ramp goes with it if it met an obstacle.
                    if (_frame < AutoColDestroyer.WatchFrames && !ramp!.IsDestroyed && ramp.GetComponent<AutoColDestroyer>() != null)
                    {
                        _frame++;
                        return true;
                    }
                    if (ramp!.IsDestroyed) return Finish();
                    d.Show(ramp.Transform);
                    _frame = 0;
                    At = 2;
                    goto default;
                default:
                    var t = ramp!.Transform;
                    if (_frame < RaiseFrames)
                    {
                        t.LocalRotation = MathX.Slerp(t.LocalRotation, Upright, 0.25f);
                        _frame++;
                        return true;
                    }
                    t.LocalRotation = Upright;
                    return Finish();
            }
        }

        private bool Finish()
        {
            _ramp = null;
            d.Done();
            return false;
        }
    }
}
