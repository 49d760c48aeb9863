using System.Numerics;

namespace Gridiron.Game;

/// <summary>A polyline in the ground plane (x, z) sampled by distance along it.</summary>
public sealed class FieldLine
{
    private readonly List<Vector2> _points;
    private readonly float[] _starts;

    public FieldLine(List<Vector2> points)
    {
        _points = points;
        _starts = new float[Math.Max(points.Count, 1)];
        for (var i = 1; i < points.Count; i++) _starts[i] = _starts[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        TotalDistance = points.Count < 2 ? 0 : _starts[^1];
    }

    public IReadOnlyList<Vector2> Points => _points;
    public float TotalDistance { get; }

    /// <summary>The point at distance dst; the last point outside the line.</summary>
    public Vector2 GetPosition(float dst)
    {
        for (var i = 0; i + 1 < _points.Count; i++)
        {
            float s = _starts[i], e = _starts[i + 1];
            if (dst < s || dst > e) continue;
            float len = e - s;
            return Vector2.Lerp(_points[i], _points[i + 1], len < 1e-9f ? 0 : Math.Clamp((dst - s) / len, 0, 1));
        }
        return _points.Count > 0 ? _points[^1] : Vector2.Zero;
    }
}
