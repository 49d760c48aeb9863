/*
 * Tests what a won level pays and what the complete screen offers afterwards. Each test starts
 * play in a ScreenFixture, sets the earned coins and calls CompleteGame; the award follows 30
 * frames later, so the frame counts matter. The fixture's Pub stands in for the publisher side,
 * recording events and letting a test finish a rewarded video as watched or not. The balance and
 * level are static in GCM, while the screen itself is read through ScreenFixture.Canvas.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class AwardTests
{
    /// <summary>
    /// The award is earned times the multiplier without its fraction: 37 * 1.5 = 55.5 pays 55. The
    /// text shows three times the award, 165, and the video's extra is the other two parts, 110.
    /// </summary>
    [Theory]
    [InlineData(37, 1.5f, 55, "165", 110, 15)]
    [InlineData(1000, 1f, 1000, "3000", 2000, 60)]
    [InlineData(333, 2f, 666, "1998", 1332, 60)]
    public void A_win_awards_the_multiplied_coins_thirty_frames_on(int earned, float mult, int award, string multText, int extra, int burst)
    {
        using var f = new ScreenFixture(level: 3, coins: 10);
        f.StartPlay();
        ScreenFixture.Gm.earned = earned;
        BonusScript.Instance!.bonusMult = mult;
        ScreenFixture.Canvas.CompleteGame();
        Assert.False(GCM.Playing);
        Assert.True(GCM.Over);
        Assert.Contains("won 3", f.Pub.Events);
        // Frame 29 must still show the old balance and frame 30 the new one, which pins the delay
        // from both sides.
        f.Frames(29);
        Assert.False(GamePhase.Complete);
        Assert.Equal(10, GCM.coinBalance);
        f.Frames(1);
        var cs = ScreenFixture.Canvas;
        Assert.True(GamePhase.Complete);
        Assert.Equal(10 + award, GCM.coinBalance);
        Assert.Equal(award.ToString(), cs.earned!.Text);
        Assert.Equal((10 + award).ToString(), cs.coinBalance!.Text);
        Assert.Equal(multText, cs.multiplierText!.Text);
        Assert.Equal(extra, cs.additionalCoinRV);
        Assert.Equal(burst, cs.lastBurstCount);
        Assert.Equal(4, GCM.cl);
    }

    [Fact]
    public void The_multiplier_video_pays_twice_the_award_once_then_leaves()
    {
        using var f = new ScreenFixture(level: 2, coins: 0, unlock: 0.5f);
        f.StartPlay();
        ScreenFixture.Gm.earned = 55;
        ScreenFixture.Canvas.CompleteGame();
        f.Frames(30 + 40 + 60);
        var cs = ScreenFixture.Canvas;
        Assert.True(cs.multiplierButton!.Owner.ActiveSelf);
        Assert.Equal("165", cs.multiplierText!.Text);
        cs.ShowCoinMultiplierRV();
        // The button goes as soon as the video is asked for, before its result is known.
        Assert.False(cs.multiplierButton.Owner.ActiveSelf);
        f.Pub.FinishVideo(true);
        f.Frames(1);
        // The award of 55 was paid already, so the video adds 110 and the total matches the 165 on
        // the button.
        Assert.Equal(55 + 110, GCM.coinBalance);
        Assert.Equal(15, cs.lastBurstCount);
        // A second report of the same video must pay nothing more.
        cs.FinishedWatchingRV(true);
        Assert.Equal(55 + 110, GCM.coinBalance);
        Assert.Equal(1, f.Pub.Interstitials);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_pays_nothing_and_leaves()
    {
        using var f = new ScreenFixture(level: 2);
        f.StartPlay();
        ScreenFixture.Gm.earned = 20;
        ScreenFixture.Canvas.CompleteGame();
        f.Frames(30);
        ScreenFixture.Canvas.ShowCoinMultiplierRV();
        f.Pub.FinishVideo(false);
        f.Frames(1);
        // The normal award stays; only the extra 40 is withheld.
        Assert.Equal(20, GCM.coinBalance);
        // The load screen goes up one frame before the reload.
        Assert.True(ScreenFixture.Canvas.loadscreen!.ActiveSelf);
        f.Frames(1);
        Assert.Equal(3, GCM.cl); // the reload builds the next level
    }

    [Theory]
    [InlineData(false, 20, false)] // no video to offer
    [InlineData(true, 0, false)]   // a tutorial won without a coin: nothing to triple
    [InlineData(true, 20, true)]
    public void The_tutorials_complete_screen_offers_next_and_a_multiplier_only_of_some_coins(bool video, int coins, bool offered)
    {
        using var f = new ScreenFixture(level: 0);
        f.Pub.IsRewardedVideoAvailable = video;
        f.StartPlay();
        ScreenFixture.Gm.earned = coins;
        ScreenFixture.Canvas.CompleteGame();
        f.Frames(30 + 60);
        var cs = ScreenFixture.Canvas;
        Assert.False(cs.unlocking!.Owner.ActiveSelf);
        Assert.Equal(offered, cs.multiplierButton!.Owner.ActiveInHierarchy);
        if (offered) Assert.Equal("60", cs.multiplierText!.Text);
        Assert.True(cs.nextButton!.ActiveInHierarchy);
        Assert.Equal(1f, cs.nextButtons!.LocalScale.X, 2);
        if (!video)
        {
            // Calls the handler directly, as the button is hidden: without a video to show, none
            // may be requested.
            cs.ShowCoinMultiplierRV();
            Assert.Null(f.Pub.PendingVideo);
        }
    }
}
