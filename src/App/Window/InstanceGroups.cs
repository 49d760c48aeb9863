using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// Gathers each frame's opaque moving objects by mesh, so the many copies of a body part, a coin
/// or a fence post go out as one instanced draw; a mesh seen once is drawn on its own as before.
/// </summary>
internal sealed class InstanceGroups : IDisposable
{
    private const int ForgetAfterFrames = 600;

    private sealed class Group
    {
        public required MeshData Data;
        public required bool Unlit;
        public Matrix4x4[] Poses = new Matrix4x4[8];
        public int Count, LastUsed;
    }

    private readonly LitShader _instanced = new(instanced: true);
    private readonly Dictionary<MeshData, Group> _lit = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshData, Group> _unlit = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _used = new();
    private readonly List<MeshData> _forget = new();
    private int _frame;

    /// <summary>Takes the scene-wide light and fog the single-object shader got this frame.</summary>
    public void BeginFrame(int frame, Vector3 lightDirection, Rgba light, Rgba ambient, Vector3 viewPosition)
    {
        _frame = frame;
        _used.Clear();
        _instanced.SetFrame(lightDirection, light, ambient, viewPosition);
    }

    public void Add(MeshRenderer r, in Matrix4x4 localToWorld) => Add(r.Mesh!, r.Material!.Unlit, r.EffectiveColor, localToWorld);

    public void Add(MeshData data, bool unlit, Rgba color, in Matrix4x4 localToWorld)
    {
        var map = unlit ? _unlit : _lit;
        if (!map.TryGetValue(data, out var g))
        {
            g = new Group { Data = data, Unlit = unlit };
            map.Add(data, g);
        }
        if (g.Count == 0) _used.Add(g);
        g.LastUsed = _frame;
        // Doubling keeps growth rare; steady play reuses the same arrays.
        if (g.Count == g.Poses.Length) Array.Resize(ref g.Poses, g.Count * 2);
        g.Poses[g.Count++] = LitShader.InstancePose(WorldFrame.Model(localToWorld), color);
    }

    /// <summary>Draws this frame's groups; returns draw calls and adds the objects drawn.</summary>
    public int Draw(MeshCache meshes, LitShader single, ref int drawn)
    {
        int calls = 0;
        _instanced.SetColor(Rgba.White);
        foreach (var g in _used)
        {
            int n = g.Count;
            g.Count = 0;
            if (!meshes.TryGet(g.Data, _frame, out var mesh)) continue;
            if (n == 1)
            {
                var pose = g.Poses[0];
                var tint = new Rgba(pose.M41, pose.M42, pose.M43, pose.M44);
                pose.M41 = pose.M42 = pose.M43 = 0f;
                pose.M44 = 1f;
                single.SetUnlit(g.Unlit);
                single.SetColor(tint);
                Raylib.DrawMesh(mesh, single.Material, pose);
            }
            else
            {
                _instanced.SetUnlit(g.Unlit);
                DrawInstanced(mesh, _instanced.Material, g.Poses, n);
            }
            calls++;
            drawn += n;
        }
        _used.Clear();
        if (_frame % 120 == 0) Forget(_lit);
        if (_frame % 120 == 60) Forget(_unlit);
        return calls;
    }

    // The array overload marshals a copy each call; pinning hands raylib the poses as they lie.
    private static unsafe void DrawInstanced(Mesh mesh, Raylib_cs.Material material, Matrix4x4[] poses, int count)
    {
        fixed (Matrix4x4* p = poses) Raylib.DrawMeshInstanced(mesh, material, p, count);
    }

    /// <summary>Drops groups of meshes nothing has drawn for a while (rebuilt meshes leave theirs behind).</summary>
    private void Forget(Dictionary<MeshData, Group> map)
    {
        _forget.Clear();
        foreach (var (data, g) in map)
            if (_frame - g.LastUsed > ForgetAfterFrames) _forget.Add(data);
        foreach (var data in _forget) map.Remove(data);
        _forget.Clear();
    }

    public void Clear()
    {
        _lit.Clear();
        _unlit.Clear();
        _used.Clear();
    }

    public void Dispose()
    {
        Clear();
        _instanced.Dispose();
    }
}
