using System.Diagnostics;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Our physics step against the physics package's own <c>World.Step</c> on the same bodies, in
/// the same frames: levels played by the built-in player, every play frame's whole step (body
/// sync, solver, contact bookkeeping, the trigger pass) and the solver inside it. The ratio of
/// the medians is what our layer costs on top of the package.
/// </summary>
public static class PhysicsBench
{
    private const double RatioTarget = 1.5;

    public static int Run(string[] args)
    {
        int[] levels = args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : new[] { 1, 10, 30 };
        bool ok = true;
        var allOurs = new List<double>();
        var allTheirs = new List<double>();
        using (new BenchWorld())
        {
            foreach (var level in levels)
            {
                var (ours, theirs) = Play(level);
                allOurs.AddRange(ours);
                allTheirs.AddRange(theirs);
                double r = Median(ours) / Median(theirs);
                // The medians of the two need not fall on the same frame: what our layer adds to a frame is shown as well.
                double own = Median(ours.Zip(theirs, (a, b) => a - b).ToList()) * 1000;
                Console.WriteLine($"level {level,2}: {ours.Count} play frames; our step median {Median(ours):0.000} ms p99 {P99(ours):0.000} ms, " +
                                  $"its World.Step median {Median(theirs):0.000} ms p99 {P99(theirs):0.000} ms; ratio {r:0.00}; our own part median {own:0.00} us");
                ok &= r <= RatioTarget;
            }
            double all = Median(allOurs) / Median(allTheirs);
            Console.WriteLine($"all levels: our step median {Median(allOurs):0.000} ms, World.Step median {Median(allTheirs):0.000} ms, ratio {all:0.00}: " +
                              $"{(ok ? "ok" : "MISSED")} (target at most {RatioTarget} at each level)");
        }
        return ok ? 0 : 1;
    }

    private static (List<double> Ours, List<double> Theirs) Play(int level)
    {
        const int settle = 240, measured = 4000;
        GCM.cl = level;
        using var session = new GameSession(7);
        var player = new AutoPlayer();
        for (var i = 0; i < settle; i++) session.Step(player.Next());
        var ours = new List<double>(measured);
        var theirs = new List<double>(measured);
        int loads = Scenes.LoadCount;
        for (var i = 0; i < measured; i++)
        {
            session.Step(player.Next());
            // Frames of play only: a load, the screens between levels and paused frames step no bodies.
            if (Scenes.LoadCount != loads) { loads = Scenes.LoadCount; continue; }
            if (!GCM.Playing || Scene.Current?.Physics is not { LastSolverTicks: > 0 } physics) continue;
            ours.Add(Ms(physics.LastStepTicks));
            theirs.Add(Ms(physics.LastSolverTicks));
        }
        return (ours, theirs);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    private static double P99(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[Math.Min(a.Length - 1, (int)(a.Length * 0.99))];
    }
}
