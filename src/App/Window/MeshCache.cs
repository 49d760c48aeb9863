using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>GPU copies of game meshes, re-uploaded when a mesh's version moves on.</summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Mesh Mesh;
        public bool Valid;
        public int Version;
        public int LastUsed;
    }

    private const int EvictAfterFrames = 600;
    private readonly Dictionary<MeshData, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _evict = new();

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The uploaded mesh, or false for an empty or oversized one.</summary>
    public bool TryGet(MeshData data, int frame, out Mesh mesh)
    {
        if (!_entries.TryGetValue(data, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries.Add(data, e);
        }
        e.LastUsed = frame;
        if (e.Version != data.Version)
        {
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
            var up = MeshUpload.Local(data);
            e.Valid = up.HasValue;
            e.Mesh = up.GetValueOrDefault();
            e.Version = data.Version;
            Uploads++;
        }
        mesh = e.Mesh;
        return e.Valid;
    }

    /// <summary>Frees meshes nothing has drawn for a while (a rebuilt strip leaves its old data behind).</summary>
    public void Sweep(int frame)
    {
        if (frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (data, e) in _entries)
            if (frame - e.LastUsed > EvictAfterFrames) _evict.Add(data);
        foreach (var data in _evict)
        {
            var e = _entries[data];
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
            _entries.Remove(data);
        }
        _evict.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
