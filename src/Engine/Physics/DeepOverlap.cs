using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gridiron.Engine;

internal enum Verdict : byte { Unsure, Touch, Apart }

/// <summary>
/// Settles in closed form most trigger tests of spheres, capsules, boxes and ground triangles: the
/// general test walks support points at several times the cost. A sphere or a capsule is a point or
/// a segment grown by a radius, so one of its points well within reach of the other shape proves a
/// touch, and where the distance between the two cores is known outright, a gap well beyond reach
/// proves them apart. Boxes go by points sunk in them and by gaps along their faces' axes.
/// Anything near touching is left to the general test.
/// </summary>
internal static class DeepOverlap
{
    /// <summary>How clear a verdict must be: far beyond the general test's own tolerance, so it never decides otherwise.</summary>
    public const float Depth = 1e-2f;

    private enum Kind : byte { None, Point, Segment, Box, Triangle }

    /// <summary>A shape in world space as a core (point, segment, box or triangle) grown by a radius; a box keeps its centre in A and its axes in X, Y, Z.</summary>
    private struct Core
    {
        public Kind Kind;
        public JVector A, B, C;
        public JVector X, Y, Z, Half;
        public float Radius;
    }

    /// <summary>Touch or Apart only when the general test could not decide otherwise.</summary>
    public static Verdict Decide(RigidBodyShape a, RigidBodyShape b, in JQuaternion qa, in JQuaternion qb, in JVector pa, in JVector pb)
    {
        if (!Describe(a, qa, pa, out var ca) || !Describe(b, qb, pb, out var cb)) return Verdict.Unsure;
        if (ca.Kind is Kind.Point or Kind.Segment) return Judge(ca, cb);
        if (cb.Kind is Kind.Point or Kind.Segment) return Judge(cb, ca);
        if (ca.Kind == Kind.Box) return cb.Kind == Kind.Box ? Boxes(ca, cb) : BoxAndTriangle(ca, cb);
        return cb.Kind == Kind.Box ? BoxAndTriangle(cb, ca) : Verdict.Unsure;
    }

    /// <summary>A centre sunk in the other box proves a touch; a gap along a face's axis proves them apart.</summary>
    private static Verdict Boxes(in Core a, in Core b)
    {
        if (InBox(a.A, b) || InBox(b.A, a)) return Verdict.Touch;
        var d = b.A - a.A;
        if (Parted(d, a.X, a, b) || Parted(d, a.Y, a, b) || Parted(d, a.Z, a, b)
            || Parted(d, b.X, a, b) || Parted(d, b.Y, a, b) || Parted(d, b.Z, a, b)) return Verdict.Apart;
        return Verdict.Unsure;
    }

    /// <summary>
    /// A corner or the centre of the triangle, or the foot of the box's centre on it, sunk in the box
    /// proves a touch; the triangle's plane or a face of the box with all of the other on one side proves them apart.
    /// </summary>
    private static Verdict BoxAndTriangle(in Core box, in Core tri)
    {
        var n = JVector.Cross(tri.B - tri.A, tri.C - tri.A);
        float n2 = n.LengthSquared();
        if (n2 <= 1e-12f) return Verdict.Unsure;
        n *= 1f / MathF.Sqrt(n2);
        if (InBox(tri.A, box) || InBox(tri.B, box) || InBox(tri.C, box) || InBox((tri.A + tri.B + tri.C) * (1f / 3f), box))
            return Verdict.Touch;
        float h = JVector.Dot(box.A - tri.A, n);
        var foot = box.A - n * h;
        if (Inside(foot, tri.A, tri.B, tri.C, n) && InBox(foot, box)) return Verdict.Touch;
        if (MathF.Abs(h) > Extent(box, n) + Depth) return Verdict.Apart;
        if (Outside(box.X, box.Half.X, box, tri) || Outside(box.Y, box.Half.Y, box, tri) || Outside(box.Z, box.Half.Z, box, tri))
            return Verdict.Apart;
        return Verdict.Unsure;
    }

    /// <summary>A capsule and a box with a gap along a face's axis, or across the capsule and a face's axis.</summary>
    private static bool SegmentParted(in Core capsule, in Core box)
    {
        var mid = (capsule.A + capsule.B) * 0.5f;
        var half = (capsule.B - capsule.A) * 0.5f;
        var d = mid - box.A;
        return Parted(d, box.X, half, capsule.Radius, box) || Parted(d, box.Y, half, capsule.Radius, box)
            || Parted(d, box.Z, half, capsule.Radius, box) || Parted(d, JVector.Cross(half, box.X), half, capsule.Radius, box)
            || Parted(d, JVector.Cross(half, box.Y), half, capsule.Radius, box) || Parted(d, JVector.Cross(half, box.Z), half, capsule.Radius, box);
    }

