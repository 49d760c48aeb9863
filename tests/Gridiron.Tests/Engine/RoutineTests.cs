using System.Collections;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class RoutineTests
{
    private sealed class Probe : Component
    {
        public readonly List<int> Steps = new();
        public IEnumerator Count()
        {
            while (true) { Steps.Add(GameTime.Frame); yield return null; }
        }
    }

    private static Probe NewProbe(out Scene scene)
    {
        EngineLoop.Reset(1);
        scene = new Scene("test");
        Scene.Current = scene;
        return scene.CreateObject("probe").AddComponent<Probe>();
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_once_per_frame()
    {
        var p = NewProbe(out var scene);
        EngineLoop.Step();
        p.StartRoutine(p.Count());
        Assert.Equal(new[] { 1 }, p.Steps);
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.Equal(new[] { 1, 2, 3 }, p.Steps);
        scene.Dispose();
    }

    [Fact]
    public void Routine_stops_with_its_object()
    {
        var p = NewProbe(out var scene);
        p.StartRoutine(p.Count());
        EngineLoop.Step();
        p.Owner.SetActive(false);
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.Equal(new[] { 0, 1 }, p.Steps);
        Assert.Equal(0, scene.Routines.Count);
        scene.Dispose();
    }

    [Fact]
    public void A_stale_handle_never_stops_a_later_routine()
    {
        var p = NewProbe(out var scene);
        var first = p.StartRoutine(p.Count());
        p.StopRoutine(first);
        var second = p.StartRoutine(p.Count());
        p.StopRoutine(first);
        Assert.True(scene.Routines.IsRunning(second));
        scene.Dispose();
    }
}
