/*
 * Takes three kinds of measurement inside one BenchWorld and folds their checks into an exit code.
 * Builds only prints its figures, while Frames and PerMinute report whether their targets held.
 * Each of them sets GCM.cl before creating a GameSession and disposes that session before the next
 * one starts. Peak memory is read last because it is the high-water mark of the whole process,
 * builds included.
 */
using System.Diagnostics;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Whole levels as the built-in player plays them, headless: level build by band, the cost and
/// allocation of one frame of play, levels per minute and peak memory, each against its target.
/// </summary>
public static class LevelsBench
{
    private const double FrameTargetMs = 0.5, LevelsPerMinuteTarget = 60, PeakTargetMB = 300;

    public static int Run(string[] args)
    {
        // args[0] is the benchmark's own name, so the count is args[1]; a missing, unparsable,
        // zero or negative count becomes 20.
        int levels = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 20;
        bool ok = true;
        using (new BenchWorld())
        {

            Builds();
            // The &= does not short-circuit, so levels 10 and 30 are still measured and printed
            // after a miss at level 1.
            foreach (var level in new[] { 1, 10, 30 }) ok &= Frames(level);
            ok &= PerMinute(levels);
            double peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
            ok &= Check($"peak working set {peak:F0} MB", peak < PeakTargetMB, $"< {PeakTargetMB} MB");
        }
        return ok ? 0 : 1;
    }

    /// <summary>Load and first frame of the main scene, one level from each band.</summary>
    private static void Builds()
    {
        (string band, int level)[] bands = { ("0 (tutorial)", 0), ("1-4", 2), ("5-9", 7), ("10-19", 14), ("20-29", 25), ("30+", 40) };
        // Negative r values are the warm-up: the seeds run from 480 to 559 in each band, and only
        // 500 and up are recorded.
        const int warm = 20, runs = 60;
        foreach (var (band, level) in bands)
        {
            var times = new double[runs];
            long bytes = 0;
            for (var r = -warm; r < runs; r++)
            {
                GCM.cl = level;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                // The using block closes before the clock is read, so creating the session, its
                // first step and its disposal are all in the time and the bytes.
                using (new GameSession(500 + r)) { EngineLoop.Step(); }
                if (r < 0) continue;
                times[r] = sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(times);
            Console.WriteLine($"build, levels {band,-12}: median {times[runs / 2],6:F2} ms, p95 {times[runs * 95 / 100],6:F2} ms, {bytes / (double)runs / 1e6:F2} MB");
        }
    }

    /// <summary>
    /// Frames of play at a level with the built-in player: frames while play runs, away from
    /// level loads (the builds are measured above; the screens between levels are no play).
    /// </summary>
    private static bool Frames(int level)
    {
        const int settle = 240, measured = 3000;
        GCM.cl = level;
        using var session = new GameSession(7);
        var player = new AutoPlayer();
        for (var i = 0; i < settle; i++) session.Step(player.Next());
        var times = new List<double>(measured);
        long bytes = 0;
        int allocating = 0;
        int loads = Scenes.LoadCount, sinceLoad = GameSession.WarmupFrames + 1;
        for (var i = 0; i < measured; i++)
        {
            // A load in frame i drops that frame at the check after the step. Frame i+1 then
            // restarts sinceLoad, which reads 1 there, so WarmupFrames further frames are skipped
            // before timing resumes.
            if (Scenes.LoadCount != loads) { loads = Scenes.LoadCount; sinceLoad = 0; }
            sinceLoad++;
            bool play = GCM.Playing && sinceLoad > GameSession.WarmupFrames;
            // The player decides before the counters are read, so its cost is not charged to the
            // frame.
            var finger = player.Next();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            session.Step(finger);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!play || Scenes.LoadCount != loads) continue;
            times.Add(ms);
            bytes += used;
            if (used > 0) allocating++;
        }
        times.Sort();
        int n = times.Count;
        // With no play frames the median is 0 and meets its target; the n > 0 in the allocation
        // check is what makes such a run fail.
        double median = n > 0 ? times[n / 2] : 0, perFrame = n > 0 ? (double)bytes / n : 0;
        Console.WriteLine($"play, level {level,2}: {n} frames, median {median:F3} ms, p99 {(n > 0 ? times[n * 99 / 100] : 0):F3} ms, {perFrame:F1} B per frame (mean), {allocating} frames allocated");
        bool a = Check($"  frame at level {level}", median < FrameTargetMs, $"< {FrameTargetMs} ms median");
        // Steady play allocates nothing; a catch or the bonus entry may, once.
        bool b = Check($"  allocation at level {level}", n > 0 && allocating * 50 <= n, "no allocation in steady play: at most 1 frame in 50 allocates");
        return a & b;
    }

    private static bool PerMinute(int levels)
    {
        GCM.cl = 1;
        using var session = new GameSession(1);
        var driver = new PlayDriver(1, new AutoPlayer(), null, null, levels);
        var sw = Stopwatch.StartNew();
        driver.RunHeadless(session, levels * (PlayDriver.LevelFrameLimit + 1));
        double minutes = sw.Elapsed.TotalMinutes;
        // Only finished levels count towards the rate; stuck ones add to the elapsed time and
        // nothing else.
        int done = driver.Log.Finished, won = driver.Log.Entries.Count(e => e.Outcome == "won");
        double rate = minutes > 0 ? done / minutes : 0;
        Console.WriteLine($"played {driver.Log.Played} levels ({won} won, {done - won} lost, {driver.Log.Played - done} stuck and restarted) in {sw.Elapsed.TotalSeconds:F1} s, {session.Frame} frames");
        return Check($"headless levels won or lost per minute {rate:F0}", rate >= LevelsPerMinuteTarget, $">= {LevelsPerMinuteTarget}");
    }

    private static bool Check(string what, bool met, string target)
    {
        Console.WriteLine($"{what}: {(met ? "ok" : "MISSED")} (target {target})");
        return met;
    }
}
