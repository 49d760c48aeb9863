/*
 * Builds one fixed scene, opens a window and times four ways of drawing a frame, each wrapped in a
 * Side that gathers its own samples. Measure supplies the begin, clear and end around every draw,
 * so the empty side shows what that frame costs by itself. BareLoop copies the loaded scene's
 * meshes, poses and colours, which makes its draws comparable with the per-object renderer. The
 * scene must be loaded and the window open before BareLoop is created, and GPU resources are
 * released before the window closes. Targets are judged on the two renderer sides only.
 */
using System.Diagnostics;
using System.Numerics;
using Gridiron.App.Window;
using Gridiron.Engine;
using Gridiron.Game;
using Raylib_cs;

namespace Gridiron.Bench;

/// <summary>
/// Frame time of 400 meshes shaped like a level's (team-mates and defenders built of body parts,
/// coins, fence pieces): a bare raylib loop drawing each one, our renderer drawing each one, and
/// our renderer merging the still pieces and instancing the repeats; plus what we allocate per frame.
/// Run under xvfb-run.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// With the six parts per character that the report states, 48 * 6 + 64 + 48 gives the 400
    /// meshes. Each side collects 3 * 400 = 1200 samples.
    /// </summary>
    private const int Characters = 48, Coins = 64, FencePieces = 48, Warmup = 60, Frames = 400, Rounds = 3;

    public static int Run(string[] args)
    {
        var antialias = args.Length > 1 ? Antialiasing.Parse(args[1]) : AntialiasMode.Auto;
        if (!DisplayProbe.CanOpenWindow()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return 1; }
        EngineLoop.Reset(1);
        Scenes.Register("RenderBench", s => s.Build(() => Build(s)));
        Scenes.LoadNow("RenderBench");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window: the anti-aliasing it would choose here is part of what a frame costs.
        var (renderer, msaa) = WindowHost.InitWindow(540, 960, "render bench", antialias);
        var view = ViewRect.Fit(540, 960);
        Screen.Width = view.Width; Screen.Height = view.Height;
        // Both savings are switched off here so that this side issues one draw per mesh like the
        // bare loop; the batched renderer below keeps its defaults.
        var perObject = new SceneRenderer(renderer) { MergeStatic = false, Instancing = false };
        var batched = new SceneRenderer(renderer);
        var bare = new BareLoop(Scene.Current!);
        // The order matters: the code below addresses the sides by index, with 1 as the bare
        // baseline, 2 as per object and 3 as batched.
        var sides = new[]
        {
            new Side("empty frame (clear, swap)", () => { }),
            new Side("bare raylib loop", () => bare.Draw(view)),
            new Side("ours, per object", () => perObject.Draw(view, 960)),
            new Side("ours, merged + instanced", () => batched.Draw(view, 960)),
        };
        var scratch = new List<double>(Warmup);
        // With zero measured frames nothing is added to scratch; the pass only gets first-use work
        // done before any side is timed.
        foreach (var side in sides) Measure(side.Draw, Warmup, 0, scratch);
        for (var round = 0; round < Rounds; round++)
        {
            // Interleaved rounds so drift in the machine's load hits every side alike.
            foreach (var side in sides)
            {
                // Ms is created with room for all 1200 samples, so adding to it never grows the
                // list and charges no bytes to the side.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Measure(side.Draw, 0, Frames, side.Ms);
                side.Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // RenderStats is read only for the sides drawn by SceneRenderer. For the other two
                // it would hold a count left by someone else, so they report 0 and the bare loop's
                // own count.
                side.Calls = ReferenceEquals(side, sides[0]) ? 0 : ReferenceEquals(side, sides[1]) ? bare.Count : RenderStats.DrawCalls;
            }
        }
        // These free GPU objects and need the GL context, which CloseWindow destroys.
        perObject.Dispose();
        batched.Dispose();
        bare.Dispose();
        Raylib.CloseWindow();

        Console.WriteLine($"render 540x960 on {renderer ?? "an unknown renderer"}, {(msaa ? "4x MSAA" : "no MSAA")} ({Antialiasing.Names[(int)antialias]}), {bare.Count} meshes ({Characters} characters of 6 parts, {Coins} coins, {FencePieces} fence pieces), {Rounds * Frames} frames each, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}");
        foreach (var side in sides)
            Console.WriteLine($"  {side.Name,-27}: median {Percentile(side.Ms, 0.5):F2} ms  p99 {Percentile(side.Ms, 0.99):F2} ms  {side.Calls,3} draw calls  {(double)side.Allocated / (Rounds * Frames):F1} bytes/frame");
        double bm = Percentile(sides[1].Ms, 0.5);
        double ours = Percentile(sides[2].Ms, 0.5), ratio = ours / bm;
        Console.WriteLine($"  overhead ratio, per object : {ratio:F3} (median ours / median bare, same draws)");
        Console.WriteLine($"  speed-up, merged+instanced : {bm / Percentile(sides[3].Ms, 0.5):F2}x over the bare loop");
        // The per-object side alone is judged on speed and overhead, while both renderer sides
        // must allocate nothing. The merged speed-up is printed but has no target.
        bool fast = ours < 8, lean = ratio < 1.2, clean = sides[2].Allocated == 0 && sides[3].Allocated == 0;
        Console.WriteLine($"  ours per object median {ours:F2} ms: {(fast ? "ok" : "MISSED")} (target < 8 ms; the bare loop took {bm:F2} ms on this GL)");
        Console.WriteLine($"  overhead ratio: {(lean ? "ok" : "MISSED")} (target < 1.2)");
        Console.WriteLine($"  allocation while drawing: {(clean ? "ok" : "MISSED")} (target 0 B/frame)");
        return fast && lean && clean ? 0 : 1;
    }

    private sealed class Side(string name, Action draw)
    {
        public string Name { get; } = name;
        public Action Draw { get; } = draw;
        public List<double> Ms { get; } = new(Rounds * Frames);
        public long Allocated;
        public int Calls;
    }

    /// <summary>
    /// The time spans the whole frame, including the buffer swap in EndDrawing. The first warmup
    /// frames are drawn but not recorded.
    /// </summary>
    private static void Measure(Action draw, int warmup, int frames, List<double> ms)
    {
        // Timestamps, not a Stopwatch: a new one per call would be the only bytes charged to the frames.
        for (var f = 0; f < warmup + frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndDrawing();
            if (f >= warmup) ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Rounds to the nearest rank on a sorted copy: of 1200 values, 0.5 gives index 600 and 0.99
    /// gives 1187. The list must not be empty, or the index becomes -1.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(q * (a.Length - 1) + 0.5))];
    }

    /// <summary>A stretch of field ahead of a game-like camera: two teams in rows, coin lines, fences.</summary>
    private static SceneObject Build(Scene s)
    {
        var cam = s.CreateObject("Camera", new Vector3(0, 7, -9)).AddComponent<Camera>();
        cam.Transform.LookAt(new Vector3(0, 1.2f, 6));
        Camera.Main = cam;
        s.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathX.Euler(50, 30, 0);
        for (var i = 0; i < Characters; i++)
        {
            // Six to a row, 2.2 apart and centred, so x runs from -5.5 to 5.5; the eight rows
            // stand 9 apart, from z 3 to 66.
            var root = s.CreateObject($"player{i}", new Vector3((i % 6 - 2.5f) * 2.2f, 0, 3f + (i / 6) * 9f)).Transform;
            root.Rotation = MathX.Euler(0, i % 2 == 0 ? 0 : 180, 0);
            bool defender = i % 3 == 0;
            CharacterArt.BuildBody(s, root, defender ? Palette.EnemyJersey : Palette.TeamJersey, defender ? Palette.EnemyHelmet : Palette.TeamHelmet);
        }
        var gold = new Engine.Material("Coin", Rgba.White);
        var cb = new MeshBuilder();
        // System.Numerics applies the left matrix first, so the disc is turned before it is
        // shifted. The shift is half the 0.16 thickness, as 0.1 is for the 0.2 thick inner disc.
        cb.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.08f);
        cb.Cylinder(Vector3.Zero, 0.6f, 0.6f, 0.16f, 14, Palette.Coin);
        cb.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.1f);
        cb.Cylinder(Vector3.Zero, 0.35f, 0.35f, 0.2f, 10, Palette.Coin * 0.85f);
        // Both discs go into one mesh that all 64 coins share, which gives the renderer repeats to
        // instance.
        var coin = cb.ToMesh("coin");
        for (var i = 0; i < Coins; i++)
        {
            var o = s.CreateObject($"coin{i}", new Vector3(i % 2 == 0 ? -4f : 4f, 1f, 5f + (i / 2) * 2.2f));
            // Steps of 23 degrees, wrapped at 360, give neighbouring coins different poses: coin
            // 16 gets 368 - 360 = 8.
            o.Transform.Rotation = MathX.Euler(0, i * 23 % 360, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = coin;
            r.Material = gold;
        }
        var wood = new Engine.Material("Fence", Rgba.White);
        var fb = new MeshBuilder();
        fb.Box(new Vector3(0, 0.5f, 0), new Vector3(0.15f, 1f, 0.15f), Palette.Rail);
        var post = fb.ToMesh("post", isStatic: true);
        // The builder is reused, so without this the bars mesh would contain the post as well.
        fb.Clear();
        fb.Box(new Vector3(0, 0.7f, 0), new Vector3(2f, 0.12f, 0.08f), Palette.Rail * 0.85f);
        fb.Box(new Vector3(0, 0.35f, 0), new Vector3(2f, 0.12f, 0.08f), Palette.Rail * 0.85f);
        var bar = fb.ToMesh("bars", isStatic: true);
        for (var i = 0; i < FencePieces; i++)
        {
            // Pieces come in fours: 0 and 1 are posts left and right at z 4, 2 and 3 are bars at z
            // 5, and 4 starts the next group at z 10.
            var o = s.CreateObject($"fence{i}", new Vector3(i % 2 == 0 ? -6.5f : 6.5f, 0, 4f + (i / 4) * 6f + (i / 2 % 2) * 1f));
            o.Transform.Rotation = MathX.Euler(0, 90, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = i / 2 % 2 == 0 ? post : bar;
            r.Material = wood;
        }
        return cam.Owner;
    }

    /// <summary>The same meshes and poses drawn straight with raylib: upload once, DrawMesh each.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// Holds each uploaded mesh once, for unloading; _mesh repeats the same handles, one per
        /// object drawn.
        /// </summary>
        private readonly List<Mesh> _uploaded = new();
        private readonly Mesh[] _mesh;
        private readonly Matrix4x4[] _pose;
        private readonly Rgba[] _color;
        private readonly LitShader _shader = new();
        private readonly Vector3 _eye, _target, _up;
        private readonly float _fov;

        /// <summary>
        /// Takes a snapshot: objects moved or recoloured after construction keep their old look
        /// here. Camera.Main must be set.
        /// </summary>
        public BareLoop(Scene scene)
        {
            var list = new List<MeshRenderer>();
            scene.FindAll(list);
            list.RemoveAll(r => !r.IsActiveAndEnabled);
            var byData = new Dictionary<MeshData, Mesh>();
            _mesh = new Mesh[list.Count]; _pose = new Matrix4x4[list.Count]; _color = new Rgba[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                var d = list[i].Mesh!;
                // Keyed by mesh data, so the 64 coins cost one upload.
                if (!byData.TryGetValue(d, out var m)) { m = MeshUpload.Local(d)!.Value; byData[d] = m; _uploaded.Add(m); }
                _mesh[i] = m;
                // Mirrors Z on both sides to move from the engine's axes to raylib's: an object at
                // z 5 lands at -5, and the two flips cancel in the determinant. The transpose
                // turns the row-vector layout of System.Numerics into the one DrawMesh needs.
                _pose[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(1, 1, -1) * list[i].Transform.LocalToWorld * Matrix4x4.CreateScale(1, 1, -1));
                _color[i] = list[i].EffectiveColor;
            }
            var cam = Camera.Main!.Transform;
            // The camera gets the same Z mirror as the poses, or it would face away from them: z
            // -9 becomes 9.
            _eye = cam.Position with { Z = -cam.Position.Z };
            var t = cam.Position + cam.Forward;
            _target = t with { Z = -t.Z };
            _up = cam.Up with { Z = -cam.Up.Z };
            _fov = Camera.Main.FieldOfView;
            _shader.SetFrame(new Vector3(0.4f, -0.8f, -0.45f), Rgba.White * 0.8f, RenderSettings.Ambient, _eye);
        }

        public int Count => _mesh.Length;

        /// <summary>
        /// Must run between BeginDrawing and EndDrawing, which Measure provides. The frame's
        /// lighting is set again on each call, so that cost is part of the baseline.
        /// </summary>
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
