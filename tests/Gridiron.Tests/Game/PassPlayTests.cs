/*
 * Lets the scripted player finish level one for three seeds, then requires that the last team-mate
 * held the ball, that the ball ended on a bonus target and that something was earned.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using Xunit.Abstractions;

namespace Gridiron.Tests.Game;

[Trait("Category", "Play")]
public sealed class PassPlayTests(ITestOutputHelper log)
{
    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_player_aiming_at_the_next_team_mate_passes_level_one_down_to_a_bonus_target(int seed)
    {
        using var f = PassField.Generated(seed, 1);
        int mates = f.Gm.players.Count;
        int lastHolder = 0;
        bool done = f.Autoplay(() =>
        {
            // The condition runs before every step, so it doubles as a sampler; current can be
            // null, and those frames are skipped.
            if (f.Gm.current is { } h) lastHolder = Math.Max(lastHolder, h.myIndex);
            return GCM.Over;
        });
        log.WriteLine($"mates {mates}, furthest holder {lastHolder}, passes {f.Gm.passCount}, earned {f.Gm.earned}, frame {f.Frame}, bonus {GCM.BonusStage}");
        Assert.True(done);
        Assert.True(GCM.BonusStage, "lost before the bonus stage");
        Assert.Equal(mates - 1, lastHolder);
        Assert.NotNull(f.Ball.Transform.Parent?.Owner.GetComponentInParent<TargetScript>());
        Assert.True(f.Gm.earned > 0);
    }
}
