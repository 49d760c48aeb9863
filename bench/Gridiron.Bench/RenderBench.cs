using System.Diagnostics;
using System.Numerics;
using Gridiron.App.Window;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.Bench;

/// <summary>
/// Frame time of 400 meshes drawn through our renderer against the same geometry drawn by a
/// bare raylib loop (same shader, same window), plus what our layer allocates per frame.
/// Run under xvfb-run.
/// </summary>
public static class RenderBench
{
    private const int Meshes = 400, Warmup = 60, Frames = 400, Rounds = 3;

    public static int Run()
    {
        if (!DisplayProbe.CanOpenWindow()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return 1; }
        EngineLoop.Reset(1);
        Scenes.Register("RenderBench", s => Build(s, isStatic: false));
        Scenes.Register("RenderBenchStatic", s => Build(s, isStatic: true));
        Scenes.LoadNow("RenderBench");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "render bench");
        var view = ViewRect.Fit(540, 960);
        Screen.Width = view.Width; Screen.Height = view.Height;
        var ours = new SceneRenderer { MergeStatic = false };
        var bare = new BareLoop(Scene.Current!);
        var oursMs = new List<double>(Rounds * Frames);
        var bareMs = new List<double>(Rounds * Frames);
        long allocated = 0;
        int calls = 0;
        var scratch = new List<double>(Warmup);
        Action drawBare = () => bare.Draw(view), drawOurs = () => ours.Draw(view, 960);
        Measure(drawBare, Warmup, 0, scratch);
        Measure(drawOurs, Warmup, 0, scratch);
        for (var round = 0; round < Rounds; round++)
        {
            // Interleaved rounds so drift in the machine's load hits both sides alike.
            Measure(drawBare, 0, Frames, bareMs);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Measure(drawOurs, 0, Frames, oursMs);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            calls = RenderStats.DrawCalls;
        }
        ours.Dispose();

        Scenes.LoadNow("RenderBenchStatic");
        var merged = new SceneRenderer();
        var mergedMs = new List<double>();
        Measure(() => merged.Draw(view, 960), Warmup, Frames, mergedMs);
        int mergedCalls = RenderStats.DrawCalls;
        merged.Dispose();
        bare.Dispose();
        Raylib.CloseWindow();

        double om = Percentile(oursMs, 0.5), bm = Percentile(bareMs, 0.5);
        Console.WriteLine($"render 540x960, {Meshes} meshes, {Rounds * Frames} frames each, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}");
        Console.WriteLine($"  bare raylib loop : median {bm:F2} ms  p99 {Percentile(bareMs, 0.99):F2} ms  ({Meshes} draw calls)");
        Console.WriteLine($"  our renderer     : median {om:F2} ms  p99 {Percentile(oursMs, 0.99):F2} ms  ({calls} draw calls, warm-up excluded)");
        Console.WriteLine($"  overhead ratio   : {om / bm:F3} (median ours / median bare)");
        Console.WriteLine($"  allocated        : {(double)allocated / (Rounds * Frames):F1} bytes per frame");
        Console.WriteLine($"  static, merged   : median {Percentile(mergedMs, 0.5):F2} ms  p99 {Percentile(mergedMs, 0.99):F2} ms  ({mergedCalls} draw calls)");
        return 0;
    }

    private static void Measure(Action draw, int warmup, int frames, List<double> ms)
    {
        var sw = new Stopwatch();
        for (var f = 0; f < warmup + frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndDrawing();
            if (f >= warmup) ms.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    private static double Percentile(List<double> values, double q)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(q * (a.Length - 1) + 0.5))];
    }

    /// <summary>Props of about 100 to 300 triangles each strewn along 240 units of track ahead of a game-like camera.</summary>
    private static void Build(Scene s, bool isStatic)
    {
        var cam = s.CreateObject("Camera", new Vector3(0, 7, -9)).AddComponent<Camera>();
        cam.Transform.LookAt(new Vector3(0, 1.2f, 6));
        Camera.Main = cam;
        s.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathX.Euler(50, 30, 0);
        var mat = new Engine.Material("Bench", Rgba.White);
        var shapes = new MeshData[4];
        for (var k = 0; k < shapes.Length; k++)
        {
            var b = new MeshBuilder();
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), Rgba.Hex("4CAF50"));
            b.Cylinder(new Vector3(0, 1, 0), 0.4f, 0.2f, 0.8f, 8 + 4 * k, Rgba.Hex("2F6FE4"));
            b.Sphere(new Vector3(0, 2f, 0), 0.35f, 5, 6 + 2 * k, Rgba.Hex("E8B894"));
            shapes[k] = b.ToMesh($"prop{k}", isStatic);
        }
        for (var i = 0; i < Meshes; i++)
        {
            var o = s.CreateObject($"prop{i}", new Vector3((i % 5 - 2f) * 2f, 0, 2f + (i / 5) * 3f));
            o.Transform.Rotation = MathX.Euler(0, i * 37 % 360, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = shapes[i % shapes.Length];
            r.Material = mat;
            r.ColorOverride = Rgba.Lerp(Rgba.White, Rgba.Hex("FFC928"), (i % 7) / 7f);
        }
    }

    /// <summary>The same meshes and poses drawn straight with raylib: upload once, DrawMesh each.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<Mesh> _uploaded = new();
        private readonly Mesh[] _mesh;
        private readonly Matrix4x4[] _pose;
        private readonly Rgba[] _color;
        private readonly LitShader _shader = new();
        private readonly Vector3 _eye, _target, _up;
        private readonly float _fov;

        public BareLoop(Scene scene)
        {
            var list = new List<MeshRenderer>();
            scene.FindAll(list);
            var byData = new Dictionary<MeshData, Mesh>();
            _mesh = new Mesh[list.Count]; _pose = new Matrix4x4[list.Count]; _color = new Rgba[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                var d = list[i].Mesh!;
                if (!byData.TryGetValue(d, out var m)) { m = MeshUpload.Local(d)!.Value; byData[d] = m; _uploaded.Add(m); }
                _mesh[i] = m;
                _pose[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(1, 1, -1) * list[i].Transform.LocalToWorld * Matrix4x4.CreateScale(1, 1, -1));
                _color[i] = list[i].EffectiveColor;
            }
            var cam = Camera.Main!.Transform;
            _eye = cam.Position with { Z = -cam.Position.Z };
            var t = cam.Position + cam.Forward;
            _target = t with { Z = -t.Z };
            _up = cam.Up with { Z = -cam.Up.Z };
            _fov = Camera.Main.FieldOfView;
            _shader.SetFrame(new Vector3(0.4f, -0.8f, -0.45f), Rgba.White * 0.8f, RenderSettings.Ambient, _eye);
        }

        public void Draw(ViewRect view)
        {
            var cam = new Camera3D(_eye, _target, _up, _fov, CameraProjection.Perspective);
            Raylib.BeginMode3D(cam);
            _shader.SetFrame(new Vector3(0.4f, -0.8f, -0.45f), Rgba.White * 0.8f, RenderSettings.Ambient, _eye);
            for (var i = 0; i < _mesh.Length; i++)
            {
                _shader.SetColor(_color[i]);
                Raylib.DrawMesh(_mesh[i], _shader.Material, _pose[i]);
            }
            Raylib.EndMode3D();
        }

        public void Dispose()
        {
            foreach (var m in _uploaded) Raylib.UnloadMesh(m);
            _shader.Dispose();
        }
    }
}
