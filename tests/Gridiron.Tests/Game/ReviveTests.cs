/*
 * Checks what happens between a tackle and the end of a run: the countdown, the rewarded video
 * that buys a revive, and the clearing of defenders round the revived player. Most tests open the
 * main scene through ScreenFixture, start play and call PromptRevive, then step frames while its
 * scripted publisher holds the video until the test finishes it. The last test needs no scene, as
 * it samples the button's pulse directly.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class ReviveTests
{
    [Fact]
    public void The_countdown_reads_four_to_one_while_live_with_a_light_impact_a_second_then_the_run_is_lost()
    {
        using var f = new ScreenFixture(level: 2);
        f.StartPlay();
        var ig = ScreenFixture.InGame;
        // Impacts logged before this frame, such as those from starting play, are left out of the
        // count below.
        int from = GameTime.Frame;
        ig.PromptRevive();
        Assert.True(GCM.Over);
        Assert.False(GCM.Playing);
        Assert.True(ig.retryButton!.ActiveSelf);
        // The text is read once at the prompt itself, so the loop starts at 1 and the list ends
        // with one entry per live frame.
        var seen = new List<string> { ig.reviveCountdown!.Text };
        for (var i = 1; i < ReviveCountdown.Frames; i++)
        {
            f.Frames(1);
            seen.Add(ig.reviveCountdown.Text);
        }
        // GroupBy keeps the order in which texts first appear, so the comparison checks the
        // sequence as well as the lengths: 59 + 60 + 60 + 61 = 240 frames.
        var runs = seen.GroupBy(s => s).Select(g => (g.Key, g.Count())).ToList();
        // The number drops with each light impact; the last live second reads 1, not 0.
        Assert.Equal(new[] { ("4", 59), ("3", 60), ("2", 60), ("1", 61) }, runs);
        // On the last live frame the ring is already empty, yet the run is lost only on the
        // following one.
        Assert.Equal(0f, ig.reviveFill!.FillAmount);
        Assert.Equal(4, ScreenFixture.HapticsOf(HapticType.LightImpact, from));
        Assert.False(GamePhase.Fail);
        f.Frames(1);
        Assert.True(GamePhase.Fail);
        Assert.Contains("lost 2", f.Pub.Events);
    }

    [Fact]
    public void A_watched_video_resumes_play_at_the_kept_team_mate_once_per_level()
    {
        using var f = new ScreenFixture(level: 2);
        f.StartPlay();
        var gm = ScreenFixture.Gm;
        var ig = ScreenFixture.InGame;
        var keeper = gm.reviveReady!;
        ig.PromptRevive();
        keeper.Owner.SetActive(false); // as a thrower switched off after its throw
        f.Frames(100);
        ig.ShowRV();
        // With the 100 frames before it this makes 300, well past the 240 of the countdown, so a
        // timer still running would have failed the run.
        f.Frames(200); // the countdown stopped when the video was asked for
        Assert.False(GamePhase.Fail);
        // The answer is posted, so play resumes during the next frame and not inside this call.
        f.Pub.FinishVideo(true);
        f.Frames(1);
        Assert.True(GCM.Playing);
        Assert.False(GCM.Over);
        Assert.False(ig.reviveT!.ActiveSelf);
        Assert.Same(keeper, gm.current);
        Assert.True(keeper.Owner.ActiveInHierarchy);
        Assert.True(BallScript.Instance!.Transform.IsChildOf(keeper.Transform));
        Assert.True(keeper.catchOnce);
        Assert.Equal(keeper.lastStandingPos, keeper.Transform.Position);

        // The revive is spent: the next loss goes straight to the fail screen, keeping half.
        gm.earned = 9;
        // The balance started at 0 and half of 9 in whole coins is 4, the figure checked below.
        ig.PromptRevive();
        Assert.True(GamePhase.Fail);
        Assert.Equal(4, GCM.coinBalance);
        ig.ReviveCallback(true); // a late second callback changes nothing
        Assert.True(GamePhase.Fail);
    }

    [Fact]
    public void An_unfinished_video_loses_the_run()
    {
        using var f = new ScreenFixture(level: 2);
        f.StartPlay();
        ScreenFixture.InGame.PromptRevive();
        // The video has to be asked for first, because FinishVideo throws when none is pending.
        ScreenFixture.InGame.ShowRV();
        f.Pub.FinishVideo(false);
        f.Frames(1);
        Assert.True(GamePhase.Fail);
        Assert.False(GCM.Playing);
    }

    [Fact]
    public void No_prompt_on_the_tutorial_level()
    {
        using var f = new ScreenFixture(level: 0);
        f.StartPlay();
        ScreenFixture.InGame.PromptRevive();
        Assert.False(ScreenFixture.InGame.reviveT!.ActiveSelf);
        Assert.True(GamePhase.Fail);
    }

    [Fact]
    public void The_revive_clears_defenders_within_a_hundred_units_and_wakes_the_rest()
    {
        using var f = new ScreenFixture(level: 2);
        var gm = ScreenFixture.Gm;
        gm.enemies.Clear();
        var at = new Vector3(5f, 0f, 40f);
        // 99 and 101 lie on either side of the limit of 100, measured from a point away from the
        // origin, so a distance taken from the wrong place would show.
        var near = Defender(f, at + new Vector3(99f, 0f, 0f));
        var far = Defender(f, at + new Vector3(0f, 0f, 101f));
        // Starts switched off, so finding it enabled afterwards proves that the call woke this
        // defender.
        far.handler = new AgentHandler(far.Owner.AddComponent<NavMeshAgent>()) { enabled = false };
        ReviveFlow.ClearDefenders(at, gm.enemies);
        Assert.Equal(new[] { far }, gm.enemies);
        Assert.True(far.handler.enabled);
        // The near defender leaves the list at once, but its object is checked as destroyed only
        // after a frame has run.
        f.Frames(1);
        Assert.True(near.Owner.IsDestroyed);
        Assert.False(far.Owner.IsDestroyed);
    }

    /// <summary>
    /// Adds the new defender to the game's list itself, so a test must clear that list before
    /// calling this, not after.
    /// </summary>
    private static EnemyScript Defender(ScreenFixture f, Vector3 at)
    {
        var e = f.Scene.CreateObject("Defender", at).AddComponent<EnemyScript>();
        ScreenFixture.Gm.enemies.Add(e);
        return e;
    }

    [Fact]
    public void The_revive_button_pulses_between_one_and_a_tenth_more()
    {
        var scales = Enumerable.Range(1, ReviveCountdown.Frames).Select(ReviveCountdown.Pulse).ToList();
        Assert.InRange(scales.Min(), 1f, 1.0001f);
        Assert.InRange(scales.Max(), 1.0999f, 1.1f);
        // Frames 1 and 73 agree, so the pulse repeats every 72 frames.
        Assert.Equal(ReviveCountdown.Pulse(1), ReviveCountdown.Pulse(73), 4);
    }
}
