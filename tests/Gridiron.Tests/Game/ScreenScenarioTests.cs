/*
 * Plays whole runs of a level by stepping frames and tapping buttons, then checks the game phase,
 * coin balance, level number and scene loads. Each test wraps the publisher in a ScreenFixture,
 * starts play, ends the run through BallScript and steps frames until the revive offer, the
 * sponsor break or the fail screen is due. Results are read from statics such as GCM, GamePhase
 * and ScreenFixture.Canvas, so they stay reachable after a scene reload. The publisher writes into
 * a folder that belongs to one test, and Dispose removes it.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>Levels played through their screens with the desktop publisher, tapping as a player would.</summary>
public sealed class ScreenScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the random name gives every test an empty
    /// folder and the event log starts with no lines.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gridiron-scn-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopPublisher _pub;

    public ScreenScenarioTests() => _pub = new DesktopPublisher(_folder);

    public void Dispose()
    {
        // The publisher is disposed before its folder is deleted, and the check covers a run in
        // which no folder was made.
        _pub.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private static UIRect RectOf(SceneObject o) => o.GetComponent<UIRect>()!;

    [Fact]
    public void Lose_revive_by_the_sponsor_break_win_then_lose_declined_and_retry()
    {
        using var f = new ScreenFixture(level: 2, coins: 5, publisher: _pub);
        f.StartPlay();
        Assert.True(GCM.Playing);

        BallScript.Instance!.GameOver();
        var ig = ScreenFixture.InGame;
        f.Frames(LossMoment.Frames + 1);
        Assert.True(ig.reviveT!.ActiveSelf);
        f.Tap(ScreenFixture.CentreOf(RectOf(ig.reviveButton!.Owner)));
        Assert.True(_pub.BreakShowing);
        f.Frames(2);
        var overlay = f.Scene.FindFirst<PublisherOverlay>()!;
        Assert.True(overlay.breakCard!.ActiveSelf);
        f.Frames(DesktopPublisher.BreakFrames);
        Assert.False(_pub.BreakShowing);
        Assert.True(GCM.Playing);
        Assert.False(GCM.Over);

        // Set by hand so the sum is known: 5 starting coins plus 12 earned must give 17, on the
        // win and again on the reloaded menu.
        ScreenFixture.Gm.earned = 12;
        BallScript.Instance.Done(false);
        f.Frames(30 + 40 + 60);
        var cs = ScreenFixture.Canvas;
        Assert.True(GamePhase.Complete);
        Assert.Equal(5 + 12, GCM.coinBalance);
        Assert.Equal(3, GCM.cl);
        // Taken before the tap, so the next button must bring the count to one more and the later
        // retry to two more.
        int loads = Scenes.LoadCount;
        f.Tap(ScreenFixture.CentreOf(RectOf(cs.nextButton!)));
        f.Frames(2);
        Assert.Equal(loads + 1, Scenes.LoadCount);
        Assert.True(GamePhase.Menu);
        Assert.Equal("LEVEL 3", ScreenFixture.Canvas.levelTexts[0].Text);
        Assert.Equal("17", ScreenFixture.Canvas.coinBalance!.Text);

        f.StartPlay();
        ScreenFixture.Gm.earned = 8;
        BallScript.Instance!.GameOver();
        f.Frames(LossMoment.Frames + 1);
        Assert.True(ScreenFixture.InGame.reviveT!.ActiveSelf);
        f.Frames(20); // the restart button grows in
        f.Tap(ScreenFixture.CentreOf(RectOf(ScreenFixture.InGame.retryButton!)));
        Assert.True(GamePhase.Fail);
        f.Frames(3);
        Assert.Equal(loads + 2, Scenes.LoadCount);
        // Retrying keeps level 3, and the 8 coins earned in the lost run are not added: the
        // balance stays at 17.
        Assert.Equal(3, GCM.cl);
        Assert.Equal(17, GCM.coinBalance);

        var lines = File.ReadAllLines(_pub.EventLogPath);
        // Two runs leave four lines, and the revive adds none. Indexes 1 and 3 hold the outcomes,
        // and index 2 already names level 3.
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"complete\":true", lines[1]);
        Assert.Contains("\"level\":\"3\"", lines[2]);
        Assert.Contains("\"complete\":false", lines[3]);
    }

    [Fact]
    public void Closing_the_sponsor_break_early_loses_the_run()
    {
        using var f = new ScreenFixture(level: 2, publisher: _pub);
        f.StartPlay();
        BallScript.Instance!.GameOver();
        // Called directly, without waiting for the revive button, so the break is open when
        // CloseBreak cuts it short.
        ScreenFixture.InGame.ShowRV();
        f.Frames(60);
        _pub.CloseBreak();
        f.Frames(1);
        Assert.True(GamePhase.Fail);
    }

    [Fact]
    public void A_lost_run_stops_at_once_and_shows_the_balls_end_before_the_fail_screen_comes_up()
    {
        // With no rewarded video there is no revive offer, so the loss moment leads straight to
        // the fail screen.
        _pub.RewardedEnabled = false;
        using var f = new ScreenFixture(level: 2, publisher: _pub);
        f.StartPlay();
        var ball = BallScript.Instance!;
        var cam = CamScript.inst!.Transform;
        // Loose off to one side of the view, as after a bounce off a wall.
        ball.MakeDynamic(Vector3.Zero, true);
        // Without gravity the ball does not drop away while the camera closes in on it from about
        // 25 units.
        ball.rb!.UseGravity = false;
        ball.Transform.Position = cam.Position + new Vector3(9, -8, 22);
        int coins = GCM.coinBalance;
        ball.GameOver();
        Assert.True(GCM.Over);
        Assert.False(GCM.Playing);

        var mark = FX.inst!.lossMark!;
        // Steps one frame fewer than the loss moment lasts; the fail screen must then be up within
        // the two frames stepped further down.
        for (var i = 1; i < LossMoment.Frames; i++)
        {
            f.Frames(1);
            Assert.False(GamePhase.Fail, $"fail screen up {i} frames into the loss moment");
            Assert.False(ScreenFixture.InGame.reviveT!.ActiveSelf);
            Assert.True(mark.ActiveSelf);
        }
        var toBall = ball.Transform.Position - cam.Position;
        // For unit vectors a dot product above 0.98 means the ball is within about 11 degrees of
        // the centre of view.
        Assert.True(Vector3.Dot(Vector3.Normalize(toBall), cam.Forward) > 0.98f, "the camera looks at the ball");
        Assert.InRange(toBall.Length(), 0f, CamScript.EndViewDistance + 3f);

        f.Frames(2);
        Assert.True(GamePhase.Fail);
        Assert.False(mark.ActiveSelf);
        // The fail screen still settles the run's coins, as it does without the moment.
        Assert.True(ScreenFixture.Canvas.failEarned!.ActiveSelf);
        Assert.True(GCM.coinBalance >= coins);
    }
}
