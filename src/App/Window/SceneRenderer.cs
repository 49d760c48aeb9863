using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>What the last drawn frame cost; draw calls are the budget on a software renderer.</summary>
public static class RenderStats
{
    public static int DrawCalls { get; internal set; }
    public static int MeshesDrawn { get; internal set; }
    public static int MeshesCulled { get; internal set; }
    public static int Batches { get; internal set; }
}

/// <summary>Draws the current scene's sky, meshes and effects into the game view.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly StaticBatches _batches = new();
    private readonly InstanceGroups _instances = new();
    private readonly EffectsRenderer _effects = new();
    private readonly SkyShader _sky = new();
    private readonly List<Component> _components = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<float> _transparentDepth = new();
    private readonly List<StaticBatches.Batch> _visible = new();
    private readonly List<float> _visibleDepth = new();
    private Scene? _scene;
    private Frustum _frustum;
    private int _frame;

    /// <summary>Off only to measure what merging saves.</summary>
    public bool MergeStatic { get; set; } = true;

    /// <param name="glRenderer">The GL renderer's name: a software one gets <see cref="FlushAfterScenery"/>.</param>
    public SceneRenderer(string? glRenderer = null) => FlushAfterScenery = Antialiasing.IsSoftware(glRenderer);

    /// <summary>The merged scenery is shaded on the rasterizer's threads while the moving objects are submitted.</summary>
    public bool FlushAfterScenery { get; set; }

    /// <summary>Off only to measure what drawing repeated meshes as instances saves.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Draws into view (shifted by a screen shake), clipped to frame, the unshaken view.</summary>
    public void Draw(ViewRect view, int windowHeight) => Draw(view, view, windowHeight);

    public void Draw(ViewRect view, ViewRect frame, int windowHeight)
    {
        Raylib.BeginScissorMode(frame.X, frame.Y, frame.Width, frame.Height);
        if (!DrawScene(view, frame, windowHeight)) DrawSky(frame);
        Raylib.EndScissorMode();
    }

    /// <summary>False when there is nothing to look through, and so no sky was drawn either.</summary>
    private bool DrawScene(ViewRect view, ViewRect frame, int windowHeight)
    {
        _frame++;
        int calls = 0, drawn = 0, culled = 0;
        var scene = Scene.Current;
        if (!ReferenceEquals(scene, _scene)) { _batches.Clear(); _instances.Clear(); _meshes.Clear(); _scene = scene; }

        var cam = Camera.Main;
        if (scene is null || cam is null || cam.IsDestroyed)
        {
            Publish(0, 0, 0);
            return false;
        }

        var ct = cam.Transform;
        var pos = ct.Position;
        var rot = ct.Rotation;
        float aspect = view.Height > 0 ? (float)view.Width / view.Height : 1f;
        _frustum.Set(pos, rot, cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);

        Begin3D(view, windowHeight, pos, rot, cam);
        SetLight(scene, pos);

        _components.Clear();
        scene.FindAll(_components);
        _transparent.Clear();
        _transparentDepth.Clear();
        _effects.BeginFrame();

        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is MeshRenderer r)
            {
                if (r.Mesh is null || r.Material is null) continue;
                if (MergeStatic && _batches.Claim(r)) continue;
                if (!r.IsActiveAndEnabled) continue;
                var l2w = r.Transform.LocalToWorld;
                var (center, radius) = Frustum.BoundingSphere(r.Mesh.Bounds.min, r.Mesh.Bounds.max, l2w);
                if (!_frustum.SeesSphere(center, radius)) { culled++; continue; }
                if (r.Material.Transparent || r.EffectiveColor.A < 0.999f)
                {
                    _transparent.Add(r);
                    _transparentDepth.Add(Vector3.Dot(center - pos, fwd));
                    continue;
                }
                if (Instancing) _instances.Add(r, l2w);
                else if (DrawOne(r, l2w)) { calls++; drawn++; }
            }
            else if (c is DebrisField d)
            {
                if (d.IsActiveAndEnabled) AddDebris(d, ref calls, ref drawn, ref culled);
            }
            else if (c.IsActiveAndEnabled) _effects.Collect(c);
        }

        int scenery = MergeStatic ? DrawBatches(pos, ref culled) : 0;
        calls += scenery;
        // The merged scenery holds most of the frame's pixels: its shading can start now. With
        // none, as in the shop, a hand-over would only split the frame in two.
        if (FlushAfterScenery && scenery > 0) GlFlush.Now();
        if (Instancing) calls += _instances.Draw(_meshes, _shader, ref drawn);

        SkyBehind(view, frame, windowHeight);

        if (_transparent.Count > 0)
        {
            // Far to near so overlapping glass and glows blend in order.
            SortByDepthDescending();
            Rlgl.DisableDepthMask();
            foreach (var r in _transparent)
                if (DrawOne(r, r.Transform.LocalToWorld)) { calls++; drawn++; }
            Rlgl.EnableDepthMask();
        }

        calls += _effects.Draw(pos, rot);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _meshes.Sweep(_frame);
        RenderStats.Batches = _batches.All.Count;
        Publish(calls, drawn, culled);
        return true;
    }

    /// <summary>The visible batches near to far, so nearer ground hides what is behind it before it is shaded.</summary>
    private int DrawBatches(Vector3 eye, ref int culled)
    {
        _batches.Update(_frame);
        _visible.Clear();
        _visibleDepth.Clear();
        // By index: the list's interface enumerator would box every frame.
        var all = _batches.All;
        for (var bi = 0; bi < all.Count; bi++)
        {
            var b = all[bi];
            if (!b.Valid) continue;
            if (!_frustum.SeesSphere(b.Center, b.Radius)) { culled++; continue; }
            // The nearest point of its sphere: a long strip the camera stands on comes first.
            float d = MathF.Max(0f, Vector3.Distance(b.Center, eye) - b.Radius);
            int j = _visible.Count;
            _visible.Add(b);
            _visibleDepth.Add(d);
            // Insertion sort: a few dozen batches, and nothing to allocate.
            while (j > 0 && _visibleDepth[j - 1] > d)
            {
                _visible[j] = _visible[j - 1];
                _visibleDepth[j] = _visibleDepth[j - 1];
                j--;
            }
            _visible[j] = b;
            _visibleDepth[j] = d;
        }
        _shader.SetColor(Rgba.White);
        for (var i = 0; i < _visible.Count; i++)
        {
            var b = _visible[i];
            _shader.SetUnlit(b.Material.Unlit);
            Raylib.DrawMesh(b.Mesh, _shader.Material, Matrix4x4.Identity);
        }
        return _visible.Count;
    }

    private static void Publish(int calls, int drawn, int culled)
    {
        RenderStats.DrawCalls = calls;
        RenderStats.MeshesDrawn = drawn;
        RenderStats.MeshesCulled = culled;
    }

    private bool DrawOne(MeshRenderer r, in Matrix4x4 l2w) => DrawOne(r.Mesh!, r.Material!.Unlit, r.EffectiveColor, l2w);

    private bool DrawOne(MeshData data, bool unlit, Rgba color, in Matrix4x4 l2w)
    {
        if (!_meshes.TryGet(data, _frame, out var mesh)) return false;
        _shader.SetUnlit(unlit);
        _shader.SetColor(color);
        Raylib.DrawMesh(mesh, _shader.Material, WorldFrame.Model(l2w));
        return true;
    }

    /// <summary>Loose pieces go with the opaque moving meshes; debris is never see-through.</summary>
    private void AddDebris(DebrisField field, ref int calls, ref int drawn, ref int culled)
    {
        var pieces = field.Pieces;
        for (var i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            if (p.Kind is not { } kind || p.Material is not { } material) continue;
            var l2w = p.LocalToWorld;
            var (center, radius) = Frustum.BoundingSphere(kind.Mesh.Bounds.min, kind.Mesh.Bounds.max, l2w);
            if (!_frustum.SeesSphere(center, radius)) { culled++; continue; }
            if (Instancing) _instances.Add(kind.Mesh, material.Unlit, material.Color, l2w);
            else if (DrawOne(kind.Mesh, material.Unlit, material.Color, l2w)) { calls++; drawn++; }
        }
    }

    private void SortByDepthDescending()
    {
        // Insertion sort: few transparent objects, and nothing to allocate.
        for (var i = 1; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            var d = _transparentDepth[i];
            int j = i - 1;
            while (j >= 0 && _transparentDepth[j] < d)
            {
                _transparent[j + 1] = _transparent[j];
                _transparentDepth[j + 1] = _transparentDepth[j];
                j--;
            }
            _transparent[j + 1] = r;
            _transparentDepth[j + 1] = d;
        }
    }

    // The far end of the depth range itself: the depth test lets it through only where nothing was drawn.
    private const float SkyDepth = 1f;

    /// <summary>
    /// The sky's gradient over the whole frame, behind everything opaque already drawn: a software
    /// rasterizer then shades only the pixels nothing covers, instead of the whole view twice.
    /// </summary>
    private void SkyBehind(ViewRect view, ViewRect frame, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(frame.X, windowHeight - frame.Y - frame.Height, frame.Width, frame.Height);
        // Straight in clip space; pushing matrices would only stack a transform on the camera's.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky.Shader);
        var top = LitShader.ToColor(RenderSettings.SkyTop);
        var bottom = LitShader.ToColor(RenderSettings.SkyHorizon);
        // The corners in the order the flat gradient rectangle takes them, so the colours blend alike.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        // Drawn here, under the clip-space matrices, even should the sky shader be the default one.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
    }

    private void DrawSky(ViewRect view)
    {
        Raylib.BeginShaderMode(_sky.Shader);
        Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, view.Height,
            LitShader.ToColor(RenderSettings.SkyTop), LitShader.ToColor(RenderSettings.SkyHorizon));
        Raylib.EndShaderMode();
    }

    private static void Begin3D(ViewRect view, int windowHeight, Vector3 pos, Quaternion rot, Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Math.Max(0.01, cam.NearClip), far = Math.Max(near + 0.1, cam.FarClip);
        double top = near * Math.Tan(cam.FieldOfView * 0.5 * Math.PI / 180.0);
        double right = top * (view.Height > 0 ? (double)view.Width / view.Height : 1.0);
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var eye = WorldFrame.Point(pos);
        var target = WorldFrame.Point(pos + Vector3.Transform(Vector3.UnitZ, rot));
        var up = WorldFrame.Point(Vector3.Transform(Vector3.UnitY, rot));
        MultiplyModelView(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();
    }

    private static unsafe void MultiplyModelView(Matrix4x4 m)
    {
        var f = Raymath.MatrixToFloatV(m);
        Rlgl.MultMatrixf(f.v);
    }

    private void SetLight(Scene scene, Vector3 viewPos)
    {
        var light = scene.FindFirst<DirectionalLight>();
        Vector3 dir;
        Rgba col;
        if (light is not null && light.IsActiveAndEnabled)
        {
            dir = light.Transform.Forward;
            col = light.Color * light.Intensity;
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
            col = Rgba.White * 0.8f;
        }
        _shader.SetFrame(WorldFrame.Point(dir), col, RenderSettings.Ambient, WorldFrame.Point(viewPos));
        _instances.BeginFrame(_frame, WorldFrame.Point(dir), col, RenderSettings.Ambient, WorldFrame.Point(viewPos));
    }

    public void Dispose()
    {
        _batches.Dispose();
        _instances.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _effects.Dispose();
        _sky.Dispose();
    }
}
