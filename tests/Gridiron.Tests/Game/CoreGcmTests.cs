using System.Reflection;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CoreGcmTests : IDisposable
{
    public CoreGcmTests()
    {
        EngineLoop.ExceptionHandler = null;
        EngineLoop.Reset(1);
        Prefs.Store = new MemoryPrefsStore();
        Platform.Publisher = new NullPublisher();
        GameScenes.Register();
    }

    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Store = new MemoryPrefsStore();
        Platform.Publisher = new NullPublisher();
    }

    private static IEnumerable<FieldInfo> InstanceFields() =>
        typeof(GCM).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(f => f.Name is "inst" or "Instance" && !f.FieldType.IsValueType);

    [Fact]
    public void A_scene_reload_leaves_no_stale_static()
    {
        Scenes.LoadNow(GameScenes.Main);
        EngineLoop.Step();
        Assert.NotNull(GCM.inst);
        GCM.Playing = GCM.Over = GCM.BonusStage = GCM.editor = true;
        var set = InstanceFields().Where(f => f.GetValue(null) != null).Select(f => f.DeclaringType!.Name).ToList();
        Assert.Contains(nameof(GCM), set);

        Scenes.Unload();
        var stale = InstanceFields().Where(f => f.GetValue(null) != null).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.Empty(stale);
        Assert.False(GCM.Playing || GCM.Over || GCM.BonusStage || GCM.editor || GCM.canAttack);

        // A reload made at the end of a frame builds a fresh manager.
        Scenes.LoadNow(GameScenes.Main);
        var first = GCM.inst;
        Scenes.Load(GameScenes.Main);
        EngineLoop.Step();
        Assert.NotNull(GCM.inst);
        Assert.NotSame(first, GCM.inst);
    }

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
        for (var i = 0; i < 15; i++) EngineLoop.Step();
        Assert.Equal(expectedFrame, ranAt);
        Assert.Equal(1, runs);
    }
}