    private static bool Parted(in JVector d, JVector axis, in JVector half, float radius, in Core box)
    {
        float len2 = axis.LengthSquared();
        if (len2 <= 1e-12f) return false;
        axis *= 1f / MathF.Sqrt(len2);
        return MathF.Abs(JVector.Dot(d, axis)) > Extent(box, axis) + MathF.Abs(JVector.Dot(half, axis)) + radius + Depth;
    }

    private static float Extent(in Core box, in JVector axis) =>
        box.Half.X * MathF.Abs(JVector.Dot(box.X, axis)) + box.Half.Y * MathF.Abs(JVector.Dot(box.Y, axis))
        + box.Half.Z * MathF.Abs(JVector.Dot(box.Z, axis));

    private static bool Parted(in JVector d, in JVector axis, in Core a, in Core b) =>
        MathF.Abs(JVector.Dot(d, axis)) > Extent(a, axis) + Extent(b, axis) + Depth;

    private static bool Outside(in JVector axis, float half, in Core box, in Core tri)
    {
        float a = JVector.Dot(tri.A - box.A, axis), b = JVector.Dot(tri.B - box.A, axis), c = JVector.Dot(tri.C - box.A, axis);
        float limit = half + Depth;
        return (a > limit && b > limit && c > limit) || (a < -limit && b < -limit && c < -limit);
    }

    private static bool InBox(in JVector p, in Core box)
    {
        var d = p - box.A;
        return MathF.Abs(JVector.Dot(d, box.X)) < box.Half.X - Depth && MathF.Abs(JVector.Dot(d, box.Y)) < box.Half.Y - Depth
            && MathF.Abs(JVector.Dot(d, box.Z)) < box.Half.Z - Depth;
    }

    private static Verdict Judge(in Core round, in Core other)
    {
        float reach = round.Radius + other.Radius;
        float near = reach - Depth, far = reach + Depth;
        float near2 = near > 0f ? near * near : -1f, far2 = far * far;
        if (round.Kind == Kind.Point)
        {
            float d = DistanceSquared(round.A, other);
            return d < near2 ? Verdict.Touch : d > far2 ? Verdict.Apart : Verdict.Unsure;
        }
        // A segment: its ends and middle may prove a touch; its true distance is known to a point, a segment or a triangle.
        if (DistanceSquared(round.A, other) < near2 || DistanceSquared(round.B, other) < near2
            || DistanceSquared((round.A + round.B) * 0.5f, other) < near2) return Verdict.Touch;
        float exact = other.Kind switch
        {
            Kind.Point => ToSegment(other.A, round.A, round.B),
            Kind.Segment => SegmentToSegment(round.A, round.B, other.A, other.B),
            Kind.Triangle => SegmentToTriangle(round.A, round.B, other.A, other.B, other.C),
            _ => -1f,
        };
        if (exact < 0f) return other.Kind == Kind.Box && SegmentParted(round, other) ? Verdict.Apart : Verdict.Unsure;
        return exact < near2 ? Verdict.Touch : exact > far2 ? Verdict.Apart : Verdict.Unsure;
    }

    private static bool Describe(RigidBodyShape shape, in JQuaternion q, in JVector p, out Core core)
    {
        core = default;
        var inner = shape;
        bool placed = false;
        JVector shift = default;
        JMatrix axes = default;
        if (shape is TransformedShape t)
        {
            inner = t.OriginalShape;
            shift = t.Translation;
            axes = t.Transformation;
            // Distances hold only through a turn; a scaled or sheared shape goes to the general test.
            if (!IsTurn(axes)) return false;
            placed = true;
        }
        switch (inner)
        {
            case SphereShape s:
                core.Kind = Kind.Point;
                core.A = Place(JVector.Zero, placed, shift, axes, q, p);
                core.Radius = s.Radius;
                return true;
            case CapsuleShape c:
                var half = new JVector(0, c.Length * 0.5f, 0);
                core.Kind = Kind.Segment;
                core.A = Place(half, placed, shift, axes, q, p);
                core.B = Place(-half, placed, shift, axes, q, p);
                core.Radius = c.Radius;
                return true;
            case BoxShape box:
                core.Kind = Kind.Box;
                core.A = Place(JVector.Zero, placed, shift, axes, q, p);
                core.X = Turn(JVector.UnitX, placed, axes, q);
                core.Y = Turn(JVector.UnitY, placed, axes, q);
                core.Z = Turn(JVector.UnitZ, placed, axes, q);
                core.Half = box.Size * 0.5f;
                return true;
            case TriangleShape tri when !placed:
                tri.GetWorldVertices(out core.A, out core.B, out core.C);
                core.Kind = Kind.Triangle;
                return true;
            default:
                return false;
        }
    }

