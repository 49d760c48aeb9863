using System.Diagnostics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Time and garbage of building a whole level: layout, track meshes, borders, colliders,
/// team-mates, bonus stage and the navigation build, i.e. the main scene's load and its first
/// frame. Targets at each level measured: median under 10 ms, p95 under 5 ms (a collision the
/// builds' own garbage sets off lands in the p95), under 0.5 MB allocated per build.
/// </summary>
public static class LevelBench
{
    private const double MedianTargetMs = 10, P95TargetMs = 5, BytesTargetMB = 0.5;

    public static int Run(string[] args)
    {
        int[] levels = { 1, 10, 30 };
        bool ok = true;
        const int warm = 100, runs = 200;
        using var world = new BenchWorld();
        GameScenes.Register();
        // The very first build pays for JIT and first-use meshes: what a player waits at start-up.
        var cold = Stopwatch.StartNew();
        EngineLoop.Reset(1);
        GCM.cl = levels[0];
        Scenes.LoadNow(GameScenes.Main);
        EngineLoop.Step();
        Console.WriteLine($"first build (cold): {cold.Elapsed.TotalMilliseconds:F1} ms");
        Console.WriteLine($"reference: an empty scene (its physics world alone) allocates {EmptySceneBytes() / 1e6:F2} MB");
        foreach (var level in levels)
        {
            var times = new double[runs];
            long bytes = 0;
            int gen0 = 0, gen1 = 0, gen2 = 0;
            for (var r = -warm; r < runs; r++)
            {
                EngineLoop.Reset(1000 + r);
                GCM.cl = level;
                int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                Scenes.LoadNow(GameScenes.Main);
                EngineLoop.Step();
                NavMeshSurface.Active?.BuildNavMesh();
                sw.Stop();
                if (r < 0) continue;
                times[r] = sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                gen0 += GC.CollectionCount(0) - c0;
                gen1 += GC.CollectionCount(1) - c1;
                gen2 += GC.CollectionCount(2) - c2;
            }
            Array.Sort(times);
            double median = times[runs / 2], p95 = times[runs * 95 / 100], mb = bytes / (double)runs / 1e6;
            Console.WriteLine($"level {level,2}: median {median:F2} ms, p95 {p95:F2} ms, max {times[^1]:F2} ms, {mb:F2} MB per build; " +
                $"{gen0} collections in {runs} builds ({gen1} reaching gen1, {gen2} gen2)");
            ok &= Check($"  median at level {level}", median < MedianTargetMs, $"< {MedianTargetMs} ms");
            ok &= Check($"  p95 at level {level}", p95 < P95TargetMs, $"< {P95TargetMs} ms");
            ok &= Check($"  garbage at level {level}", mb < BytesTargetMB, $"< {BytesTargetMB} MB per build");
        }
        return ok ? 0 : 1;
    }

    private static long EmptySceneBytes()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var scene = new Scene("empty");
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        scene.Dispose();
        return used;
    }

    private static bool Check(string what, bool met, string target)
    {
        Console.WriteLine($"{what}: {(met ? "ok" : "MISSED")} (target {target})");
        return met;
    }
}
