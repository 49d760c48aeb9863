/*
 * Checks the switches that steer the game's flow: the phase change, the numbers behind GameAction,
 * and the cohort flags. The phase test builds a bare canvas with four screens, changes phase and
 * reads back the visible screens and the static flags. The cohort test swaps the platform's static
 * publisher, which the flags consult, and must put a neutral one back.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Engine;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CorePhaseTests
{
    [Theory]
    [InlineData(GameAction.Menu, "Menu", false)]
    [InlineData(GameAction.InGame, "InGame", true)]
    [InlineData(GameAction.Complete, "Complete", false)]
    [InlineData(GameAction.Fail, "Fail", false)]
    [InlineData(GameAction.Revive, "", false)]
    [InlineData(GameAction.Settings, "", false)]
    public void ChangePhase_shows_only_its_screen_and_drives_Playing(GameAction action, string shown, bool playing)
    {
        using var t = new EmptyScene();
        var canvas = t.Scene.CreateObject("canvas").AddComponent<CanvasScript>();
        canvas.Menu = t.Scene.CreateObject("Menu", canvas.Transform);
        canvas.InGame = t.Scene.CreateObject("InGame", canvas.Transform);
        canvas.Complete = t.Scene.CreateObject("Complete", canvas.Transform);
        canvas.Fail = t.Scene.CreateObject("Fail", canvas.Transform);
        // Starting from the opposite value means a phase change that never writes Playing fails.
        GCM.Playing = !playing;

        GamePhase.ChangePhase(action);

        var active = new[] { canvas.Menu, canvas.InGame, canvas.Complete, canvas.Fail }
            .Where(o => o.ActiveSelf).Select(o => o.Name);
        // Revive and Settings have no screen among these four, so all of them must be hidden.
        Assert.Equal(shown == "" ? Array.Empty<string>() : new[] { shown }, active);
        Assert.Equal(playing, GCM.Playing);
        Assert.Equal(action == GameAction.Menu, GamePhase.Menu);
        Assert.Equal(action == GameAction.InGame, GamePhase.InGame);
    }

    [Fact]
    public void Phase_values_are_fixed()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 },
            new[] { GameAction.Menu, GameAction.InGame, GameAction.Complete, GameAction.Fail, GameAction.Revive, GameAction.Settings }.Select(a => (int)a));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(GameAction)));
    }

    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData("StackedEnemy", false, true, false)]
    [InlineData("stackedenemy", false, false, false)]
    [InlineData("StackedEnemy ", false, false, false)]
    [InlineData("Control", true, false, false)]
    [InlineData("NoOffScreenChase", false, false, true)]
    public void Cohort_flags_match_the_cohort_name_exactly(string? cohort, bool control, bool stacked, bool noChase)
    {
        // The match is exact: other letter case or a trailing space leaves every flag here false,
        // as does a null cohort.
        var publisher = new NullPublisher { Cohort = cohort };
        Platform.Publisher = publisher;
        try
        {
            Assert.Equal(control, AB.Control);
            Assert.Equal(stacked, AB.StackedEnemy);
            Assert.Equal(noChase, AB.NoOffScreenChase);
            // Asked again on every read.
            publisher.Cohort = "StackedEnemy";
            // The cohort changes on the same publisher, so a flag cached at its first read would
            // fail.
            Assert.True(AB.StackedEnemy);
        }
        finally { Platform.Publisher = new NullPublisher(); }
    }

    [Fact]
    public void The_fixed_flags_are_all_false()
    {
        // Reflection picks up public properties, so a flag added to AB breaks the count until it
        // is dealt with here.
        var fixedFlags = typeof(AB).GetProperties()
            .Where(p => p.Name is not ("Control" or "StackedEnemy" or "NoOffScreenChase"))
            .ToList();
        Assert.Equal(15, fixedFlags.Count);
        Assert.All(fixedFlags, p => Assert.False((bool)p.GetValue(null)!, p.Name));
    }
}
