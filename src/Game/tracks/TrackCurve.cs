/*
 * Turns anchor points into a polyline that can be looked up by distance travelled. The constructor
 * does the work in order: it pads the list at both ends, gives each anchor a tangent, samples the
 * cubic pieces into _samples, then stores the running length at each sample in _starts.
 * GetPosition reads those two parallel lists together, so they must keep equal length and order.
 * At least two points are needed, because the padding is measured from the end pairs.
 */
using System.Numerics;

namespace Gridiron.Game;

/// <summary>
/// A smooth curve through anchor points (cubic pieces with tangents from the neighbours),
/// sampled into a polyline that can be walked by distance.
/// </summary>
internal sealed class TrackCurve
{
    private readonly List<Vector3> _samples = new();
    private readonly List<float> _starts = new();

    public TrackCurve(List<Vector3> points, Vector3 startDir, Vector3 endDir, int resolution)
    {
        // The caller's list gains a lead-in and a lead-out point, as the anchors need neighbours.
        float a = Vector3.Distance(points[0], points[1]);
        points.Insert(0, points[0] - startDir * a);
        float d = Vector3.Distance(points[^1], points[^2]);
        points.Add(points[^1] + endDir * d);

        int anchors = points.Count - 2;
        var main = new Vector3[anchors];
        var node0 = new Vector3[anchors];
        var node1 = new Vector3[anchors];
        for (var i = 0; i < anchors; i++)
        {
            // After the padding, anchor i sits at i + 1, so prev and next exist even for the two
            // outer anchors.
            Vector3 prev = points[i], m = points[i + 1], next = points[i + 2];
            // Summing unit directions keeps a distant neighbour from dominating the tangent. The
            // handles then lie a third of the way to each neighbour, which limits overshoot.
            var k = Norm(Norm(m - prev) + Norm(next - m));
            main[i] = m;
            node0[i] = m - k * Vector3.Distance(prev, m) / 3f;
            node1[i] = m + k * Vector3.Distance(m, next) / 3f;
        }
        for (var j = 0; j < anchors - 1; j++)
        {
            // Each piece ends where the next begins, so the shared sample is left to the next
            // piece. With resolution 5 and three anchors that gives 5 + 6 = 11 samples.
            int last = j == anchors - 2 ? resolution : resolution - 1;
            for (var i = 0; i <= last; i++)
                _samples.Add(Cubic(main[j], node1[j], node0[j + 1], main[j + 1], i / (float)resolution));
        }
        float acc = 0;
        _starts.Add(0);
        for (var i = 1; i < _samples.Count; i++)
        {
            acc += Vector3.Distance(_samples[i - 1], _samples[i]);
            _starts.Add(acc);
        }
        TotalDistance = _samples.Count < 2 ? 0 : acc;
    }

    public float TotalDistance { get; }
    public int SampleCount => _samples.Count;
    public Vector3 EndPoint => _samples[^1];

    /// <summary>The point at distance dst along the samples; the last point outside the range.</summary>
    public Vector3 GetPosition(float dst)
    {
        for (var i = 0; i + 1 < _samples.Count; i++)
        {
            float s = _starts[i], e = _starts[i + 1];
            if (dst < s || dst > e) continue;
            float len = e - s;
            // Coinciding samples have no length to divide by, so the earlier one is returned.
            float t = len < 1e-12f ? 0 : Math.Clamp((dst - s) / len, 0f, 1f);
            return _samples[i] + (_samples[i + 1] - _samples[i]) * t;
        }
        return _samples[^1];
    }

    private static Vector3 Norm(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    private static Vector3 Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var p = Quadratic(a, b, c, t);
        var q = Quadratic(b, c, d, t);
        return p + (q - p) * t;
    }

    public static Vector3 Quadratic(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        var ab = a + (b - a) * t;
        var bc = b + (c - b) * t;
        return ab + (bc - ab) * t;
    }
}
