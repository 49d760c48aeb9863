/*
 * Checks the tutorial aids shown at level 0: two arrows that follow the ball holder's look points,
 * and a release hint that waits for the player. Each test builds a ScreenFixture for a level,
 * advances it by frames or finger samples, then reads the script's state through static instances.
 * The fixture must therefore be created before those instances are read.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class TutorialTests
{
    /// <summary>
    /// Looked up on every access rather than cached, so each test reads the instance current after
    /// its own fixture is built.
    /// </summary>
    private static OnBoardScript Tut => OnBoardScript.Instance!;
    private static readonly Vector2 Field = new(270f, 600f);

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Past_the_tutorial_there_are_no_arrows_and_no_hint(int level)
    {
        using var f = new ScreenFixture(level);
        // 150 frames outlasts the 100-frame hint delay, so a hint that merely arrived late would
        // be caught too.
        f.Frames(150);
        Assert.False(Tut.Enabled);
        Assert.Null(Tut.arrow0);
        Assert.Null(Tut.arrow1);
        Assert.Null(Tut.releaseText);
        Assert.Null(f.Scene.FindByName("TutorialCanvas"));
    }

    [Fact]
    public void The_arrows_mark_the_holders_next_two_team_mates()
    {
        using var f = new ScreenFixture(0);
        var h = ScreenFixture.Gm.lastOrCurrent!;
        Assert.NotNull(h.look0);
        Assert.NotSame(BonusScript.Instance!.lookBonus, h.look0);
        Assert.True(Tut.arrow0!.Owner.ActiveSelf);
        Assert.Equal(h.look0!.Position, Tut.arrow0.Position);
        // The second look point may be the bonus point even at the start, so visibility is
        // compared with that condition instead of being assumed true.
        Assert.Equal(Tut.arrow1!.Owner.ActiveSelf, h.look1 != BonusScript.Instance.lookBonus);
        Assert.Equal(ScreenFixture.Gm.speed, Tut.speedTemp);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_arrow_over_the_bonus_look_point_is_hidden(bool first, bool second)
    {
        using var f = new ScreenFixture(0);
        var h = ScreenFixture.Gm.lastOrCurrent!;
        var bonus = BonusScript.Instance!.lookBonus!;
        // Any look point other than the bonus one keeps its arrow visible, so one player can serve
        // for both slots.
        var mate = ScreenFixture.Gm.players[^1];
        h.look0 = first ? bonus : mate;
        h.look1 = second ? bonus : mate;
        f.Frames(1);
        Assert.Equal(!first, Tut.arrow0!.Owner.ActiveSelf);
        Assert.Equal(!second, Tut.arrow1!.Owner.ActiveSelf);
        // The arrow still follows the point, so it reappears in place once a team-mate is there.
        Assert.Equal(h.look0.Position, Tut.arrow0.Position);
        // Matters for the rows where the first point was the bonus: the arrow has to come back
        // after one frame.
        h.look0 = mate;
        f.Frames(1);
        Assert.True(Tut.arrow0.Owner.ActiveSelf);
    }

    [Fact]
    public void The_hint_shows_after_100_frames_without_a_release_and_goes_at_the_next()
    {
        using var f = new ScreenFixture(0);
        var hint = Tut.releaseText!;
        Assert.Equal(SceneryArt.ReleaseHintText, hint.GetComponent<UIText>()!.Text);
        // 90 frames stays below the delay and 15 more makes 105, which brackets the threshold
        // without depending on the exact frame.
        f.Frames(90);
        Assert.False(hint.ActiveSelf);
        f.Frames(15);
        Assert.True(hint.ActiveSelf);
        f.Tap(Field);
        Assert.True(Tut.threw);
        Assert.False(hint.ActiveSelf);
        // Longer than the whole delay, so a countdown restarted by the release would bring the
        // hint back and fail here.
        f.Frames(120);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void A_tap_within_the_first_100_frames_means_no_hint()
    {
        using var f = new ScreenFixture(0);
        f.Frames(40);
        // Press on the menu to start play, hold, and let go well inside the delay.
        EngineLoop.Step(new FingerSample { Down = true, Position = Field });
        // Held for 20 more steps, the release comes about 62 steps in (40 + 1 + 20 + 1), still
        // short of 100.
        for (var i = 0; i < 20; i++) EngineLoop.Step(new FingerSample { Down = true, Position = Field });
        EngineLoop.Step(new FingerSample { Down = false, Position = Field });
        Assert.True(Tut.threw);
        f.Frames(200);
        Assert.False(Tut.releaseText!.ActiveSelf);
    }
}
