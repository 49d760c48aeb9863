using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>What a slot or a per-scene state holds lasts as long as its scene is current, and no longer.</summary>
public sealed class SceneOwnedTests : IDisposable
{
    private readonly Scene _a = new("a"), _b = new("b");
    private readonly SceneSlot<string> _slot = new();
    private readonly SceneState<List<int>> _state = new();

    public SceneOwnedTests() => EngineLoop.Reset(1);

    public void Dispose()
    {
        Scene.Current = null;
        _a.Dispose();
        _b.Dispose();
    }

    [Fact]
    public void A_value_reads_only_while_its_scene_is_current_even_if_that_scene_comes_back()
    {
        Scene.Current = _a;
        _slot.Value = "a";
        _state.Value.Add(1);
        Assert.Equal("a", _slot.Value);
        Assert.Equal(new[] { 1 }, _state.Value);

        Scene.Current = _b;
        Assert.Null(_slot.Value);
        Assert.Empty(_state.Value);
        _slot.Value = "b";
        _state.Value.Add(2);

        Scene.Current = _a;
        Assert.Null(_slot.Value);
        Assert.Empty(_state.Value);
    }

    [Fact]
    public void A_teardown_lets_go_of_its_own_values_and_only_those()
    {
        Scene.Current = _a;
        _slot.Value = "a";
        Scene.Current = _b;
        _slot.Value = "b";
        _state.Value.Add(2);

        // An older scene going later leaves the current one's values alone.
        _a.Dispose();
        Assert.Equal("b", _slot.Value);
        Assert.Equal(new[] { 2 }, _state.Value);

        _b.Dispose();
        Assert.Null(_slot.Value);
        Assert.Empty(_state.Value);
    }
}
