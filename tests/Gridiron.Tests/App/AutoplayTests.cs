/*
 * Tests the built-in player from its parts up to whole runs. The aim tests close the loop between
 * AimSwing and the real holder, the screen tests step the engine with AutoPlayer's input until a
 * condition holds, the run tests go through the launcher and read its JSON report, and the sight
 * tests query ScreenReader about pieces placed by hand. Scenes and singletons are static, so each
 * test has to release its field, fixture or scene before the next one.
 */
using System.Numerics;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Game;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class AutoplayTests
{
    /// <summary>Swings the finger as the built-in player does until the holder faces wanted (relative to its carrier).</summary>
    private static float SwingTo(PassField f, float wanted, int level, int frames)
    {
        var holder = f.Mate(0);
        var finger = AutoPlayer.PressAt;
        f.Hold(finger.X, finger.Y);
        // The press gets a frame of its own, so the moves in the loop count as a drag from
        // PressAt.
        f.Step();
        // Sensitivity grows by 0.05 a level and stops at level 8: level 0 gives 0.8, level 5 gives
        // 1.05, and level 9 gives the same 1.2 as level 8.
        float minSens = Math.Clamp(level, 0, 8) * 0.05f + 0.8f;
        for (var i = 0; i < frames; i++)
        {
            // The yaw is read as a signed turn from 0, so 325 compares as -35. It is measured
            // again each frame, which lets the next move correct what the last one missed.
            float facing = MathX.DeltaAngle(0, holder.Transform.LocalEulerAngles.Y);
            finger += AimSwing.Move(facing, wanted, 1f, minSens);
            f.Hold(finger.X, finger.Y);
            f.Step();
        }
        return MathX.DeltaAngle(0, holder.Transform.LocalEulerAngles.Y);
    }

    [Theory]
    [InlineData(0, 12f)]
    [InlineData(0, -35f)]
    [InlineData(5, 3f)]
    [InlineData(9, -70f)]
    public void The_swing_turns_the_holder_to_the_wanted_facing_through_the_real_aim(int level, float wanted)
    {
        using var f = PassField.Flat(level, new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 80));
        Assert.Equal(wanted, SwingTo(f, wanted, level, 12), 0.5f);
    }

    [Fact]
    public void Near_ninety_degrees_the_swing_gets_there_more_slowly()
    {
        // Same level as the -70 case above, but with 40 frames instead of 12 and twice the
        // tolerance.
        using var f = PassField.Flat(9, new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        Assert.Equal(88f, SwingTo(f, 88f, 9, 40), 1f);
    }

    [Fact]
    public void Beyond_ninety_degrees_the_swing_settles_at_the_limit_on_that_side()
    {
        // The target of -130 cannot be reached; the result must stop near -90 and not flip to the
        // other side.
        using var f = PassField.Flat(2, new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        Assert.Equal(-90f, SwingTo(f, -130f, 2, 40), 1.5f);
    }

    [Fact]
    public void A_finger_move_never_exceeds_the_longest_step_and_rests_when_aimed()
    {
        // An error of 0.1 degrees must give exactly zero, so the finger rests instead of trembling
        // around the target.
        Assert.Equal(Vector2.Zero, AimSwing.Move(10f, 10.1f, 1f, 0.8f));
        foreach (var (from, to) in new[] { (0f, 90f), (-80f, 80f), (30f, 29f) })
            Assert.True(AimSwing.Move(from, to, 1f, 1.2f).Length() <= AimSwing.MaxStep + 1e-6f);
    }
}

/// <summary>The built-in player on the screens, with the desktop publisher's sponsor breaks.</summary>
public sealed class AutoplayScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each one its own folder
    /// and no publisher state carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gridiron-apscn-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopPublisher _pub;
    private readonly AutoPlayer _player = new();

    public AutoplayScreenTests() => _pub = new DesktopPublisher(_folder);

    public void Dispose()
    {
        // The publisher is released before its folder is deleted, so that it is no longer using
        // files there.
        _pub.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Tests the condition before each step, so a condition already true costs no frame, and once
    /// more after the last of max steps. A false result means the frames ran out.
    /// </summary>
    private bool PlayUntil(Func<bool> done, int max)
    {
        for (var i = 0; i < max; i++)
        {
            if (done()) return true;
            EngineLoop.Step(_player.Next());
        }
        return done();
    }

    [Fact]
    public void It_starts_from_the_menu_takes_the_revive_waits_out_the_break_and_leaves_a_won_level_by_next()
    {
        using var f = new ScreenFixture(level: 2, publisher: _pub);
        Assert.True(PlayUntil(() => GCM.Playing, 120));

        // The loss is forced, so the test does not depend on how well the player throws; from here
        // the player alone has to find its way back into play.
        BallScript.Instance!.GameOver();
        Assert.True(PlayUntil(InGameScriptShowsRevive, LossMoment.Frames + 5));
        Assert.True(PlayUntil(() => _pub.BreakShowing, 120));
        // Never closes the card: the break runs to the end and play goes on.
        Assert.True(PlayUntil(() => GCM.Playing, DesktopPublisher.BreakFrames + 30));
        Assert.False(GCM.Over);

        // Counted before the win, so only a scene load that follows it can end the wait.
        int loads = Scenes.LoadCount;
        BallScript.Instance!.Done(false);
        Assert.True(PlayUntil(() => Scenes.LoadCount > loads, 400));
        Assert.Equal(3, GCM.cl);
        Assert.True(GamePhase.Menu);
    }

    [Fact]
    public void Without_a_revive_it_retries_from_the_fail_screen()
    {
        // Switched off before the fixture builds the screens, so the loss leads to the fail screen
        // without an offer.
        _pub.RewardedEnabled = false;
        using var f = new ScreenFixture(level: 4, publisher: _pub);
        Assert.True(PlayUntil(() => GCM.Playing, 120));
        int loads = Scenes.LoadCount;
        BallScript.Instance!.GameOver();
        Assert.True(PlayUntil(() => GamePhase.Fail, LossMoment.Frames + 5));
        Assert.True(PlayUntil(() => Scenes.LoadCount > loads, 200));
        // A retry keeps the level, where Next in the test above moves from 2 to 3.
        Assert.Equal(4, GCM.cl);
    }

    /// <summary>
    /// Looks the instance up on each call, so it can be polled while frames run; it needs a loaded
    /// scene whose revive panel exists.
    /// </summary>
    private static bool InGameScriptShowsRevive() => InGameScript.Instance!.reviveT!.ActiveSelf;
}

[Trait("Category", "Play")]
public sealed class AutoplayRunTests : IDisposable
{
    public void Dispose() => Scenes.Unload();

    [Fact]
    public void The_built_in_player_wins_a_level_from_the_menu_to_the_complete_screen()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The report goes to stdout because of "-", so the whole of stdout must parse as one JSON
        // document. The fixed seed keeps the level and the outcome repeatable.
        int code = Gridiron.App.Launcher.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--level", "1", "--seed", "20", "--report", "-" }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        var r = System.Text.Json.JsonDocument.Parse(stdout.ToString()).RootElement;
        Assert.Equal(0, r.GetProperty("exceptionCount").GetInt32());
        var level = Assert.Single(r.GetProperty("levels").EnumerateArray());
        Assert.Equal("won", level.GetProperty("outcome").GetString());
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.True(level.GetProperty("catches").GetInt32() >= 2);
        Assert.True(level.GetProperty("coinsAwarded").GetInt32() > 0);
    }

    [Fact]
    public void The_built_in_player_rides_a_rail_over_its_coins_and_the_report_counts_it()
    {
        var stdout = new StringWriter();
        // The rail and coin counts below belong to the level this seed builds; a change to level
        // building or to the player's choices can call for another seed.
        int code = Gridiron.App.Launcher.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--level", "1", "--seed", "2", "--report", "-" }, stdout, new StringWriter());
        Assert.Equal(0, code);
        var r = System.Text.Json.JsonDocument.Parse(stdout.ToString()).RootElement;
        var level = Assert.Single(r.GetProperty("levels").EnumerateArray());
        Assert.Equal(1, level.GetProperty("rails").GetInt32());
        Assert.InRange(level.GetProperty("railFrames").GetInt32(), 60, 600);
        Assert.Equal(5, level.GetProperty("railCoins").GetInt32());
        Assert.Equal(1, r.GetProperty("railLevels").GetInt32());
        // With one level played, the run's total must equal that level's own figure.
        Assert.Equal(level.GetProperty("railFrames").GetInt32(), r.GetProperty("railFrames").GetInt32());
    }
}

