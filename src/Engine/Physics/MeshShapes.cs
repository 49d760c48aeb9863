using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Gridiron.Engine;

/// <summary>
/// Builds a mesh collider's triangles as the package's own mesh would, vertex for vertex and
/// neighbour for neighbour, but with its lookup tables and work buffers kept from one level's
/// tracks to the next, and the meshes' arrays taken over by the next level's: only the shapes are new.
/// </summary>
internal sealed class MeshShapes
{
    private readonly Dictionary<JVector, int> _vertexIds = new();
    // Directed edges (from, to) to the first triangle that runs along them.
    private readonly Dictionary<(int From, int To), int> _edges = new();
    private int[] _remap = [];

    /// <summary>
    /// The arrays of the meshes built for a level, in the order built: the next level's meshes take
    /// them over, the old level being gone. A level rebuilding meshes in play past the first few
    /// gets new arrays, so the kept ones cannot pile up.
    /// </summary>
    private readonly List<(JVector[] Vertices, TriangleMesh.Triangle[] Triangles)> _kept = new();
    private int _taken;
    private const int MaxKept = 8;

    // The triangles built for the last level, taken over in the order built.
    private readonly List<TriangleShape> _shapes = new();
    private int _shapesTaken;
    private const int MaxKeptShapes = 2048;

    /// <summary>The level went: its meshes' arrays and triangles are free for the next one's.</summary>
    public void Clear() => _taken = _shapesTaken = 0;

    public void Build(MeshCollider mc, Vector3 scale, List<RigidBodyShape> results)
    {
        var mesh = mc.Mesh;
        mc.BuiltVersion = mesh?.Version ?? -1;
        if (mesh is null || mesh.Indices.Length < 3) return;
        var tm = Mesh(mesh.Vertices, mesh.Indices.AsSpan(0, mesh.Indices.Length / 3 * 3), scale, out _, out int count);
        results.EnsureCapacity(results.Count + count);
        for (var i = 0; i < count; i++) results.Add(Shape(tm, i));
    }

    /// <summary>A triangle of the last level's, out of every world now, made over as a new one would be; else a new one.</summary>
    private TriangleShape Shape(TriangleMesh tm, int index)
    {
        if (_shapesTaken == _shapes.Count)
        {
            var made = new TriangleShape(tm, index);
            if (_shapes.Count < MaxKeptShapes) { _shapes.Add(made); _shapesTaken++; }
            return made;
        }
        var s = _shapes[_shapesTaken];
        if (s.RigidBody is not null || ((IPartitionedSetIndex)s).SetIndex != -1)
        {
            // Still in a world: left where it is, and this level has a new one.
            s = new TriangleShape(tm, index);
            _shapes[_shapesTaken] = s;
        }
        else
        {
            JitterIds.Renew(s);
            MeshOf(s) = tm;
            IndexOf(s) = index;
            s.UpdateWorldBoundingBox();
        }
        _shapesTaken++;
        return s;
    }

    /// <summary>
    /// The mesh of these vertices, scaled, and triangles; degenerate ones are left out. Its arrays
    /// may run past the counts given: nothing reads a triangle but by its shape's index.
    /// </summary>
    internal TriangleMesh Mesh(Vector3[] source, ReadOnlySpan<int> indices, Vector3 scale, out int vertexCount, out int triangleCount)
    {
        int n = source.Length;
        var (vertices, triangles) = Arrays(n, indices.Length / 3);
        Room(ref _remap, n);
        // Copies that share a place are one vertex, so neighbours are found across seams.
        _vertexIds.Clear();
        _vertexIds.EnsureCapacity(n);
        int unique = 0;
        for (var i = 0; i < n; i++)
        {
            var v = JitterMath.ToJ(source[i] * scale);
            if (!_vertexIds.TryGetValue(v, out int id))
            {
                id = unique++;
                _vertexIds[v] = id;
                vertices[id] = v;
            }
            _remap[i] = id;
        }

        int count = 0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
                throw new IndexOutOfRangeException($"Triangle {a},{b},{c} points past the mesh's {n} vertices.");
            int i0 = _remap[a], i1 = _remap[b], i2 = _remap[c];
            JVector v0 = vertices[i0], v1 = vertices[i1], v2 = vertices[i2];
            JVector normal = (v1 - v0) % (v2 - v0);
            if (MathHelper.CloseToZero(normal, 1e-12f)) continue;
            var t = new TriangleMesh.Triangle(i0, i1, i2);
            JVector.Normalize(normal, out t.Normal);
            triangles[count++] = t;
        }
        LinkNeighbours(triangles.AsSpan(0, count));

        var tm = new TriangleMesh(ReadOnlySpan<JVector>.Empty, ReadOnlySpan<int>.Empty, true);
        VerticesOf(tm) = vertices;
        TrianglesOf(tm) = triangles;
        vertexCount = unique;
        triangleCount = count;
        return tm;
    }

    private (JVector[], TriangleMesh.Triangle[]) Arrays(int vertices, int triangles)
    {
        if (_taken >= MaxKept) return (new JVector[vertices], new TriangleMesh.Triangle[triangles]);
        if (_taken == _kept.Count) _kept.Add(([], []));
        var (v, t) = _kept[_taken];
        // Some room over: the next level's strips are a few vertices longer or shorter.
        if (v.Length < vertices) v = new JVector[vertices + vertices / 8];
        if (t.Length < triangles) t = new TriangleMesh.Triangle[triangles + triangles / 8];
        _kept[_taken++] = (v, t);
        return (v, t);
    }

    private void LinkNeighbours(Span<TriangleMesh.Triangle> triangles)
    {
        _edges.Clear();
        _edges.EnsureCapacity(triangles.Length * 3);
        for (var i = 0; i < triangles.Length; i++)
        {
            ref readonly var t = ref triangles[i];
            _edges.TryAdd(Edge(t.IndexA, t.IndexB), i);
            _edges.TryAdd(Edge(t.IndexB, t.IndexC), i);
            _edges.TryAdd(Edge(t.IndexC, t.IndexA), i);
        }
        // The neighbour across an edge runs along it the other way.
        for (var i = 0; i < triangles.Length; i++)
        {
            ref var t = ref triangles[i];
            t.NeighborA = _edges.GetValueOrDefault(Edge(t.IndexC, t.IndexB), -1);
            t.NeighborB = _edges.GetValueOrDefault(Edge(t.IndexA, t.IndexC), -1);
            t.NeighborC = _edges.GetValueOrDefault(Edge(t.IndexB, t.IndexA), -1);
        }
    }

    // A tuple hashes both ends well; a packed long hashes as from ^ to, and a strip's edges collide.
    private static (int, int) Edge(int from, int to) => (from, to);

    private static void Room<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[Math.Max(size, buffer.Length * 2)];
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Mesh")]
    private static extern ref TriangleMesh MeshOf(TriangleShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Index")]
    private static extern ref int IndexOf(TriangleShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "vertices")]
    private static extern ref JVector[] VerticesOf(TriangleMesh mesh);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "indices")]
    private static extern ref TriangleMesh.Triangle[] TrianglesOf(TriangleMesh mesh);
}
