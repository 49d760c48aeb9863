using System.Diagnostics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Time to build a whole level: layout, track meshes, borders, colliders, team-mates, bonus
/// stage and the navigation build, i.e. the main scene's load and its first frame. Target: a
/// median build under 10 ms at each level measured.
/// </summary>
public static class LevelBench
{
    public static int Run(string[] args)
    {
        const double TargetMs = 10;
        int[] levels = { 1, 10, 30 };
        bool ok = true;
        const int warm = 100, runs = 200;
        Prefs.Store = new MemoryPrefsStore();
        GameScenes.Register();
        // The very first build pays for JIT and first-use meshes: what a player waits at start-up.
        var cold = Stopwatch.StartNew();
        EngineLoop.Reset(1);
        GCM.cl = levels[0];
        Scenes.LoadNow(GameScenes.Main);
        EngineLoop.Step();
        Console.WriteLine($"first build (cold): {cold.Elapsed.TotalMilliseconds:F1} ms");
        foreach (var level in levels)
        {
            var times = new double[runs];
            long bytes = 0;
            for (var r = -warm; r < runs; r++)
            {
                EngineLoop.Reset(1000 + r);
                GCM.cl = level;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                Scenes.LoadNow(GameScenes.Main);
                EngineLoop.Step();
                NavMeshSurface.Active?.BuildNavMesh();
                sw.Stop();
                if (r < 0) continue;
                times[r] = sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(times);
            bool met = times[runs / 2] < TargetMs;
            ok &= met;
            Console.WriteLine($"level {level,2}: median {times[runs / 2]:F2} ms, p95 {times[runs * 95 / 100]:F2} ms, max {times[^1]:F2} ms, {bytes / runs / 1024} KiB per build: {(met ? "ok" : "MISSED")} (target median < {TargetMs} ms)");
        }
        Scenes.Unload();
        return ok ? 0 : 1;
    }
}
