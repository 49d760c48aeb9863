using System.Globalization;
using System.Numerics;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// How far a mouse must move sideways to aim each pass. The built-in player plays levels 1-10;
/// for every pass the angle from the holder's facing (when he is ready to run) to the team-mate
/// who then catches is turned, with the level's aim values, into the sideways drag that makes
/// that turn when spread over a few frames, in window pixels at 540x960 and 1080x1920.
/// Options: frames the drag is spread over (default 6), then screen-shape references to price
/// the drags with (default the tuned one).
/// </summary>
public static class AimBench
{
    private static readonly int[] Seeds = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
    private const int FirstLevel = 1, LastLevel = 10;
    private static readonly (int w, int h)[] Windows = { (540, 960), (1080, 1920) };

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 6;
        var refs = args.Skip(2).Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToList();
        if (refs.Count == 0) refs.Add(Tuning.AimAspectReference);

        var angles = new List<(int level, float deg)>();
        using (new BenchWorld())
        {
            foreach (var seed in Seeds)
                for (var level = FirstLevel; level <= LastLevel; level++)
                {
                    BenchWorld.FreshProgress();
                    GCM.cl = level;
                    Measure(seed, level, angles);
                }
        }

        Console.WriteLine($"{angles.Count} passes on levels {FirstLevel}-{LastLevel}, seeds {string.Join(",", Seeds)}; drag spread over {frames} frames");
        bool ok = true;
        foreach (var r in refs) ok &= Table(angles, frames, r);
        return ok ? 0 : 1;
    }

    /// <summary>Plays one level with the built-in player and notes the turn of every pass that was caught.</summary>
    private static void Measure(int seed, int level, List<(int, float)> into)
    {
        using var session = new GameSession(seed);
        var driver = new PlayDriver(seed, new AutoPlayer(), null, null, 1);
        PlayerScript? holder = null;
        Vector3 at = default, facing = default;
        var standing = new Dictionary<PlayerScript, Vector3>();
        for (var i = 0; i < PlayDriver.LevelFrameLimit; i++)
        {
            driver.Observe();
            if (driver.Done) break;
            session.Step(driver.Next(default));
            if (GCM.inst is not { } gm || gm.current is not { } now) continue;
            if (now != holder && holder != null && standing.TryGetValue(now, out var to))
            {
                var d = to - at;
                into.Add((level, AimSwing.Wrap(AimSwing.Yaw(d with { Y = 0 }) - AimSwing.Yaw(facing with { Y = 0 }))));
                holder = null;
            }
            if (now != holder && now.ready)
            {
                holder = now;
                at = now.Transform.Position;
                facing = now.Transform.Forward;
                standing.Clear();
                foreach (var t in gm.players)
                    if (t.Owner.GetComponent<PlayerScript>() is { dead: false } p && p != now) standing[p] = p.Transform.Position;
            }
        }
        driver.Finish();
    }

    private static bool Table(List<(int level, float deg)> angles, int frames, float reference)
    {
        Console.WriteLine();
        Console.WriteLine($"screen-shape reference {reference.ToString(CultureInfo.InvariantCulture)}:");
        foreach (var (w, h) in Windows)
            Console.WriteLine($"  {w}x{h}: aim screen factor {GCM.ScreenFactor(new Vector2(w, h), false, reference):0.000}, a quarter of the width is {w / 4} px");
        Console.WriteLine("  level  passes  median turn  p90 turn | median drag 540 / 1080 px | p90 drag 540 / 1080 px | max turn, drag 540 px | over a quarter");
        bool ok = true;
        for (var level = FirstLevel; level <= LastLevel + 1; level++)
        {
            // The last row takes every level, each pass priced with its own level's values.
            var rows = angles.Where(a => level > LastLevel || a.level == level).ToList();
            if (rows.Count == 0) continue;
            var turns = rows.Select(a => MathF.Abs(a.deg)).ToList();
            var drags = rows.Select(a => SidewaysWidths(MathF.Abs(a.deg), frames, a.level, reference)).ToList();
            float medianDrag = Percentile(drags, 0.5f), p90Drag = Percentile(drags, 0.9f);
            float over = drags.Count(d => d > 0.25f) / (float)drags.Count;
            string name = level <= LastLevel ? level.ToString(CultureInfo.InvariantCulture) : "all";
            Console.WriteLine($"  {name,5}  {turns.Count,6}  {Percentile(turns, 0.5f),9:0.0}°  {Percentile(turns, 0.9f),7:0.0}° | {medianDrag * 540,10:0} / {medianDrag * 1080,4:0}      | {p90Drag * 540,7:0} / {p90Drag * 1080,4:0}       | {turns.Max(),6:0.0}° {drags.Max() * 540,5:0}        | {over,6:P0}");
            if (level > LastLevel) ok = medianDrag <= 0.25f;
        }
        Console.WriteLine($"  typical (median) turn within a quarter of the width: {(ok ? "ok" : "MISSED")}");
        return ok;
    }

    // Window widths of sideways drag for a turn at a level; both windows have the 9:16 shape, so one figure serves.
    private static float SidewaysWidths(float deg, int frames, int level, float reference)
    {
        float xFix = GCM.ScreenFactor(new Vector2(540, 960), false, reference);
        float minSens = Math.Clamp(level, 0, 8) * 0.05f + 0.8f;
        return AimSwing.SidewaysDrag(deg, frames, xFix, minSens);
    }

    private static float Percentile(List<float> values, float p)
    {
        var s = values.OrderBy(v => v).ToList();
        return s[Math.Clamp((int)MathF.Ceiling(p * s.Count) - 1, 0, s.Count - 1)];
    }
}
