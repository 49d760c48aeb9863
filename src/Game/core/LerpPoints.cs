using System.Numerics;

namespace Gridiron.Game;

/// <summary>A 3D polyline sampled by distance along it. The point list is the caller's, not a copy.</summary>
public sealed class LerpPoints
{
    public readonly record struct Unit(float start, float end, float distance);

    public readonly List<Vector3> _points;
    public readonly List<Unit> units;
    public float totalDistance;

    public LerpPoints(List<Vector3> points)
    {
        _points = points;
        units = new List<Unit>(Math.Max(points.Count - 1, 0));
        float at = 0;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            float end = at + Vector3.Distance(points[i], points[i + 1]);
            units.Add(new Unit(at, end, end - at));
            at = end;
        }
        totalDistance = units.Count > 0 ? units[^1].end : 0;
    }

    /// <summary>The point dst along the line; the last point when dst is outside it. At a joint the earlier piece answers.</summary>
    public Vector3 GetPosition(float dst)
    {
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.start <= dst && dst <= u.end)
            {
                float t = u.distance > 0 ? Math.Clamp((dst - u.start) / u.distance, 0f, 1f) : 0f;
                return _points[i] + (_points[i + 1] - _points[i]) * t;
            }
        }
        return _points.Count > 0 ? _points[^1] : Vector3.Zero;
    }
}
