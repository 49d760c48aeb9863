/*
 * Measures what building a level costs in time and allocated bytes, by loading a scene from a
 * known seed over and over and dropping the warm-up builds. The default path times the real main
 * scene at three levels, and its exit status is 0 only if every target is met. The other path
 * registers a scene that runs the installs one by one and charges each one's bytes to a slot in
 * static arrays, which are then printed as averages without any target. Both paths work inside a
 * BenchWorld, which keeps progress in memory and unloads the scene when disposed.
 */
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
        // The breakdown by install has no pass or fail, so this path returns 0 whenever it
        // completes.
        if (args.Length > 1 && args[1] == "phases") return Phases();
        int[] levels = { 1, 10, 30 };
        bool ok = true;
        const int warm = 100, runs = 200;
        using var world = new BenchWorld();
        GameScenes.Register();
        // The very first build pays for JIT and first-use meshes: what a player waits at start-up.
        var cold = Stopwatch.StartNew();
        // This has to stay ahead of every other build, including the empty scene below, or part of
        // the first-use cost would already be paid.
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
            // Negative rounds are warm-up, and from 0 on r is also the index into times. The seed
            // is 1000 + r, so each level is built from the same seeds: 900 to 999 unmeasured, then
            // 1000 to 1199.
            for (var r = -warm; r < runs; r++)
            {
                EngineLoop.Reset(1000 + r);
                GCM.cl = level;
                int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                Scenes.LoadNow(GameScenes.Main);
                EngineLoop.Step();
                // An extra navigation build on top of the load and first frame, inside both the
                // timing and the byte count; it is skipped if no surface is active.
                NavMeshSurface.Active?.BuildNavMesh();
                sw.Stop();
                if (r < 0) continue;
                times[r] = sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                // The runtime counts a collection in its own generation and in each younger one,
                // so a single gen2 collection raises all three sums and gen0 is the total.
                gen0 += GC.CollectionCount(0) - c0;
                gen1 += GC.CollectionCount(1) - c1;
                gen2 += GC.CollectionCount(2) - c2;
            }
            Array.Sort(times);
            // With 200 sorted times these are indexes 100 and 190; megabytes are decimal, 1e6
            // bytes.
            double median = times[runs / 2], p95 = times[runs * 95 / 100], mb = bytes / (double)runs / 1e6;
            Console.WriteLine($"level {level,2}: median {median:F2} ms, p95 {p95:F2} ms, max {times[^1]:F2} ms, {mb:F3} MB per build; " +
                $"{gen0} collections in {runs} builds ({gen1} reaching gen1, {gen2} gen2)");
            // The non-short-circuit &= still calls Check after a miss, so every verdict is
            // printed.
            ok &= Check($"  median at level {level}", median < MedianTargetMs, $"< {MedianTargetMs} ms");
            ok &= Check($"  p95 at level {level}", p95 < P95TargetMs, $"< {P95TargetMs} ms");
            ok &= Check($"  garbage at level {level}", mb < BytesTargetMB, $"< {BytesTargetMB} MB per build");
        }
        return ok ? 0 : 1;
    }

    private const string Phased = "LevelBench.Phased";
    private static readonly string[] PhaseNames = { "camera", "feedback", "ui", "level", "team", "opponents", "manager", "first frame" };
    /// <summary>
    /// Indexed in step with PhaseNames: slots 0 to 6 are filled during the load, the last by the
    /// step after it.
    /// </summary>
    private static readonly long[] PhaseBytes = new long[8];
    private static readonly int[] PhaseObjects = new int[8], PhaseComponents = new int[8];

    /// <summary>Bytes of each install of the main scene, at level 10: where a build's garbage comes from.</summary>
    private static int Phases()
    {
        const int warm = 50, runs = 200;
        using var world = new BenchWorld();
        GameScenes.Register();
        Scenes.Register(Phased, BuildPhased);
        for (var r = -warm; r < runs; r++)
        {
            // Only the bytes accumulate over builds and need clearing of warm-up; the object and
            // component counts are overwritten by each build.
            if (r == 0) Array.Clear(PhaseBytes);
            EngineLoop.Reset(1000 + r);
            GCM.cl = 10;
            Scenes.LoadNow(Phased);
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.Step();
            PhaseBytes[^1] += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long total = 0;
        for (var i = 0; i < PhaseNames.Length; i++)
        {
            total += PhaseBytes[i];
            Console.WriteLine($"{PhaseNames[i],-12} {PhaseBytes[i] / (double)runs / 1e3,8:F1} KB per build, {PhaseObjects[i],5} objects, {PhaseComponents[i],5} components");
        }
        Console.WriteLine($"{"all",-12} {total / (double)runs / 1e3,8:F1} KB per build");
        return 0;
    }

    // The main scene's installs in the order its builder runs them, each one weighed.
    private static void BuildPhased(Scene s) => s.Build(() =>
    {
        long at = GC.GetAllocatedBytesForCurrentThread();
        int objects = 0, components = 0;
        void Mark(int phase)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            PhaseBytes[phase] += now - at;
            // The scene's counts are running totals, so a phase gets the difference: 5 objects
            // after one mark and 12 after the next gives 7.
            PhaseObjects[phase] = s.ObjectCount - objects;
            PhaseComponents[phase] = s.ComponentCount - components;
            objects = s.ObjectCount;
            components = s.ComponentCount;
            // Read again last, so that nothing the bookkeeping above might allocate is charged to
            // the next phase.
            at = GC.GetAllocatedBytesForCurrentThread();
        }
        CameraScene.Install(s); Mark(0);
        FeedbackScene.Install(s); Mark(1);
        UiScene.Install(s); Mark(2);
        LevelScene.Install(s); Mark(3);
        TeamScene.Install(s); Mark(4);
        OpponentsScene.Install(s); Mark(5);
        var gm = s.CreateObject("GCM");
        gm.AddComponent<NavMeshSurface>();
        gm.AddComponent<OnBoardScript>();
        gm.AddComponent<LineRenderer>();
        gm.AddComponent<GCM>();
        Mark(6);
        return gm;
    });

    private static long EmptySceneBytes()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var scene = new Scene("empty");
        // Taken before Dispose, so only construction is counted.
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
