using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// A triangle mesh built in code. Triangles wind clockwise seen from their front in the game's
/// left-handed frame. Bump <see cref="Version"/> after editing so the renderer re-uploads.
/// </summary>
public sealed class MeshData
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Rgba[] Colors { get; set; } = Array.Empty<Rgba>();
    public int[] Indices { get; set; } = Array.Empty<int>();
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Meshes that never change after building (tracks, props) may be merged by the renderer.</summary>
    public bool IsStatic { get; set; }

    public (Vector3 min, Vector3 max) Bounds { get; private set; }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = (Vector3.Zero, Vector3.Zero); return; }
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        Bounds = (mn, mx);
    }

    /// <summary>Smooth normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals() => RecalculateNormals(new Vector3[Vertices.Length]);

    /// <summary>The same, into an array of the vertices' length that is then the mesh's normals.</summary>
    public void RecalculateNormals(Vector3[] n)
    {
        if (n.Length != Vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(n));
        Array.Clear(n);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // Clockwise winding in a left-handed frame: (b - a) x (c - a) points out of the front.
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (var i = 0; i < n.Length; i++) n[i] = MathX.Normalized(n[i]);
        Normals = n;
    }
}
