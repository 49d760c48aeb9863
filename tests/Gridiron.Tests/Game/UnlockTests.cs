/*
 * Checks how completing a level advances the saved unlock progress and what the end screen then
 * shows. The saved value holds finished items in its whole part and the card's fill in its
 * fraction, and the cases here gain a quarter per completed level. Each test seeds level and
 * progress through the fixture, starts play, calls CompleteGame and runs frames before reading the
 * canvas and the save keys.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class UnlockTests
{
    [Fact]
    public void A_full_card_unlocks_the_next_ball_and_celebrates_it()
    {
        // 2.75 means two items and a card at 75%; the quarter gained makes exactly 3, so item 3
        // unlocks.
        using var f = new ScreenFixture(level: 5, unlock: 2.75f);
        f.StartPlay();
        var cs = ScreenFixture.Canvas;
        cs.CompleteGame();
        f.Frames(30);
        // Stored before the animation plays, so leaving early keeps it.
        Assert.Equal(3f, SaveKeys.UnlockedItems.Get());
        Assert.True(cs.unlocking!.Owner.ActiveSelf);
        Assert.Equal(3, cs.unlockingItem);
        // The card pictures the ball as the shop draws it, not a blank disc.
        Assert.Equal(ImageShape.Texture, cs.unlockIcon!.Shape);
        Assert.Equal(ShopIcons.Item(3), cs.unlockIcon.TextureId);
        Assert.Equal("NEW BALL 3", cs.unlockTitle!.Text);
        // The text is sampled every frame because the percentage changes during the animation;
        // only its first and last values are fixed, so the steps between may vary.
        var percents = new List<string> { cs.progPercent!.Text };
        for (var i = 0; i < 40; i++)
        {
            f.Frames(1);
            percents.Add(cs.progPercent.Text);
        }
        Assert.Equal("75%", percents[0]);
        Assert.Equal("100%", percents[^1]);
        Assert.Equal(1f, cs.itemfill!.FillAmount);
        Assert.True(cs.celebrationText!.ActiveSelf);
        Assert.True(cs.unlockGlow!.ActiveSelf);
        // Using the item must both save it as the selected ball and bring up the load screen.
        cs.UseUnlockedItem();
        Assert.Equal(3, SaveKeys.SelectedItem.Get());
        Assert.True(cs.loadscreen!.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 1.25f, true, 1.5f)]
    [InlineData(0, 0f, false, 0f)]      // the tutorial never shows progress
    [InlineData(6, 18f, false, 18f)]    // every item of the ball is unlocked
    public void Progress_shows_from_level_one_while_an_item_is_left(int level, float before, bool shows, float after)
    {
        using var f = new ScreenFixture(level, unlock: before);
        f.StartPlay();
        var cs = ScreenFixture.Canvas;
        cs.CompleteGame();
        f.Frames(30);
        Assert.Equal(shows, cs.withinUnlock);
        Assert.Equal(shows, cs.unlocking!.Owner.ActiveSelf);
        // When no progress is shown the saved value must stay as seeded, so 18 does not grow past
        // the last item.
        Assert.Equal(after, SaveKeys.UnlockedItems.Get());
        if (!shows)
        {
            f.Frames(1);
            Assert.True(cs.nextButton!.ActiveSelf); // straight to the next buttons
            Assert.Equal(0, cs.lastBurstCount);
        }
    }

    [Fact]
    public void The_ball_counts_its_items_from_its_models()
    {
        using var f = new ScreenFixture(level: 1);
        // Ties the count used at run time to the art's constant, so adding a model to one side
        // alone fails here.
        Assert.Equal(BallArt.ItemCount, CanvasScript.BallItemCount());
    }
}
