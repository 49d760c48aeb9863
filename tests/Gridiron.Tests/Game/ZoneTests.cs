/*
 * Checks the zone bar, which groups levels in fives, both as first shown for a level and after
 * that level is completed. The first test reads the bar straight after the fixture is built; the
 * second starts play, completes the level and follows the pop-in animation by frames.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class ZoneTests
{
    [Theory]
    [InlineData(0, 0, 0, 1, 0.17f, 0)]
    [InlineData(9, 1, 1, 2, 0.85f, 4)]
    [InlineData(20, 4, 4, 5, 0.17f, 0)]
    [InlineData(44, 8, 8, 0, 0.85f, 4)]
    [InlineData(45, 9, 0, 1, 0.17f, 0)]
    public void The_bar_shows_the_zone_its_icons_and_the_levels_done(int level, int zone, int look, int nextLook, float fill, int done)
    {
        using var f = new ScreenFixture(level);
        var z = GeneralUIScript.Instance!;
        Assert.Equal(zone, z.divLvl);
        Assert.Equal(look, z.currentZone);
        Assert.Equal(UiArt.ZoneColors[look], z.currentIcon!.Color);
        Assert.Equal(UiArt.ZoneColors[nextLook], z.nextIcon!.Color);
        Assert.Equal((zone + 1).ToString(), z.currentNumber!.Text);
        Assert.Equal(fill, z.fillLine!.FillAmount, 4);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < done), z.checks.Select(c => c.Owner.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 0.34f)]
    [InlineData(9, 1f)]
    public void Completing_a_level_pops_in_its_check_mark(int level, float fill)
    {
        using var f = new ScreenFixture(level);
        f.StartPlay();
        var z = GeneralUIScript.Instance!;
        Assert.False(z.zoneParent!.ActiveSelf);
        ScreenFixture.Canvas.CompleteGame();
        f.Frames(30);
        Assert.True(z.zoneParent.ActiveSelf);
        Assert.Equal(fill, z.fillLine!.FillAmount, 4);
        // The check belongs to the level just completed, so level 9 uses index 4.
        var check = z.checks[level % 5];
        f.Frames(30);
        Assert.True(check.Owner.ActiveSelf);
        Assert.Equal(1f, z.zoneParent.Transform.LocalScale.X, 2);
        // The bar reaches full size before its check mark does, hence the extra frames before
        // alpha and scale are read.
        f.Frames(45);
        Assert.Equal(1f, check.Alpha, 2);
        Assert.Equal(1f, check.Transform.LocalScale.X, 2);
        z.PlayZone(); // once per level
        Assert.Equal(1f, z.zoneParent.Transform.LocalScale.X, 2);
    }
}
