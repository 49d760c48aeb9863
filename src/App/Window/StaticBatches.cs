/*
 * Keeps a registry of static renderers and the merged meshes built from them. SceneRenderer offers
 * each mesh renderer to Claim, which files a suitable one under its material and ground cell, then
 * calls Update, which compares every member with its last snapshot and rebuilds the dirty batches.
 * Only then is All ready to draw: positions and colours are already baked in, so batches are drawn
 * with an identity matrix and white. Clear drops everything when the scene changes.
 */
using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// Merges static meshes that share a material and a patch of ground into one draw call each.
/// Colours are baked into the vertices; a member that moves, toggles or changes colour marks
/// its batch for rebuilding, and one that keeps moving leaves for the per-object path.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const float CellSize = 48f;
    /// <summary>
    /// Counted over a member's whole time here, not in a row: the first two moves cost a rebuild
    /// each, the third demotes.
    /// </summary>
    private const int MovesBeforeDemotion = 3;

    /// <summary>
    /// What was last baked for one renderer, against which Update looks for changes. Vertices is
    /// the count reserved in the batch.
    /// </summary>
    internal sealed class Member
    {
        public required MeshRenderer Renderer;
        public Batch? Batch;
        public MeshData? Mesh;
        public int TransformVersion, MeshVersion, Moves, Vertices;
        public Rgba Color;
        public bool Active, Demoted;
    }

    internal sealed class Batch
    {
        public required Engine.Material Material;
        /// <summary>
        /// VertexCount includes inactive members, so switching one on cannot push the batch over
        /// the limit.
        /// </summary>
        public int CellX, CellZ, VertexCount;
        public readonly List<Member> Members = new();
        public Mesh Mesh;
        /// <summary>
        /// Valid means Mesh is uploaded and must be unloaded before it is replaced; Dirty means a
        /// rebuild is due.
        /// </summary>
        public bool Valid, Dirty;
        public Vector3 Center;
        public float Radius;
    }

    /// <summary>
    /// Demoted renderers stay listed with no batch, so Claim turns them down without testing them
    /// again.
    /// </summary>
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _batches = new();
    private readonly List<MeshRenderer> _purge = new();

    public IReadOnlyList<Batch> All => _batches;
    public int Rebuilds { get; private set; }

    /// <summary>True when the batches draw this renderer, so the caller must not.</summary>
    public bool Claim(MeshRenderer r)
    {
        if (_members.TryGetValue(r, out var m)) return !m.Demoted;
        var mesh = r.Mesh;
        // A mesh above a quarter of a batch's vertex limit is left to the per-object path.
        if (mesh is null || r.Material is null || !mesh.IsStatic || mesh.Vertices.Length > MeshUpload.MaxVertices / 4) return false;
        // See-through objects are sorted and drawn one by one.
        if (r.Material.Transparent || r.EffectiveColor.A < 0.999f) return false;
        m = new Member { Renderer = r };
        Snapshot(m);
        _members.Add(r, m);
        Join(m);
        return true;
    }

    private static void Snapshot(Member m)
    {
        var r = m.Renderer;
        m.TransformVersion = r.Transform.Version;
        m.Mesh = r.Mesh;
        m.MeshVersion = r.Mesh?.Version ?? 0;
        m.Color = r.EffectiveColor;
        m.Active = r.IsActiveAndEnabled && r.Mesh is not null;
    }

    private void Join(Member m)
    {
        var r = m.Renderer;
        var (min, max) = r.Mesh!.Bounds;
        var c = Vector3.Transform((min + max) * 0.5f, r.Transform.LocalToWorld);
        // Floor, not a plain cast: x = -10 belongs to cell -1, while a cast would put it in cell 0
        // along with x = 10. Height is ignored.
        int cx = (int)MathF.Floor(c.X / CellSize), cz = (int)MathF.Floor(c.Z / CellSize);
        int vc = r.Mesh.Vertices.Length;
        Batch? target = null;
        // A full batch is passed over, so one cell and material can have several batches.
        foreach (var b in _batches)
            if (b.Material == r.Material && b.CellX == cx && b.CellZ == cz && b.VertexCount + vc <= MeshUpload.MaxVertices) { target = b; break; }
        if (target is null)
        {
            target = new Batch { Material = r.Material!, CellX = cx, CellZ = cz };
            _batches.Add(target);
        }
        target.Members.Add(m);
        target.VertexCount += vc;
        m.Vertices = vc;
        target.Dirty = true;
        m.Batch = target;
    }

    private static void Leave(Member m)
    {
        var b = m.Batch;
        if (b is null) return;
        b.Members.Remove(m);
        // Gives back the count reserved in Join, as the renderer's mesh may have changed size
        // since.
        b.VertexCount -= m.Vertices;
        b.Dirty = true;
        m.Batch = null;
    }

    /// <summary>Notices moved, toggled, recoloured and destroyed members; rebuilds what changed.</summary>
    public void Update(int frame)
    {
        for (var bi = 0; bi < _batches.Count; bi++)
        {
            var b = _batches[bi];
            // Backwards, because Leave removes the current entry and a rejoining member is
            // appended at the end.
            for (var i = b.Members.Count - 1; i >= 0; i--)
            {
                var m = b.Members[i];
                var r = m.Renderer;
                if (r.IsDestroyed || r.Mesh is null || r.Material != b.Material || !r.Mesh.IsStatic || r.EffectiveColor.A < 0.999f || r.Material.Transparent)
                {
                    Leave(m);
                    if (r.IsDestroyed) _members.Remove(r);
                    else m.Demoted = true;
                    continue;
                }
                bool active = r.IsActiveAndEnabled;
                // Moves goes up only when the version differs, because && skips the increment
                // otherwise.
                if (r.Transform.Version != m.TransformVersion && ++m.Moves >= MovesBeforeDemotion)
                {
                    Leave(m);
                    m.Demoted = true;
                    continue;
                }
                if (r.Transform.Version != m.TransformVersion || r.Mesh != m.Mesh || r.Mesh.Version != m.MeshVersion || r.EffectiveColor != m.Color || active != m.Active)
                {
                    // A new vertex count needs a new place, since the old batch may lack room. A
                    // member that only moved stays in its batch, even outside its cell.
                    if (r.Mesh.Vertices.Length != m.Vertices) { Leave(m); Snapshot(m); Join(m); continue; }
                    Snapshot(m);
                    b.Dirty = true;
                }
            }
        }
        // After the scan, so a batch with several changed members is rebuilt once.
        foreach (var b in _batches)
            if (b.Dirty) Rebuild(b);
        if (frame % 300 == 0) Purge();
    }

    /// <summary>
    /// Update walks only batch members, so destroyed renderers that were demoted earlier would
    /// otherwise stay in the dictionary.
    /// </summary>
    private void Purge()
    {
        _purge.Clear();
        foreach (var (r, m) in _members)
            if (r.IsDestroyed && m.Batch is null) _purge.Add(r);
        foreach (var r in _purge) _members.Remove(r);
        _purge.Clear();
    }

    private void Rebuild(Batch b)
    {
        b.Dirty = false;
        Rebuilds++;
        if (b.Valid) { Raylib.UnloadMesh(b.Mesh); b.Valid = false; }
        int vc = 0, tc = 0;
        foreach (var m in b.Members)
        {
            if (!m.Active) continue;
            vc += m.Renderer.Mesh!.Vertices.Length;
            tc += m.Renderer.Mesh.Indices.Length / 3;
        }
        // With nothing active the batch stays invalid, and the renderer skips it until a change
        // marks it dirty.
        if (vc == 0 || tc == 0) return;
        var mesh = MeshUpload.Allocate(vc, tc);
        // Where the next member's data starts: after one with 24 vertices, the second is written
        // from vertex 24.
        int v0 = 0, t0 = 0;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var m in b.Members)
        {
            if (!m.Active) continue;
            var r = m.Renderer;
            var l2w = r.Transform.LocalToWorld;
            MeshUpload.Write(ref mesh, v0, t0, r.Mesh!, l2w, m.Color, identity: false);
            var (c, rad) = Frustum.BoundingSphere(r.Mesh!.Bounds.min, r.Mesh.Bounds.max, l2w);
            // Boxes in the members' spheres, then takes half the diagonal as radius. Two spheres
            // of radius 1 at x = 0 and 10 give a box 12 by 2 by 2, centre x = 5 and radius about
            // 6.2.
            mn = Vector3.Min(mn, c - new Vector3(rad));
            mx = Vector3.Max(mx, c + new Vector3(rad));
            v0 += r.Mesh.Vertices.Length;
            t0 += r.Mesh.Indices.Length / 3;
        }
        Raylib.UploadMesh(ref mesh, false);
        // Copied after the upload, which writes the GPU ids into the struct; an earlier copy would
        // lack them.
        b.Mesh = mesh;
        b.Valid = true;
        b.Center = (mn + mx) * 0.5f;
        b.Radius = (mx - mn).Length() * 0.5f;
    }

    public void Clear()
    {
        foreach (var b in _batches)
            if (b.Valid) Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
        // Also forgets demotions, so a renderer offered again starts with a fresh move count.
        _members.Clear();
    }

    public void Dispose() => Clear();
}
