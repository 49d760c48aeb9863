using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Arrays for meshes that every level builds anew (the track shells). They come back when the
/// scene that used them is torn down, and the next build of the same size class takes them
/// instead of allocating. A mesh built in a pooled set is padded past its drawn part with
/// degenerate triangles on spare vertices, which draw nothing and move no bounds.
/// </summary>
public static class MeshPool
{
    /// <summary>Arrays of one size class; <see cref="Mesh"/> is the mesh they were last built into.</summary>
    public sealed class Arrays
    {
        internal Arrays(int vertices, int indices)
        {
            Vertices = new Vector3[vertices];
            Normals = new Vector3[vertices];
            Colors = new Rgba[vertices];
            Indices = new int[indices];
        }

        public Vector3[] Vertices { get; }
        public Vector3[] Normals { get; }
        public Rgba[] Colors { get; }
        public int[] Indices { get; }
        internal MeshData? Mesh;
        internal Component? Owner;
    }

    private static readonly Dictionary<(int, int), Stack<Arrays>> Free = new();
    private static readonly List<Arrays> Lent = new();
    private static readonly Teardown OnTeardown = new();

    /// <summary>A set of at least these sizes, lent to owner until its scene goes.</summary>
    public static Arrays Rent(Component owner, int vertices, int indices)
    {
        var key = (vertices, indices);
        var a = Free.TryGetValue(key, out var s) && s.TryPop(out var kept) ? kept : new Arrays(vertices, indices);
        a.Owner = owner;
        Lent.Add(a);
        owner.Scene.Own(OnTeardown);
        return a;
    }

    /// <summary>A mesh over the whole set: the first drawnVertices and drawnIndices are filled by the caller.</summary>
    public static MeshData Finish(Arrays a, string name, int drawnVertices, int drawnIndices)
    {
        // Spare vertices sit on the first one, so the bounds stay those of the drawn part.
        var rest = drawnVertices < a.Vertices.Length ? a.Vertices[0] : default;
        for (var i = drawnVertices; i < a.Vertices.Length; i++) { a.Vertices[i] = rest; a.Colors[i] = Rgba.White; }
        int spare = drawnVertices < a.Vertices.Length ? drawnVertices : 0;
        for (var i = drawnIndices; i < a.Indices.Length; i++) a.Indices[i] = spare;
        var mesh = new MeshData { Name = name, Vertices = a.Vertices, Colors = a.Colors, Indices = a.Indices, IsStatic = true };
        mesh.RecalculateNormals(a.Normals);
        mesh.MarkChanged();
        a.Mesh = mesh;
        return mesh;
    }

    // A torn-down scene has marked every component of its own destroyed, created or not.
    private sealed class Teardown : ISceneOwned
    {
        public void Release(Scene scene) => Reclaim();
    }

    private static void Reclaim()
    {
        for (var i = Lent.Count - 1; i >= 0; i--)
        {
            var a = Lent[i];
            if (a.Owner is { IsDestroyed: false }) continue;
            // Whoever still holds the old mesh sees it empty, not the next level's track.
            if (a.Mesh is { } m)
            {
                m.Vertices = Array.Empty<Vector3>();
                m.Normals = Array.Empty<Vector3>();
                m.Colors = Array.Empty<Rgba>();
                m.Indices = Array.Empty<int>();
                m.MarkChanged();
            }
            a.Mesh = null;
            a.Owner = null;
            var key = (a.Vertices.Length, a.Indices.Length);
            if (!Free.TryGetValue(key, out var s)) Free[key] = s = new Stack<Arrays>();
            s.Push(a);
            Lent[i] = Lent[^1];
            Lent.RemoveAt(Lent.Count - 1);
        }
    }
}
