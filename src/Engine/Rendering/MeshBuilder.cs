/*
 * Gathers triangles into parallel lists and copies them out as a MeshData. Box, Cylinder and
 * Sphere work in untransformed coordinates and pass their faces to Quad or Triangle; Triangle and
 * Append alone write the lists, and that is where Matrix is applied, once per point. Positions,
 * normals, colours and uvs must grow together, since an index picks the same slot in all four.
 * ToMesh leaves the builder filled, so call Clear before starting an unrelated mesh.
 */
using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Accumulates flat-shaded, vertex-coloured triangles. Faces are given with an outward normal
/// hint and wound clockwise seen from the outside, whatever order the corners came in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Rgba> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    /// <summary>Applied to every point and normal added after it is set.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _v.Count;

    /// <summary>
    /// Matrix is left as it was, so a transform set for the last mesh still applies to the next
    /// one.
    /// </summary>
    public void Clear() { _v.Clear(); _n.Clear(); _c.Clear(); _uv.Clear(); _i.Clear(); }

    private Vector3 P(Vector3 p) => Vector3.Transform(p, Matrix);

    /// <summary>One triangle, turned to face along outward when outward is not zero.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color, Vector3 outward = default)
    {
        a = P(a); b = P(b); c = P(c);
        // The hint is a direction, so it takes the matrix without its translation, unlike the
        // corners.
        if (outward != Vector3.Zero) outward = Vector3.TransformNormal(outward, Matrix);
        var n = Vector3.Cross(b - a, c - a);
        // Swapping two corners reverses the winding, and the normal must flip with it. For a
        // (0,0,0), b (1,0,0), c (0,0,1) the cross product is (0,-1,0); with outward +y the dot is
        // -1, so b and c swap and the normal becomes +y.
        if (outward != Vector3.Zero && Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
        n = MathX.Normalized(n);
        int s = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        // Corners are never shared between triangles: each takes three vertices with the face's
        // own normal, which keeps the shading flat.
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _uv.Add(Vector2.Zero); _uv.Add(Vector2.UnitX); _uv.Add(Vector2.One);
        _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
    }

    /// <summary>A quad of four corners in order round its edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector3 outward = default)
    {
        // With no hint the corner order decides the facing, and both halves get the same
        // direction.
        if (outward == Vector3.Zero) outward = Vector3.Cross(b - a, c - a);
        Triangle(a, b, c, color, outward);
        Triangle(a, c, d, color, outward);
    }

    public void Box(Vector3 center, Vector3 size, Rgba color) => Box(center, size, color, color);

    /// <summary>An axis-aligned box; the bottom colour shades the lower faces for depth.</summary>
    public void Box(Vector3 center, Vector3 size, Rgba top, Rgba sides)
    {
        var h = size * 0.5f;
        // Turns signs into a corner: for size (2, 4, 6) round the origin, C(-1, 1, -1) is (-1, 2,
        // -3).
        Vector3 C(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(C(-1, 1, -1), C(-1, 1, 1), C(1, 1, 1), C(1, 1, -1), top, Vector3.UnitY);
        Quad(C(-1, -1, -1), C(1, -1, -1), C(1, -1, 1), C(-1, -1, 1), sides * 0.7f, -Vector3.UnitY);
        Quad(C(-1, -1, 1), C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1), sides, Vector3.UnitZ);
        Quad(C(-1, -1, -1), C(-1, 1, -1), C(1, 1, -1), C(1, -1, -1), sides, -Vector3.UnitZ);
        Quad(C(1, -1, -1), C(1, 1, -1), C(1, 1, 1), C(1, -1, 1), sides * 0.9f, Vector3.UnitX);
        Quad(C(-1, -1, -1), C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1), sides * 0.9f, -Vector3.UnitX);
    }

    /// <summary>An upright cylinder (or cone when the radii differ) standing on its base centre.</summary>
    public void Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int segments, Rgba color, bool caps = true)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // Points out through the middle of the facet. It stays level even on a cone, because
            // it only picks the side; Triangle works out the sloped normal.
            var mid = MathX.Normalized(d0 + d1);
            Quad(baseCenter + d0 * radiusBottom, top + d0 * radiusTop, top + d1 * radiusTop, baseCenter + d1 * radiusBottom, color, mid);
            if (!caps) continue;
            // A zero radius has no cap to draw. On the side of such a cone one half of the quad
            // collapses to no area and the other half forms the facet.
            if (radiusTop > 0) Triangle(top, top + d0 * radiusTop, top + d1 * radiusTop, color, Vector3.UnitY);
            if (radiusBottom > 0) Triangle(baseCenter, baseCenter + d1 * radiusBottom, baseCenter + d0 * radiusBottom, color * 0.7f, -Vector3.UnitY);
        }
    }

    /// <summary>A low-poly sphere (or ellipsoid with a non-uniform radius).</summary>
    public void Sphere(Vector3 center, Vector3 radius, int rings, int segments, Rgba color)
    {
        Vector3 At(int r, int s)
        {
            // Ring 0 is the +y pole and ring rings the -y pole; with 4 rings, r = 2 gives a
            // quarter turn, the equator.
            float phi = MathF.PI * r / rings, th = MathF.Tau * s / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Sin(th) * radius.X, MathF.Cos(phi) * radius.Y, MathF.Sin(phi) * MathF.Cos(th) * radius.Z);
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            var a = At(r, s); var b = At(r, s + 1); var c = At(r + 1, s + 1); var d = At(r + 1, s);
            var outward = (a + b + c + d) * 0.25f - center;
            // At the poles two corners of the patch coincide, a with b at the top and c with d at
            // the bottom, so one triangle covers it.
            if (r == 0) Triangle(a, c, d, color, outward);
            else if (r == rings - 1) Triangle(a, b, c, color, outward);
            else Quad(a, b, c, d, color, outward);
        }
    }

    public void Sphere(Vector3 center, float radius, int rings, int segments, Rgba color) =>
        Sphere(center, new Vector3(radius), rings, segments, color);

    /// <summary>Appends another mesh's triangles (already flat or not), through the current matrix.</summary>
    public void Append(MeshData mesh, Rgba tint)
    {
        // Taken before any vertex is added, to shift the mesh's indices: after 10 existing
        // vertices, its index 2 becomes 12.
        int s = _v.Count;
        for (var k = 0; k < mesh.Vertices.Length; k++)
        {
            _v.Add(P(mesh.Vertices[k]));
            // Short or empty attribute arrays are filled with defaults so the lists stay level.
            _n.Add(k < mesh.Normals.Length ? MathX.Normalized(Vector3.TransformNormal(mesh.Normals[k], Matrix)) : Vector3.UnitY);
            var c = k < mesh.Colors.Length ? mesh.Colors[k] : Rgba.White;
            _c.Add(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            _uv.Add(k < mesh.Uvs.Length ? mesh.Uvs[k] : Vector2.Zero);
        }
        // Winding is copied as it stands; no outward hint corrects it here.
        foreach (var i in mesh.Indices) _i.Add(s + i);
    }

    public MeshData ToMesh(string name, bool isStatic = false)
    {
        var m = new MeshData
        {
            Name = name,
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
            Uvs = _uv.ToArray(),
            Indices = _i.ToArray(),
            IsStatic = isStatic,
        };
        // Computes the bounds, which would otherwise stay at zero, and raises the version.
        m.MarkChanged();
        return m;
    }
}
