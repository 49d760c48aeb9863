/*
 * Plays whole games with the built-in player and records what the defenders did, to catch a
 * balance or behaviour change that exact-distance tests miss. Play sets up the screen, an empty
 * store, a publisher on a temporary folder and the level, then steps one session and watches the
 * static game state after each step. The test gathers thirty such records and checks only loose
 * totals. The runs share static state, so they must go one after another.
 */
using System.Numerics;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using Xunit.Abstractions;

namespace Gridiron.Tests.Game;

/// <summary>The built-in player against the defenders of levels 1 to 30: they must wake, chase and win some runs.</summary>
[Trait("Category", "Play")]
public sealed class DefenderPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Won means the bonus stage was reached. A loss doesn't end the run, so Lost and Won can both
    /// be true.
    /// </summary>
    private sealed record Run(int Level, bool Woke, bool Chased, bool TackledHolder, bool Kicked, bool Won, bool Lost);

    private static Run Play(int level)
    {
        // As the headless autoplay runs it: its screen, its session, its driver.
        (Screen.Width, Screen.Height) = (540, 960);
        Prefs.Store = new MemoryPrefsStore();
        var folder = Path.Combine(Path.GetTempPath(), "gridiron-dplay-" + Guid.NewGuid().ToString("N"));
        using var publisher = new DesktopPublisher(folder);
        Platform.Publisher = publisher;
        GCM.cl = level;
        // The seed follows from the level, so a level replays with the same one: level 3 uses 22.
        using var session = new GameSession(level * 7 + 1);
        var driver = new PlayDriver(session.Seed, new AutoPlayer(), null, null, 1);
        bool woke = false, chased = false, tackled = false, kicked = false, lost = false, won = false;
        var start = new Dictionary<EnemyScript, Vector3>();
        bool wasOver = false;
        // The frame cap ends a run in which the player gets stuck.
        for (var frame = 0; frame < 8000 && !won && !driver.Done; frame++)
        {
            driver.Observe();
            session.Step(driver.Next(default));
            var gm = GCM.inst;
            if (gm == null) continue;
            kicked |= BallScript.Instance is { lockedIn: true };
            foreach (var e in gm.enemies)
            {
                // A lunge at the holder: committed, not diving, and close to him.
                if (e.tackled && !e.dead && gm.playerHolding && gm.current != null
                    && Vector3.Distance(e.Transform.Position, gm.current.Transform.Position) < EnemyScript.TackleDistance + 1)
                    tackled = true;
                // The first sighting only stores the start position, since TryAdd then returns
                // true. Later frames count a chasing defender as awake, and as having chased once
                // it is more than 3 from that start.
                if (!start.TryAdd(e, e.Transform.Position) && e.chasing)
                {
                    woke = true;
                    if (Vector3.Distance(start[e], e.Transform.Position) > 3f) chased = true;
                }
            }
            if (GCM.Over && !wasOver) lost = true;
            wasOver = GCM.Over;
            if (GCM.BonusStage) won = true;
        }
        Assert.Equal(0, session.ExceptionCount);
        // The scene goes while its publisher is still in place; the folder is deleted after the
        // publisher has been replaced.
        Scenes.Unload();
        Platform.Publisher = new NullPublisher();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        return new Run(level, woke, chased, tackled, kicked, won, lost);
    }

    [Fact]
    public void Across_levels_1_to_30_defenders_wake_chase_and_end_some_runs()
    {
        var runs = Enumerable.Range(1, 30).Select(Play).ToList();
        foreach (var r in runs) output.WriteLine(r.ToString());
        Assert.True(runs.Count(r => r.Woke) >= 25, "defenders woke on most levels");
        Assert.True(runs.Count(r => r.Chased) >= 20, "and ran after the ball");
        Assert.True(runs.Count(r => r.TackledHolder || r.Kicked) >= 2, "some runs were ended by a tackle or a kick");
        Assert.True(runs.Count(r => r.Won) >= 3, "and some got through");
        Assert.True(runs.Count(r => r.Lost) >= 8, "many runs are lost on the way");
    }
}
