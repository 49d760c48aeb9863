using System.Globalization;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Passes across a height step. The built-in player plays runs of levels from level 0, as
/// `--headless --autoplay --levels N --seed S` does; each level played is "stepped" when some
/// team-mate stands 5 to 7.5 higher or lower than the one before him. The loss rate of stepped
/// levels is set against the unstepped ones of the same band of ten level numbers, each band
/// weighted by its count of stepped levels, so both sides meet the same mix of difficulty.
/// Options: first seed, last seed, levels per run (default 1 12 500: about 130 stepped levels, so
/// the two rates are known to a few points); "list" prints every level.
/// </summary>
public static class StepBench
{
    public const float StepLow = 5f, StepHigh = 7.5f;
    private const int Band = 10;

    public static int Run(string[] args)
    {
        int Arg(int i, int d) => args.Length > i && int.TryParse(args[i], out var v) ? v : d;
        int s0 = Arg(1, 1), s1 = Arg(2, 12), levels = Arg(3, 500);
        bool list = args.Contains("list");

        var rows = new List<Row>();
        using (new BenchWorld())
        {
            for (var seed = s0; seed <= s1; seed++)
            {
                BenchWorld.FreshProgress();
                GCM.cl = 0;
                var played = PlayRun(seed, levels);
                rows.AddRange(played);
                if (list)
                    foreach (var r in played)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{r.Seed} {r.Level} {r.Step:0.00} {r.Outcome} {(r.Step != 0 ? r.StepCaught ? "caught" : "missed" : "-")}"));
            }
        }
        return Summary(rows, $"seeds {s0}-{s1}, {levels} levels each") ? 0 : 1;
    }

    public readonly record struct Row(int Seed, int Level, float Step, string Outcome, bool StepCaught)
    {
        public bool Lost => Outcome != "won";
    }

    /// <summary>Prints the figures; true when the two loss rates are within five points.</summary>
    public static bool Summary(IReadOnlyList<Row> rows, string what)
    {
        var stepped = rows.Where(r => r.Step != 0).ToList();
        var plain = rows.Where(r => r.Step == 0).ToList();
        double matchedLoss = 0;
        int matched = 0;
        foreach (var g in stepped.GroupBy(r => r.Level / Band))
        {
            var same = plain.Where(p => p.Level / Band == g.Key).ToList();
            if (same.Count == 0) continue;
            matched += g.Count();
            matchedLoss += g.Count() * same.Count(p => p.Lost) / (double)same.Count;
        }
        Console.WriteLine($"{rows.Count} levels played ({what}); {stepped.Count} with a {StepLow}-{StepHigh} step, {rows.Count(r => r.Outcome == "unfinished")} unfinished");
        foreach (var (name, up) in new[] { ("up", true), ("down", false) })
        {
            var side = stepped.Where(r => r.Step > 0 == up).ToList();
            Console.WriteLine($"  steps {name}: lost {Share(side.Count(r => r.Lost), side.Count)} ({side.Count(r => r.Lost)}/{side.Count})");
        }
        Console.WriteLine($"stepped: lost {Share(stepped.Count(r => r.Lost), stepped.Count)} ({stepped.Count(r => r.Lost)}/{stepped.Count}); team-mates across the step all caught in {stepped.Count(r => r.StepCaught)}");
        Console.WriteLine($"unstepped of the same bands (weighted to the stepped levels' bands, {matched} matched): lost {Share(matchedLoss, matched)}");
        Console.WriteLine($"all unstepped: lost {Share(plain.Count(r => r.Lost), plain.Count)} ({plain.Count(r => r.Lost)}/{plain.Count})");
        double gap = stepped.Count == 0 || matched == 0 ? 0 : stepped.Count(r => r.Lost) / (double)stepped.Count - matchedLoss / matched;
        bool ok = Math.Abs(gap) <= 0.05;
        Console.WriteLine($"gap {gap * 100:+0.0;-0.0} points (target within 5): {(ok ? "ok" : "MISSED")}");
        return ok;
    }

    private static string Share(double part, int whole) => whole == 0 ? "-" : (part / whole).ToString("P1", CultureInfo.InvariantCulture);

    /// <summary>One run as the report plays it: every level started, with its step and outcome.</summary>
    private static List<Row> PlayRun(int seed, int levels)
    {
        using var session = new GameSession(seed);
        var driver = new PlayDriver(seed, new AutoPlayer(), null, null, levels);
        // Team-mates by their index in the level's list: holding them would keep every level alive.
        var steps = new List<(float step, HashSet<int> across)>();
        var held = new List<HashSet<int>>();
        Scene? scene = null;
        int measureAt = -1;
        for (var i = 0; i < levels * (PlayDriver.LevelFrameLimit + 1) && !session.QuitRequested; i++)
        {
            driver.Observe();
            if (driver.Done) break;
            session.Step(driver.Next(default));
            if (Scene.Current != scene)
            {
                scene = Scene.Current;
                if (scene?.Name == GameScenes.Main) measureAt = GameTime.Frame + 3;
            }
            if (GCM.inst is not { } gm) continue;
            if (GameTime.Frame == measureAt)
            {
                float step = 0;
                var across = new HashSet<int>();
                for (var k = 1; k < gm.players.Count; k++)
                {
                    float dy = gm.players[k].Position.Y - gm.players[k - 1].Position.Y;
                    if (MathF.Abs(dy) < StepLow || MathF.Abs(dy) > StepHigh) continue;
                    // Signed: a step up is positive.
                    if (MathF.Abs(dy) > MathF.Abs(step)) step = dy;
                    across.Add(k);
                }
                steps.Add((step, across));
                held.Add(new HashSet<int>());
            }
            if (gm.current is { } h && held.Count > 0) held[^1].Add(gm.players.IndexOf(h.Transform));
        }
        driver.Finish();
        var rows = new List<Row>();
        var entries = driver.Log.Entries;
        for (var k = 0; k < entries.Count && k < steps.Count; k++)
        {
            var (step, across) = steps[k];
            rows.Add(new Row(seed, entries[k].Level, step, entries[k].Outcome, across.Count > 0 && across.All(held[k].Contains)));
        }
        return rows;
    }
}