    private static JVector Place(in JVector local, bool placed, in JVector shift, in JMatrix axes, in JQuaternion q, in JVector p)
    {
        var v = placed ? JVector.Transform(local, axes) + shift : local;
        return JVector.Transform(v, q) + p;
    }

    private static JVector Turn(in JVector axis, bool placed, in JMatrix axes, in JQuaternion q) =>
        JVector.Transform(placed ? JVector.Transform(axis, axes) : axis, q);

    private static bool IsTurn(in JMatrix m)
    {
        const float tolerance = 1e-4f;
        var x = JVector.Transform(JVector.UnitX, m);
        var y = JVector.Transform(JVector.UnitY, m);
        var z = JVector.Transform(JVector.UnitZ, m);
        return MathF.Abs(x.LengthSquared() - 1f) < tolerance && MathF.Abs(y.LengthSquared() - 1f) < tolerance
            && MathF.Abs(z.LengthSquared() - 1f) < tolerance && MathF.Abs(JVector.Dot(x, y)) < tolerance
            && MathF.Abs(JVector.Dot(y, z)) < tolerance && MathF.Abs(JVector.Dot(z, x)) < tolerance;
    }

    private static float DistanceSquared(in JVector point, in Core core) => core.Kind switch
    {
        Kind.Point => (point - core.A).LengthSquared(),
        Kind.Segment => ToSegment(point, core.A, core.B),
        Kind.Box => ToBox(point, core),
        Kind.Triangle => ToTriangle(point, core.A, core.B, core.C),
        _ => float.PositiveInfinity,
    };

    private static float ToSegment(in JVector p, in JVector a, in JVector b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(JVector.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return (p - (a + ab * t)).LengthSquared();
    }

    private static float ToBox(in JVector p, in Core box)
    {
        var d = p - box.A;
        float dx = MathF.Max(MathF.Abs(JVector.Dot(d, box.X)) - box.Half.X, 0f);
        float dy = MathF.Max(MathF.Abs(JVector.Dot(d, box.Y)) - box.Half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(JVector.Dot(d, box.Z)) - box.Half.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>The squared distance between two segments' closest points.</summary>
    private static float SegmentToSegment(in JVector p1, in JVector q1, in JVector p2, in JVector q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = JVector.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = JVector.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = JVector.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 0f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>The squared distance between a segment and a triangle; -1 for a triangle with no area.</summary>
    private static float SegmentToTriangle(in JVector p, in JVector q, in JVector a, in JVector b, in JVector c)
    {
        var n = JVector.Cross(b - a, c - a);
        float n2 = n.LengthSquared();
        if (n2 <= 1e-12f) return -1f;
        float sp = JVector.Dot(p - a, n), sq = JVector.Dot(q - a, n);
        // A segment through the face meets it.
        if ((sp <= 0f && sq >= 0f) || (sp >= 0f && sq <= 0f))
        {
            float span = sp - sq;
            var hit = span != 0f ? p + (q - p) * (sp / span) : p;
            if (Inside(hit, a, b, c, n)) return 0f;
        }
        float d = MathF.Min(ToTriangle(p, a, b, c), ToTriangle(q, a, b, c));
        d = MathF.Min(d, SegmentToSegment(p, q, a, b));
        d = MathF.Min(d, SegmentToSegment(p, q, b, c));
        return MathF.Min(d, SegmentToSegment(p, q, c, a));
    }

    private static bool Inside(in JVector x, in JVector a, in JVector b, in JVector c, in JVector n) =>
        JVector.Dot(JVector.Cross(b - a, x - a), n) >= 0f && JVector.Dot(JVector.Cross(c - b, x - b), n) >= 0f
        && JVector.Dot(JVector.Cross(a - c, x - c), n) >= 0f;

    /// <summary>The squared distance to the closest point of a triangle, by the region the point falls in.</summary>
    private static float ToTriangle(in JVector p, in JVector a, in JVector b, in JVector c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return ap.LengthSquared();
        var bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return bp.LengthSquared();
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return (p - (a + ab * (d1 / (d1 - d3)))).LengthSquared();
        var cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return cp.LengthSquared();
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return (p - (a + ac * (d2 / (d2 - d6)))).LengthSquared();
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return (p - (b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6))))).LengthSquared();
        float denom = va + vb + vc;
        if (denom <= 0f) return float.NaN; // no area: every comparison fails, so the general test decides
        float v = vb / denom, w = vc / denom;
        return (p - (a + ab * v + ac * w)).LengthSquared();
    }
}
