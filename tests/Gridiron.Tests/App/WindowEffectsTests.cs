/*
 * Steps the engine frame by frame with a TrailRenderer on a moving object, then checks how many
 * points the trail holds and where they lie. NewTrail resets the engine, makes a new scene current
 * and hands back both. A test must set the position before each step, since the step is what
 * samples it, and disposes the scene last. Index 0 is the newest point.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.App;

/// <summary>The trail's sampling, which decides what the ball's streak looks like.</summary>
public sealed class WindowEffectsTests
{
    private static (Scene scene, TrailRenderer trail) NewTrail()
    {
        EngineLoop.Reset(1);
        var scene = new Scene("trail");
        Scene.Current = scene;
        var trail = scene.CreateObject("ball").AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 0.5f;
        return (scene, trail);
    }

    [Fact]
    public void Trail_lays_points_as_the_object_moves_and_drops_them_after_its_time()
    {
        var (scene, trail) = NewTrail();
        // Moves of one unit clear the 0.5 spacing, so every step lays a point, and ten frames pass
        // too quickly for the first to reach 0.25 s.
        for (var f = 0; f < 10; f++) { trail.Transform.Position = new Vector3(0, 0, f); EngineLoop.Step(); }
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPoint(0).position);
        for (var f = 0; f < 20; f++) EngineLoop.Step();   // standing still: the old points expire
        // The one left is the head, which stays with the object.
        Assert.Equal(1, trail.PointCount);
        scene.Dispose();
    }

    [Fact]
    public void Trail_ignores_jitter_below_its_spacing_and_clears_when_switched_off()
    {
        var (scene, trail) = NewTrail();
        for (var f = 0; f < 5; f++) { trail.Transform.Position = new Vector3(0.01f * f, 0, 0); EngineLoop.Step(); }
        Assert.Equal(1, trail.PointCount);
        // The head follows the object to 0.04 although no new point was laid.
        Assert.Equal(new Vector3(0.04f, 0, 0), trail.GetPoint(0).position);
        trail.Enabled = false;
        Assert.Equal(0, trail.PointCount);
        scene.Dispose();
    }

    [Fact]
    public void Trail_keeps_its_newest_points_when_full()
    {
        var (scene, trail) = NewTrail();
        // A long life, so that only the capacity can drop points.
        trail.Time = 100f;
        for (var f = 0; f < TrailRenderer.Capacity + 10; f++) { trail.Transform.Position = new Vector3(f, 0, 0); EngineLoop.Step(); }
        Assert.Equal(TrailRenderer.Capacity, trail.PointCount);
        Assert.Equal(TrailRenderer.Capacity + 9f, trail.GetPoint(0).position.X);
        // Ten points too many were laid, at x 0 to 9, so the oldest one kept is at 10.
        Assert.Equal(10f, trail.GetPoint(TrailRenderer.Capacity - 1).position.X);
        scene.Dispose();
    }
}
