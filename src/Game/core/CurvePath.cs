using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A smooth curve through the given points, sampled into a polyline for lookups by distance.</summary>
public sealed class CurvePath
{
    public struct Anchor
    {
        public Vector3 main, node0, node1;
    }

    public float totalDistance;
    public LerpPoints lerpPoints;
    public readonly List<Anchor> anchors = new();

    /// <summary>
    /// points (two or more) gets a lead-in point before the first and a lead-out after the last,
    /// in place; the curve then passes through every point the caller gave.
    /// </summary>
    public CurvePath(List<Vector3> points, Vector3 startDir, Vector3 endDir, int resolution)
    {
        float a = Vector3.Distance(points[0], points[1]);
        points.Insert(0, points[0] - startDir * a);
        float d = Vector3.Distance(points[^2], points[^1]);
        points.Add(points[^1] + endDir * d);

        // Lists sized up front: every platform of every level builds one.
        anchors.Capacity = points.Count - 2;
        for (var i = 1; i < points.Count - 1; i++)
            anchors.Add(MakeAnchor(points[i - 1], points[i], points[i + 1]));

        var samples = new List<Vector3>(Math.Max(anchors.Count - 1, 0) * resolution + 1);
        for (var j = 0; j < anchors.Count - 1; j++)
        {
            bool last = j == anchors.Count - 2;
            for (var i = 0; i < resolution + (last ? 1 : 0); i++)
                samples.Add(GetPositionRaw(j, (float)i / resolution));
        }
        lerpPoints = new LerpPoints(samples);
        totalDistance = lerpPoints.totalDistance;
    }

    private static Anchor MakeAnchor(Vector3 prev, Vector3 main, Vector3 next)
    {
        var k = MathX.Normalized(MathX.Normalized(main - prev) + MathX.Normalized(next - main));
        return new Anchor
        {
            main = main,
            node0 = main - k * Vector3.Distance(prev, main) / 3f,
            node1 = main + k * Vector3.Distance(main, next) / 3f,
        };
    }

    public Vector3 GetPosition(float dst) => lerpPoints.GetPosition(dst);

    /// <summary>The point at prog (0 to 1) of the piece from anchor anchorIndex to the next.</summary>
    public Vector3 GetPositionRaw(int anchorIndex, float prog)
    {
        var a = anchors[anchorIndex];
        var b = anchors[anchorIndex + 1];
        return MF.CubicCurve(a.main, a.node1, b.node0, b.main, prog);
    }
}
