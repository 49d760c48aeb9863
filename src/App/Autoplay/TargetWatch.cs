using System.Numerics;

namespace Gridiron.App.Autoplay;

/// <summary>
/// Follows the swinging bonus targets by eye: from where each stood over the last frames it
/// guesses where it will be a little later (speed and its change, as a player leads a shot).
/// </summary>
public sealed class TargetWatch
{
    public const int MaxTargets = 8;
    /// <summary>Frames between the lift and the ball leaving the hand.</summary>
    public const int ReleaseFrames = 16;
    /// <summary>How far the ball flies in a frame.</summary>
    public const float BallStep = 0.8f;
    /// <summary>A line passing this close to a target's centre goes into it.</summary>
    public const float HitRadius = 0.9f;

    /// <summary>Frames the watcher sees late; every lead reaches that much further ahead.</summary>
    public int Late { get; init; }

    private readonly Vector3[] _now = new Vector3[MaxTargets], _prev = new Vector3[MaxTargets], _prev2 = new Vector3[MaxTargets];
    private readonly float[] _mult = new float[MaxTargets];
    private readonly int[] _seen = new int[MaxTargets];
    private int _count;

    public int Count => _count;
    public float Mult(int i) => _mult[i];

    public void Clear()
    {
        _count = 0;
        Array.Clear(_seen);
    }

    /// <summary>Takes this frame's view of the targets (in a fixed order).</summary>
    public void Update(List<(Vector3 pos, float mult)> targets)
    {
        int n = Math.Min(targets.Count, MaxTargets);
        if (n != _count) Array.Clear(_seen);
        _count = n;
        for (var i = 0; i < n; i++)
        {
            _prev2[i] = _prev[i];
            _prev[i] = _now[i];
            _now[i] = targets[i].pos;
            _mult[i] = targets[i].mult;
            _seen[i]++;
        }
    }

    /// <summary>Where target i will be after frames frames (its present place until it has been seen moving).</summary>
    public Vector3 Predict(int i, float frames)
    {
        if (_seen[i] < 3) return _now[i];
        var v = _now[i] - _prev[i];
        var a = _now[i] - 2 * _prev[i] + _prev2[i];
        // Speed and its change say little about the far future of a swing: lead at most half a second.
        frames = MathF.Min(frames, 30 + Late);
        return _now[i] + v * frames + a * (0.5f * frames * frames);
    }

    public bool Moving(int i) => _seen[i] >= 3 && (_now[i] - _prev[i]).LengthSquared() > 1e-6f;

    /// <summary>The swinging target with the highest multiplier ahead of at along fwd, or -1 while none swings.</summary>
    public int BestAhead(Vector3 at, Vector3 fwd)
    {
        int best = -1;
        float mult = -1;
        for (var i = 0; i < _count; i++)
        {
            if (!Moving(i)) continue;
            var d = Predict(i, 0) - at;
            d.Y = 0;
            if (d.LengthSquared() < 1 || Vector3.Dot(Vector3.Normalize(d), fwd) < 0.3f) continue;
            if (_mult[i] > mult) { mult = _mult[i]; best = i; }
        }
        return best;
    }

    /// <summary>The target a throw along dir from from would meet at the release, if any.</summary>
    public int OnLine(Vector3 from, Vector3 dir)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return -1;
        dir = Vector3.Normalize(dir);
        int best = -1;
        float nearest = float.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var p = Predict(i, ReleaseFrames + Late) - from;
            p.Y = 0;
            float along = Vector3.Dot(p, dir);
            if (along <= 0 || along >= nearest) continue;
            if ((p - dir * along).Length() < HitRadius) { best = i; nearest = along; }
        }
        return best;
    }

    /// <summary>Where to aim so the ball meets target i: its place when the ball gets there.</summary>
    public Vector3 Lead(int i, Vector3 from)
    {
        float flight = Vector3.Distance(from, _now[i]) / BallStep;
        return Predict(i, ReleaseFrames + Late + flight);
    }
}
