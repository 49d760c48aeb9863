using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>A moving trigger's place in the tree has room to move in: what it meets must not lag behind where it is.</summary>
public sealed class MovingTriggerTests
{
    /// <summary>Out along x and back again, so the room ahead of the trigger is left behind on the way back.</summary>
    private static List<float> OutAndBack(float start, float end, float step)
    {
        var path = new List<float>();
        for (float x = start; x < end; x += step) path.Add(x);
        for (float x = end; x > start; x -= step) path.Add(x);
        return path;
    }

    /// <summary>Still boxes well away, so the tree has depth and a stale leaf would be missed.</summary>
    private static void Crowd(PhysicsFixture f)
    {
        for (var i = 0; i < 48; i++)
            f.Add<BoxCollider>("crate" + i, new Vector3(i % 8 * 3 - 10, 0, 6 + i / 8 * 3));
    }

    [Theory]
    [InlineData(0.013f, 0.004f)]  // many frames inside one leaf
    [InlineData(0.17f, 0.3f)]
    [InlineData(0.9f, 0.7f)]      // out of its room almost every frame
    public void A_moving_trigger_meets_a_moving_trigger_exactly_while_they_overlap(float step, float drift)
    {
        using var f = new PhysicsFixture();
        Crowd(f);
        var runner = f.Add<SphereCollider>("runner", new Vector3(-4, 0, 0), s => { s.IsTrigger = true; s.Radius = 0.5f; });
        var log = runner.Owner.AddComponent<EventLog>();
        // The other drifts to and fro across the runner's way: each finds the other through the tree.
        var drifter = f.Add<SphereCollider>("drifter", new Vector3(0, 0.3f, 0), s => { s.IsTrigger = true; s.Radius = 0.5f; });
        f.Run(2);

        var path = OutAndBack(-4.003f, 4f, step);
        for (var i = 0; i < path.Count; i++)
        {
            var at = new Vector3(path[i], 0, 0);
            var other = new Vector3(MathF.Sin(i * drift) * 0.8f, 0.3f, 0);
            runner.Transform.Position = at;
            drifter.Transform.Position = other;
            f.Run(1);
            float gap = Vector3.Distance(at, other) - 1f;
            bool inside = log.Events.Count % 2 == 1;
            // The touching band itself is the exact test's to judge.
            if (MathF.Abs(gap) > 1e-3f) Assert.True(gap < 0 == inside, $"frame {i} at x={path[i]:0.000}: gap {gap}, events {string.Join(",", log.Events)}");
        }
        Assert.Equal(new[] { "enter:drifter", "exit:drifter", "enter:drifter", "exit:drifter" }, log.Events);
    }

    [Fact]
    public void Queries_find_a_moving_trigger_where_it_is_not_where_its_leaf_began()
    {
        using var f = new PhysicsFixture();
        Crowd(f);
        var zone = f.Add<BoxCollider>("zone", Vector3.Zero, b => { b.IsTrigger = true; b.Size = new Vector3(0.4f, 0.4f, 0.4f); });
        f.Run(2);
        var hits = new List<Collider>();
        for (var i = 1; i <= 40; i++)
        {
            var at = new Vector3(0.6f * i, 0, 0);
            zone.Transform.Position = at;
            f.Run(1);
            hits.Clear();
            Assert.Equal(1, Physics.OverlapSphere(at, 0.1f, hits, hitTriggers: true));
            hits.Clear();
            Assert.Equal(0, Physics.OverlapSphere(at - new Vector3(0.6f, 0, 0), 0.1f, hits, hitTriggers: true));
            Assert.True(Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, hitTriggers: true), $"step {i}");
            Assert.Equal(zone, hit.Collider);
        }
    }
}
