/*
 * Runs the same pile of bodies in a new Jitter world and in one that was used and then emptied by
 * JitterWorlds.Reset, and expects identical text traces. Pile builds the scene, and Run steps it
 * and writes positions, activity and broad-phase state into the trace. Both worlds must have the
 * same settings and add bodies in the same order, or the traces would differ for reasons unrelated
 * to the reset.
 */
using Gridiron.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>A world emptied for the next scene plays that scene exactly as a new world would.</summary>
public sealed class PhysicsWorldReuseTests
{
    private static World Configured(World w)
    {
        w.SubstepCount = 4;
        w.SolverIterations = (6, 2);
        w.SolveMode = SolveMode.Deterministic;
        return w;
    }

    // Balls and boxes piling on a floor: contacts made and broken, islands merging and falling asleep.
    private static List<RigidBody> Pile(World w, int count)
    {
        var bodies = new List<RigidBody>();
        var floor = w.CreateRigidBody();
        floor.AddShape(new BoxShape(20, 1, 20));
        floor.MotionType = MotionType.Static;
        bodies.Add(floor);
        for (var i = 0; i < count; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(i % 2 == 0 ? new SphereShape(0.4f) : new BoxShape(0.7f));
            b.Position = new JVector(i % 3 * 0.5f, 1.5f + i * 0.9f, i % 4 * 0.3f);
            bodies.Add(b);
        }
        var a = bodies[1];
        // Index 0 is the floor, so this joins the first ball and the first box. Bodies are stacked
        // 0.9 apart, which puts the anchor halfway between them in height.
        w.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(a, bodies[2]).Initialize(a.Position + new JVector(0, 0.45f, 0));
        return bodies;
    }

    private static string Run(World w, int steps)
    {
        var bodies = Pile(w, 12);
        var trace = new System.Text.StringBuilder();
        for (var s = 0; s < steps; s++)
        {
            // Steps on one thread, so the order of work cannot vary between the two runs.
            w.Step(1f / 60f, false);
            // Samples after every 30th step, giving 10 samples in 300 steps.
            if (s % 30 != 29) continue;
            foreach (var b in bodies)
                trace.Append($"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R},{b.Orientation.W:R},{b.IsActive};");
            trace.Append($"|{w.DynamicTree.HashSetInfo}\n");
        }
        // Tree node numbers are compared as well, so the reset must also restore the order in
        // which nodes are handed out.
        foreach (var b in bodies)
            foreach (var shape in b.Shapes) trace.Append(((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr).Append(' ');
        return trace.ToString();
    }

    [Fact]
    public void An_emptied_world_steps_a_new_scene_as_a_new_world_does()
    {
        using var fresh = Configured(new World());
        var expected = Run(fresh, 300);

        using var used = Configured(new World());
        // Leaves the world full of contacts, islands and a joint, so the reset has real state to
        // clear.
        Run(used, 200);
        Assert.True(JitterWorlds.Reset(used));
        Configured(used);

        Assert.Equal(expected, Run(used, 300));
        // Pile makes 12 bodies and a floor, 13 in all; the world holds one more that Pile did not
        // create. Leftovers from the first run would raise the count.
        Assert.Equal(13 + 1, used.RigidBodies.Count);
    }
}
