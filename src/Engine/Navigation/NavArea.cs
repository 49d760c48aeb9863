using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// One walkable piece in world space. Corridors are flat across their width and follow their
/// centre line's height along it, which is all the field's ground ever is. A surface builds its
/// areas again into the same objects, so a rebuild or the next level allocates nothing new; that
/// is why no area is handed outside the engine.
/// </summary>
internal sealed class NavArea
{
    private Vector3[] _pts = Array.Empty<Vector3>();
    private int _count;
    private float _halfWidth;
    private bool _disc;
    private Vector3 _center;
    private float _radius;
    private Vector2 _min, _max;

    internal NavArea() { }

    /// <summary>Becomes the corridor along these local points placed by toWorld.</summary>
    internal void SetCorridor(ReadOnlySpan<Vector3> local, in Matrix4x4 toWorld, float halfWidth)
    {
        if (_pts.Length < local.Length) _pts = new Vector3[local.Length];
        _count = local.Length;
        _disc = false;
        _center = default;
        _radius = 0;
        _halfWidth = halfWidth;
        _min = new Vector2(float.MaxValue); _max = new Vector2(float.MinValue);
        for (var i = 0; i < _count; i++)
        {
            var p = _pts[i] = Vector3.Transform(local[i], toWorld);
            _min = Vector2.Min(_min, new Vector2(p.X, p.Z));
            _max = Vector2.Max(_max, new Vector2(p.X, p.Z));
        }
        _min -= new Vector2(halfWidth); _max += new Vector2(halfWidth);
    }

    internal void SetDisc(Vector3 center, float radius)
    {
        if (_pts.Length == 0) _pts = new Vector3[1];
        _pts[0] = center;
        _count = 1;
        _halfWidth = 0;
        _disc = true;
        _center = center;
        _radius = radius;
        _min = new Vector2(center.X - radius, center.Z - radius);
        _max = new Vector2(center.X + radius, center.Z + radius);
    }

    public bool IsDisc => _disc;
    public Vector3 First => _pts[0];
    public Vector3 Last => _pts[_count - 1];
    public float HalfWidth => _halfWidth;

    /// <summary>True when (x, z) lies on the area; y is the ground height there.</summary>
    public bool Contains(Vector3 p, out float y)
    {
        y = 0;
        if (p.X < _min.X || p.X > _max.X || p.Z < _min.Y || p.Z > _max.Y) return false;
        if (_disc)
        {
            y = _center.Y;
            float dx = p.X - _center.X, dz = p.Z - _center.Z;
            return dx * dx + dz * dz <= _radius * _radius;
        }
        for (var i = 0; i + 1 < _count; i++)
        {
            Project(i, p, out float t, out float lateral, out float len);
            if (t < 0 || t > len || MathF.Abs(lateral) > _halfWidth) continue;
            y = MathX.LerpUnclamped(_pts[i].Y, _pts[i + 1].Y, len < 1e-9f ? 0 : t / len);
            return true;
        }
        return false;
    }

    /// <summary>The nearest point of the area to p (horizontally), kept inset from the edges.</summary>
    public Vector3 Closest(Vector3 p, float inset)
    {
        if (_disc)
        {
            var d = new Vector2(p.X - _center.X, p.Z - _center.Z);
            float r = MathF.Max(_radius - inset, 0);
            float len = d.Length();
            if (len > r) d = len > 1e-6f ? d / len * r : Vector2.Zero;
            return new Vector3(_center.X + d.X, _center.Y, _center.Z + d.Y);
        }
        float w = MathF.Max(_halfWidth - inset, 0);
        Vector3 best = _pts[0];
        float bestD = float.MaxValue;
        for (var i = 0; i + 1 < _count; i++)
        {
            Project(i, p, out float t, out float lateral, out float len);
            t = Math.Clamp(t, 0, len);
            lateral = Math.Clamp(lateral, -w, w);
            var a = _pts[i];
            var dir = Dir(i, len);
            var side = new Vector2(dir.Y, -dir.X);
            float x = a.X + dir.X * t + side.X * lateral;
            float z = a.Z + dir.Y * t + side.Y * lateral;
            float dd = (x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z);
            if (dd >= bestD) continue;
            bestD = dd;
            best = new Vector3(x, MathX.LerpUnclamped(a.Y, _pts[i + 1].Y, len < 1e-9f ? 0 : t / len), z);
        }
        return best;
    }

    /// <summary>Horizontal distance from p to the area (0 inside).</summary>
    public float Distance(Vector3 p)
    {
        var c = Closest(p, 0);
        return new Vector2(c.X - p.X, c.Z - p.Z).Length();
    }

    private Vector2 Dir(int i, float len)
    {
        var d = new Vector2(_pts[i + 1].X - _pts[i].X, _pts[i + 1].Z - _pts[i].Z);
        return len > 1e-9f ? d / len : Vector2.UnitY;
    }

    // t along segment i from its start, lateral offset to its right (x of a +z segment).
    private void Project(int i, Vector3 p, out float t, out float lateral, out float len)
    {
        var a = _pts[i];
        var d = new Vector2(_pts[i + 1].X - a.X, _pts[i + 1].Z - a.Z);
        len = d.Length();
        var u = len > 1e-9f ? d / len : Vector2.UnitY;
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        t = Vector2.Dot(ap, u);
        lateral = ap.X * u.Y - ap.Y * u.X;
    }
}
