/*
 * Loads the real main scene to check what the game manager sets at creation, what an unload
 * clears, how level and coins map to saved keys, and when a delayed action runs. The flags, the
 * level and the current scene are static, so a test sets the ones it relies on before it loads,
 * and the scope field is disposed after it.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CoreGcmTests : IDisposable
{
    private readonly GameScenesScope _scenes = new();

    public void Dispose() => _scenes.Dispose();

    /// <summary>
    /// Its exception must come out of Unload, yet the manager and current scene must still end up
    /// null.
    /// </summary>
    private sealed class BadTeardown : Component
    {
        protected internal override void OnDestroyed() => throw new InvalidOperationException("teardown");
    }

    [Fact]
    public void A_component_that_throws_on_teardown_still_lets_the_statics_go()
    {
        Scenes.LoadNow(GameScenes.Main);
        Scene.Current!.CreateObject("bad").AddComponent<BadTeardown>();
        Assert.Throws<InvalidOperationException>(Scenes.Unload);
        Assert.Null(GCM.inst);
        Assert.Null(Scene.Current);
    }

    [Fact]
    public void Creation_sets_the_flags_and_the_tutorial_follows_the_level()
    {
        // Starting from true means the false values below can come only from the load.
        GCM.Playing = GCM.Over = GCM.BonusStage = true;
        GCM.cl = 0;
        Scenes.LoadNow(GameScenes.Main);
        Assert.False(GCM.Playing || GCM.Over || GCM.BonusStage || GCM.editor);
        Assert.True(GCM.canAttack);
        Assert.True(GCM.inst!.onboard);
        Assert.True(GCM.inst.GetComponent<OnBoardScript>()!.Enabled);
        Assert.Same(GCM.inst.GetComponent<NavMeshSurface>(), GCM.inst.surface);
        Assert.NotNull(GCM.inst.line);

        GCM.cl = 3;
        Scenes.LoadNow(GameScenes.Main);
        Assert.False(GCM.inst!.onboard);
        Assert.False(GCM.inst.GetComponent<OnBoardScript>()!.Enabled);
    }

    /// <summary>
    /// For -3 the setter stores 0; the -99 default would expose a write that missed the key. The
    /// second half bypasses the setter, so the getter must clamp too.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(7, 7)]
    public void The_level_never_reads_or_stores_negative(int written, int read)
    {
        GCM.cl = written;
        Assert.Equal(read, GCM.cl);
        Assert.Equal(read, Prefs.GetInt("cl", -99));
        // A value put in the store some other way still reads as a level.
        Prefs.SetInt("cl", written);
        Assert.Equal(read, GCM.cl);
    }

    [Fact]
    public void Coin_balance_is_the_coin_key()
    {
        Assert.Equal(0, GCM.coinBalance);
        GCM.coinBalance = 42;
        Assert.Equal(42, Prefs.GetInt("coin"));
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    public void Wait_runs_the_action_after_that_many_frames(int frameCount, int expectedFrame)
    {
        Scenes.LoadNow(GameScenes.Main);
        EngineLoop.Step();
        int start = GameTime.Frame, ranAt = -1, runs = 0;
        GCM.inst!.Wait(() => { ranAt = GameTime.Frame - start; runs++; }, frameCount);
        if (frameCount <= 0) Assert.Equal(0, ranAt); // inside the call
        // Fifteen steps outlast the longest wait of ten, so a repeated run would show in the
        // count.
        for (var i = 0; i < 15; i++) EngineLoop.Step();
        Assert.Equal(expectedFrame, ranAt);
        Assert.Equal(1, runs);
    }
}
