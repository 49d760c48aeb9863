using System.Diagnostics;
using Gridiron.App.Window;
using Gridiron.Engine;
using Gridiron.Game;
using Raylib_cs;

namespace Gridiron.Bench;

/// <summary>
/// Draw time and draw calls of the main scene's start view and a view from beside the field,
/// with each zone's scenery and with none, so the cost of the surroundings reads directly.
/// Run under xvfb-run.
/// </summary>
public static class SceneryBench
{
    private const int Warmup = 60, Frames = 300;

    public static int Run()
    {
        if (!DisplayProbe.CanOpenWindow()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return 1; }
        Prefs.Store = new MemoryPrefsStore();
        Platform.Publisher = new NullPublisher();
        GameScenes.Register();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window and renderer settings (no multisampling on a software rasterizer).
        var (glRenderer, msaa) = WindowHost.InitWindow(540, 960, "scenery bench", AntialiasMode.Auto);
        var view = ViewRect.Fit(540, 960);
        Screen.Width = view.Width; Screen.Height = view.Height;
        Console.WriteLine($"scenery 540x960 on {glRenderer ?? "an unknown renderer"}, {(msaa ? "4x MSAA" : "no MSAA")}, {Frames} frames each, median / p99 ms, draw calls");
        // forceMap 9 dresses nothing: the field alone.
        foreach (var (label, map) in new[] { ("none", 9), ("stadium", 0), ("balloons", 1), ("islands", 2), ("japan", 3), ("beach", 6) })
        {
            EngineLoop.Reset(3);
            GCM.cl = 2;
            Scenes.LoadNow(GameScenes.Main);
            EnvScript.inst!.forceMap = map;
            for (var i = 0; i < 10; i++) EngineLoop.Step();
            var renderer = new SceneRenderer(glRenderer);
            var start = Measure(renderer, view, out int startCalls);
            // From high beside the field, looking across it and down the far side.
            var cam = Camera.Main!.Transform;
            cam.Position = new System.Numerics.Vector3(-40f, 30f, 100f);
            cam.LookAt(new System.Numerics.Vector3(60f, -60f, 300f));
            var side = Measure(renderer, view, out int sideCalls);
            renderer.Dispose();
            Console.WriteLine($"  {label,-9} start {start.med,6:F2} / {start.p99,6:F2} ({startCalls,3})   side {side.med,6:F2} / {side.p99,6:F2} ({sideCalls,3})");
        }
        Scenes.Unload();
        Raylib.CloseWindow();
        return 0;
    }

    private static (double med, double p99) Measure(SceneRenderer r, ViewRect view, out int calls)
    {
        var ms = new List<double>(Frames);
        var sw = new Stopwatch();
        for (var f = 0; f < Warmup + Frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            r.Draw(view, 960);
            Raylib.EndDrawing();
            if (f >= Warmup) ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        calls = RenderStats.DrawCalls;
        ms.Sort();
        return (ms[ms.Count / 2], ms[(int)(ms.Count * 0.99)]);
    }
}
