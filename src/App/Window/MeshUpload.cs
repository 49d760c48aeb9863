/*
 * Converts game mesh data to raylib meshes with 16-bit indices. Local runs the whole path for one
 * mesh: check the counts, Allocate the CPU buffers, Write into them, then upload to the GPU.
 * Allocate and Write can also be used apart, to pack several placed meshes into one buffer; the
 * caller then tracks the vertex and triangle offsets and uploads once everything is written.
 */
using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>Copies game meshes into raylib meshes, mirrored into raylib's frame.</summary>
internal static class MeshUpload
{
    /// <summary>
    /// Indices are stored as ushort, so a larger mesh would wrap around and join the wrong
    /// vertices.
    /// </summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>One mesh in its own local space; null when it has nothing drawable.</summary>
    public static Mesh? Local(MeshData data)
    {
        int vc = data.Vertices.Length, tc = data.Indices.Length / 3;
        if (vc == 0 || tc == 0 || vc > MaxVertices) return null;
        var m = Allocate(vc, tc);
        Write(ref m, 0, 0, data, Matrix4x4.Identity, Rgba.White, identity: true);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public static Mesh Allocate(int vertexCount, int triangleCount)
    {
        var m = new Mesh(vertexCount, triangleCount);
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocTexCoords(); m.AllocIndices();
        return m;
    }

    /// <summary>
    /// Writes data into m from vertex v0 and triangle t0, placed by localToWorld (skipped when
    /// identity) and tinted; returns nothing, the caller knows the counts.
    /// </summary>
    public static void Write(ref Mesh m, int v0, int t0, MeshData data, in Matrix4x4 localToWorld, Rgba tint, bool identity)
    {
        // These spans cover the whole of m, so it must already be allocated with room for data
        // beyond v0 and t0.
        var verts = m.VerticesAs<Vector3>();
        var norms = m.NormalsAs<Vector3>();
        var cols = m.ColorsAs<Color>();
        var uvs = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        Matrix4x4 normalMatrix = Matrix4x4.Identity;
        // The inverse transpose keeps normals perpendicular under uneven scale; a pose that can't
        // be inverted, such as one with a zero scale, leaves them unrotated.
        if (!identity && Matrix4x4.Invert(localToWorld, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);
        for (var k = 0; k < data.Vertices.Length; k++)
        {
            var p = identity ? data.Vertices[k] : Vector3.Transform(data.Vertices[k], localToWorld);
            var n = k < data.Normals.Length ? data.Normals[k] : Vector3.UnitY;
            if (!identity) n = Vector3.TransformNormal(n, normalMatrix);
            float len = n.Length();
            // Scaling changes a normal's length, so it is made unit again; one too short to divide
            // by points up instead.
            n = len > 1e-8f ? n / len : Vector3.UnitY;
            var c = k < data.Colors.Length ? data.Colors[k] : Rgba.White;
            verts[v0 + k] = WorldFrame.Point(p);
            norms[v0 + k] = WorldFrame.Point(n);
            cols[v0 + k] = LitShader.ToColor(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            uvs[v0 + k] = k < data.Uvs.Length ? data.Uvs[k] : Vector2.Zero;
        }
        var src = data.Indices;
        for (var t = 0; t + 2 < src.Length; t += 3)
        {
            WorldFrame.Triangle(src[t], src[t + 1], src[t + 2], out var a, out var b, out var c);
            // t already steps by three, so only t0 is multiplied: t0 = 10 and t = 6 start at index
            // 36.
            int o = (t0 * 3) + t;
            idx[o] = (ushort)(v0 + a); idx[o + 1] = (ushort)(v0 + b); idx[o + 2] = (ushort)(v0 + c);
        }
    }
}
