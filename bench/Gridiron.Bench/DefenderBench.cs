using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Frame cost of a late level while its defenders run: level 30 is built, the ball is put in
/// flight over its first track so every defender within reach wakes and chases it, and whole
/// frames are timed and their allocations counted once the chase is under way. Targets: a median
/// frame under 0.5 ms, and the defenders' own step allocating nothing.
/// </summary>
public static class DefenderBench
{
    public static int Run(string[] args)
    {
        const int warm = 120, frames = 900;
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 30;
        Prefs.Store = new MemoryPrefsStore();
        GameScenes.Register();
        var all = new List<double>();
        long bytes = 0, ownBytes = 0, ownCalls = 0;
        double ownMs = 0;
        int steady = 0, chasingSum = 0;
        for (var seed = 1; seed <= 5; seed++)
        {
            var gm = ChaseField.Load(seed, level, args.Contains("--none"));
            for (var i = 0; i < warm + frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                EngineLoop.Step();
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (i < warm) continue;
                all.Add(ms);
                bytes += used;
                steady++;
                foreach (var e in gm.enemies) if (e.chasing) chasingSum++;
            }
            // The defenders' own step alone, again, on the state the chase left.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < 1000; i++)
                for (var k = 0; k < gm.enemies.Count; k++) { gm.enemies[k].OnFrame(); ownCalls++; }
            ownMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            ownBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Scenes.Unload();
        all.Sort();
        double median = all[all.Count / 2];
        bool fast = median < 0.5, clean = ownBytes == 0;
        Console.WriteLine($"defenders: level {level}, {chasingSum / (double)steady:F1} chasing on average");
        Console.WriteLine($"frame: median {median:F3} ms, p95 {all[all.Count * 95 / 100]:F3} ms, max {all[^1]:F3} ms: {(fast ? "ok" : "MISSED")} (target median < 0.5 ms)");
        Console.WriteLine($"allocated: {bytes / (double)steady:F1} B per frame (whole game)");
        Console.WriteLine($"defender step alone: {ownMs * 1000 / Math.Max(ownCalls, 1):F2} us and {ownBytes / (double)Math.Max(ownCalls, 1):F2} B per defender per frame: {(clean ? "ok" : "MISSED")} (target 0 B)");
        return fast && clean ? 0 : 1;
    }
}