/// <summary>What the built-in player sees of the way between the holder and a team-mate 40 ahead.</summary>
public sealed class AutoplaySightTests
{
    /// <summary>
    /// The wall is centred on the given point: 6 across at x = 0 covers -3 to 3, and at x = 6 it
    /// covers 3 to 9, which leaves the line at x = 0 open.
    /// </summary>
    private static void Wall(Vector3 at, float across)
    {
        // Laid across the track: the piece runs along its own z, turned to run along x.
        var w = OpponentArt.Wall.Instantiate(at - new Vector3(across / 2, 0, 0), MathX.Euler(0, 90, 0));
        w.Transform.LocalScale = new Vector3(1, 1, across);
    }

    private static void Rail(Vector3 at)
    {
        var r = Scene.Current!.CreateObject("Rail", at);
        r.Tag = GameTags.Rail;
        r.AddComponent(new BoxCollider { Size = new Vector3(3, 1, 3) });
    }

    /// <summary>
    /// The last two columns are separate answers: whether a wall stands anywhere within reach on
    /// the line, and whether the ball's arc hits something. A wall half way gives true and false, a
    /// rail close by false and true.
    /// </summary>
    [Theory]
    [InlineData("none", 0f, 0f, false, false)]
    [InlineData("wall", 0f, 2.5f, true, true)]     // right ahead: the throw would bounce straight back
    [InlineData("wall", 0f, 20f, true, false)]     // half way: the ball clears it, but the team-mate cannot take it
    [InlineData("wall", 6f, 20f, false, false)]    // beside the line
    [InlineData("wall", 0f, 60f, false, false)]    // beyond the team-mate
    [InlineData("rail", 0f, 1.5f, false, true)]    // at hand height: the ball drops on it
    [InlineData("rail", 0f, 25f, false, false)]    // well under the arc by then
    public void The_throw_line_is_shut_only_by_what_stands_in_the_ball_s_way(string kind, float x, float z, bool wall, bool blocked)
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        var ball = f.Ball.Transform.Position;
        if (kind == "wall") Wall(new Vector3(x, 0, z), 6);
        if (kind == "rail") Rail(new Vector3(x, ball.Y, z));
        f.Step();
        // WallAhead reports a distance, with positive infinity for no wall. The reach of 38 stops
        // 2 short of the team-mate at 40, so the wall at 60 is not seen.
        Assert.Equal(wall, !float.IsPositiveInfinity(ScreenReader.WallAhead(ball, Vector3.UnitZ, 38)));
        Assert.Equal(blocked, ScreenReader.FlightBlocked(ball, Vector3.UnitZ, 38));
    }

    [Fact]
    public void The_track_is_seen_underfoot_and_missed_past_its_edge()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        // The two points differ only in x, which puts the track's edge between 8 and 12.
        Assert.True(ScreenReader.GroundAt(new Vector3(8, 0, 10)));
        Assert.False(ScreenReader.GroundAt(new Vector3(12, 0, 10)));
    }
}
