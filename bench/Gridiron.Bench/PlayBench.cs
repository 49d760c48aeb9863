/*
 * Plays a level under up to six consecutive seeds, then prints one JSON line and a verdict. Each
 * run resets the engine, loads the main scene and steps it once before switching play on and
 * creating the AutoPlayer. The inner loop steps until the game is over or 4000 frames have passed,
 * and keeps only frames that both began and ended in scripted flight. Exit code 0 needs a median
 * under 0.5 ms and no allocating flight frame.
 */
using System.Diagnostics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// One frame of play on a generated level: the built-in player passes down the field; frames
/// with the ball in its scripted flight (every character animated, physics stepped) are timed
/// and their allocations counted. Options: level (default 10), seed (default 3).
/// </summary>
public static class PlayBench
{
    /// <summary>
    /// Counts players with catchOnce set, or with dead set when catching is false; GCM.inst must
    /// exist, so the main scene has to be loaded first.
    /// </summary>
    private static int Count(bool catching)
    {
        int n = 0;
        foreach (var t in GCM.inst!.players)
            if (t.Owner.GetComponent<PlayerScript>() is { } p && (catching ? p.catchOnce : p.dead)) n++;
        return n;
    }

    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1]) : 10;
        int seed = args.Length > 2 ? int.Parse(args[2]) : 3;
        Audio.Output = new SilentAudioOutput();
        var times = new List<double>(20000);
        long bytes = 0;
        int flightFrames = 0, allocFrames = 0, runs = 0;

        // The 4000-frame goal is tested only between runs, so the last run may overshoot it.
        for (var run = 0; run < 6 && flightFrames < 4000; run++)
        {
            EngineLoop.Reset(seed + run);
            Prefs.Store = new MemoryPrefsStore();
            GCM.cl = level;
            GameScenes.Register();
            Scenes.LoadNow(GameScenes.Main);
            EngineLoop.Step();
            GCM.Playing = true;
            var pilot = new Gridiron.App.Autoplay.AutoPlayer();
            runs++;
            for (var f = 0; f < 4000 && !GCM.Over; f++)
            {
                var finger = pilot.Next();
                var ball = BallScript.Instance!;
                // Frames 0 to 300 of each run are left out, whatever the ball is doing.
                bool flying = ball.inAir && ball.rb!.IsKinematic && f > 300;
                // Taken before the byte counter is read, so the counting itself is not charged to
                // the step; the values serve the trace line only.
                int e0 = GCM.inst!.earned, c0 = Count(true), d0 = Count(false);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                EngineLoop.Step(finger);
                long t1 = Stopwatch.GetTimestamp();
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                // Steady flight: the ball was and still is in its arc, no catch or throw began.
                if (!flying || !ball.inAir || !ball.rb!.IsKinematic) continue;
                times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                bytes += used;
                // The trace allocates strings, but only after used has been computed, so it cannot
                // raise the figures.
                if (used > 0) { allocFrames++; if (Environment.GetEnvironmentVariable("PLAYBENCH_TRACE") == "1") Console.WriteLine($"alloc {used} B run {run} frame {f} bounce {BallDetector.Instance?.bounceCount} cool {BallNearMiss.Instance?.cooling} earned {e0}->{GCM.inst?.earned} catches {c0}->{Count(true)} down {d0}->{Count(false)}"); }
                flightFrames++;
            }
        }
        Scenes.Unload();
        times.Sort();
        // With 4000 samples, 0.5 picks index 2000 and 0.95 index 3800; the Min keeps p = 1 inside
        // the list.
        double Pct(double p) => times.Count == 0 ? 0 : times[(int)Math.Min(times.Count - 1, p * times.Count)];
        Console.WriteLine($"{{\"bench\":\"play\",\"level\":{level},\"runs\":{runs},\"flightFrames\":{flightFrames}," +
                          $"\"medianMs\":{Pct(0.5):0.000},\"p95Ms\":{Pct(0.95):0.000},\"bytesPerFrame\":{(flightFrames == 0 ? 0 : (double)bytes / flightFrames):0.###}," +
                          $"\"framesAllocating\":{allocFrames}}}");
        Console.WriteLine($"median frame: {(Pct(0.5) < 0.5 ? "ok" : "MISSED")} (target < 0.5 ms); no flight frame allocates: {(allocFrames == 0 ? "ok" : "MISSED")}");
        return Pct(0.5) < 0.5 && allocFrames == 0 ? 0 : 1;
    }
}
