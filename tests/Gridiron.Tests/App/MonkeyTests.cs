/*
 * Checks the random-input player and the watch that notices when a game stops changing. The stuck
 * test steps a field by hand and calls Observe between steps, the button test feeds the finger's
 * input into EngineLoop, and the seed test compares fingers with no game running. The options test
 * only expects certain flag combinations to be refused.
 */
using System.Numerics;
using Gridiron.App;
using Gridiron.App.Monkey;
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Engine;
using Gridiron.Tests.Game;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class MonkeyTests
{
    [Fact]
    public void A_state_unchanged_for_a_minute_is_logged_once_as_stuck_with_what_was_seen()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        GamePhase.ChangePhase(GameAction.InGame);
        var watch = new StuckWatch();
        // Observe answers false for the first StuckFrames calls on an unchanged state; the call
        // after them returns true and records the entry.
        for (var i = 0; i < StuckWatch.StuckFrames; i++)
        {
            Assert.False(watch.Observe());
            f.Step();
        }
        Assert.True(watch.Observe());
        var seen = Assert.Single(watch.Stuck);
        Assert.Contains("play, level 1, ball held", seen);
        Assert.Contains("holder team-mate 0", seen);

        // One look after 100 more unchanged steps must neither report nor record the same
        // standstill again.
        f.Step(100);
        Assert.False(watch.Observe());
        Assert.Single(watch.Stuck);

        // Any change starts the minute again.
        f.Gm.current = null;
        f.Ball.MakeDynamic(Vector3.Zero, true);
        f.Step();
        Assert.False(watch.Observe());
        Assert.Equal(1, watch.LevelsStarted);
        Assert.Equal(new[] { "play" }, watch.ScreensSeen);
    }

    [Theory]
    [InlineData("--monkey")]
    [InlineData("--monkey", "--headless", "--autoplay")]
    [InlineData("--monkey", "--headless", "--levels", "3")]
    public void The_monkey_runs_headless_on_its_own_input(params string[] args) =>
        Assert.Throws<OptionsException>(() => Options.Parse(args));

    [Fact]
    public void A_button_made_after_the_monkey_last_looked_for_buttons_is_pressed_too()
    {
        using var ui = new UiFixture();
        var monkey = new MonkeyFinger(3);
        for (var i = 0; i < 300; i++) EngineLoop.Step(monkey.Next());
        // As a screen built the first time it shows: small, so a tap anywhere rarely finds it.
        var late = ui.Button("late", new Vector2(-400, -800), new Vector2(120, 120));
        // Stops at the first click and gives up after 900 frames.
        for (var i = 0; i < 900 && late.ClickCount == 0; i++) EngineLoop.Step(monkey.Next());
        Assert.True(late.ClickCount > 0);
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_input()
    {
        var a = new MonkeyFinger(5);
        var b = new MonkeyFinger(5);
        var c = new MonkeyFinger(6);
        bool differs = false;
        for (var i = 0; i < 2000; i++)
        {
            var sa = a.Next();
            Assert.Equal(sa, b.Next());
            // The |= does not short-circuit, so c advances on every turn and stays level with a
            // and b; one mismatch is enough.
            differs |= !sa.Equals(c.Next());
        }
        Assert.True(differs);
    }
}
