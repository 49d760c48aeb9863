/*
 * Drives NavMeshAgent over small hand-built surfaces and checks routing, steering, holding at
 * edges, carrying by hand, and the reuse of route and surface storage after a scene is torn down.
 * Field and Barred each reset the engine loop, make a current scene, lay corridors with Walk and
 * only then build the surface, because the build works from the corridors already there. Tests
 * then place an agent and advance it with EngineLoop.Step, one sixtieth of a second at a time.
 * Each test disposes its scene at the end, and the reuse tests depend on that disposal happening
 * before the next scene is built.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class NavAgentTests
{
    // Two strips 30 apart, the far one 2 higher, and optionally a bridge between them.
    private static (Scene scene, NavMeshSurface surface) Field(bool bridge)
    {
        EngineLoop.Reset(1);
        var scene = new Scene("nav");
        Scene.Current = scene;
        Walk(scene, new[] { new Vector3(0, 0, 0), new Vector3(0, 0.5f, 25), new Vector3(0, 0, 50) }, 5);
        Walk(scene, new[] { new Vector3(0, 2, 80), new Vector3(0, 2, 130) }, 5);
        // The bridge overlaps the near strip by 0.5 and the far one by 0.25 along z, so the
        // corridors share ground where the surface has to link them.
        if (bridge) Walk(scene, new[] { new Vector3(0, 0, 49.5f), new Vector3(0, 2, 80.25f) }, 2);
        var surface = scene.CreateObject("surface").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        return (scene, surface);
    }

    private static void Walk(Scene scene, Vector3[] line, float halfWidth) =>
        scene.CreateObject("walk").AddComponent<NavWalkable>().SetCorridor(line, halfWidth);

    /// <summary>
    /// At these values the agent needs 0.3 seconds, or 18 frames, to reach full speed, which is why
    /// tests that want it moving run 30 frames first.
    /// </summary>
    private static NavMeshAgent Agent(Scene scene, Vector3 at)
    {
        var agent = scene.CreateObject("agent", at).AddComponent<NavMeshAgent>();
        agent.Speed = 6;
        agent.Acceleration = 20;
        return agent;
    }

    [Fact]
    public void Agent_crosses_a_bridge_and_stops_on_the_far_track()
    {
        var (scene, surface) = Field(bridge: true);
        var agent = Agent(scene, new Vector3(2, 0, 5));
        var goal = new Vector3(-3, 2, 120);
        Assert.True(agent.SetDestination(goal));
        float maxOff = 0;
        // The limit is 40 seconds of frames; the way of roughly 115 units takes about 20 at speed
        // 6, so an agent that gets stuck ends the loop and fails on its position below.
        for (var i = 0; i < 60 * 40 && agent.RemainingDistance > 0.06f; i++)
        {
            EngineLoop.Step();
            var p = agent.Transform.Position;
            Assert.True(surface.SampleHeight(p, out float y));
            maxOff = MathF.Max(maxOff, MathF.Abs(p.Y - y));
        }
        Assert.Equal(goal, agent.Transform.Position, new Near(0.1f));
        Assert.True(maxOff < 0.01f);
        // Half a second more shows that the agent has come to rest at the goal and does not drift
        // or circle round it.
        for (var i = 0; i < 30; i++) EngineLoop.Step();
        Assert.Equal(goal, agent.Transform.Position, new Near(0.1f));
        Assert.True(agent.Velocity.Length() < 0.01f);
        scene.Dispose();
    }

    [Fact]
    public void A_new_scenes_agent_takes_a_torn_down_agents_route_room_emptied_and_the_old_agent_keeps_none()
    {
        var goal = new Vector3(-3, 2, 120);
        var (scene, _) = Field(bridge: true);
        var old = Agent(scene, new Vector3(2, 0, 5));
        Assert.True(old.SetDestination(goal));
        // Kept by reference: the same object must turn up as the next agent's route. The check
        // that its first portal is not zero gives the later emptiness check something to detect.
        var room = old.Route;
        Assert.NotEqual(Vector3.Zero, room.Portals[0]);
        scene.Dispose();
        Assert.False(old.HasPath);
        Assert.Equal(0f, old.RemainingDistance);
        Assert.Empty(old.Route.Portals);

        var (next, _) = Field(bridge: true);
        var fresh = Agent(next, new Vector3(2, 0, 5));
        Assert.Same(room, fresh.Route);
        Assert.All(room.Portals, p => Assert.Equal(Vector3.Zero, p));
        Assert.All(room.Areas, a => Assert.Equal(0, a));
        Assert.True(fresh.SetDestination(goal));
        // A copy, because the live list is the one the old agent's call might overwrite.
        var route = room.Portals.ToArray();
        // Asked again, the old agent routes nowhere and leaves the new one's route alone.
        Assert.False(old.SetDestination(new Vector3(0, 0, 10)));
        Assert.Equal(route, fresh.Route.Portals);
        next.Dispose();
    }

    [Fact]
    public void A_new_scenes_surface_builds_into_the_torn_down_ones_room_and_keeps_none_of_its_pieces()
    {
        var (scene, old) = Field(bridge: true);
        // Copied before the teardown, which empties the surface's own list. The three areas are
        // the two strips and the bridge.
        var areas = old.Areas.ToList();
        Assert.Equal(3, areas.Count);
        scene.Dispose();
        Assert.Empty(old.Areas);

        var (next, surface) = Field(bridge: false);
        Assert.Equal(2, surface.Areas.Count);
        // Both areas must be among the three of the old surface, which shows that they were taken
        // over and not newly made.
        Assert.All(surface.Areas, a => Assert.Contains(a, areas));
        // The old level's bridge leaves no link behind.
        Assert.False(Agent(next, new Vector3(0, 0, 5)).SetDestination(new Vector3(0, 2, 120)));
        next.Dispose();
    }

    [Fact]
    public void Without_a_bridge_the_far_track_is_out_of_reach()
    {
        var (scene, _) = Field(bridge: false);
        var agent = Agent(scene, new Vector3(0, 0, 5));
        Assert.False(agent.SetDestination(new Vector3(0, 2, 120)));
        Assert.False(agent.HasPath);
        scene.Dispose();
    }

    [Fact]
    public void Agent_pushed_off_the_side_is_held_on_the_track()
    {
        var (scene, surface) = Field(bridge: false);
        var agent = Agent(scene, new Vector3(0, 0, 10));
        EngineLoop.Step();
        agent.Velocity = new Vector3(30, 0, 0);
        // Left alone, 30 a second for 120 frames would carry it 60 sideways, far past the strip's
        // half width of 5. The 2 along z adds at most 4, so the strip's ends do not come into it.
        for (var i = 0; i < 120; i++)
        {
            // Something keeps shoving it sideways: the edge holds.
            agent.Velocity = new Vector3(30, 0, 2);
            EngineLoop.Step();
            Assert.True(surface.SampleHeight(agent.Transform.Position, out _));
            Assert.True(agent.Transform.Position.X <= 5f);
        }
        scene.Dispose();
    }

    [Fact]
    public void Agent_turns_towards_its_motion_no_faster_than_its_angular_speed()
    {
        var (scene, _) = Field(bridge: false);
        var agent = Agent(scene, new Vector3(0, 0, 10));
        agent.AngularSpeed = 120;
        agent.SetDestination(new Vector3(4, 0, 10));
        EngineLoop.Step();
        // One frame at 120 degrees a second turns 120 / 60 = 2 degrees, much less than the turn
        // towards a goal straight along x.
        float yaw = agent.Transform.EulerAngles.Y;
        Assert.Equal(2f, yaw, 0.05f);
        scene.Dispose();
    }

    [Fact]
    public void Stopped_agent_stands_and_a_rebuild_keeps_its_errand()
    {
        var (scene, surface) = Field(bridge: true);
        var agent = Agent(scene, new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 2, 100));
        for (var i = 0; i < 30; i++) EngineLoop.Step();
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        for (var i = 0; i < 10; i++) EngineLoop.Step();
        // Exact equality: a stopped agent may not coast on, even though it was at full speed the
        // frame before.
        Assert.Equal(held, agent.Transform.Position);
        agent.IsStopped = false;
        // Rebuilt in the middle of the way, with no new SetDestination call: the agent must still
        // have a path and still gain on z.
        surface.BuildNavMesh();
        EngineLoop.Step();
        Assert.True(agent.HasPath);
        Assert.True(agent.Transform.Position.Z > held.Z);
        scene.Dispose();
    }

    // A strip along z with a raised bar on it: ramps up from z 10 to 16 and down from 40 to 46,
    // 3 above the strip between, resting on it at both ends.
    private static (Scene scene, NavMeshSurface surface) Barred()
    {
        // The engine is reset before the scene exists, and both corridors are laid before the
        // build. The ramps climb 3 over 6 units of z, so height on the first one is (z - 10) / 2.
        EngineLoop.Reset(1);
        var scene = new Scene("nav");
        Scene.Current = scene;
        Walk(scene, new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 60) }, 8);
        Walk(scene, new[] { new Vector3(0, 0, 10), new Vector3(0, 3, 16), new Vector3(0, 3, 40), new Vector3(0, 0, 46) }, 2);
        var surface = scene.CreateObject("surface").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        return (scene, surface);
    }

    // Moves the agent's object by hand each frame, as a runner's carrier does.
    private static Vector3 Carry(NavMeshAgent agent, Vector3 step, int frames)
    {
        // One step of the engine follows each move, so the agent sees a series of small shifts and
        // not one long jump.
        for (var i = 0; i < frames; i++)
        {
            agent.Transform.Position += step;
            EngineLoop.Step();
        }
        return agent.Transform.Position;
    }

    [Fact]
    public void A_carried_agent_climbs_onto_a_bar_it_runs_up_to_and_passes_under_one_it_comes_at_from_the_side()
    {
        var (scene, _) = Barred();
        var agent = Agent(scene, new Vector3(0, 0, 5));
        agent.IsStopped = true;
        EngineLoop.Step();
        // 40 moves of 0.25 lead from z 5 to 15, where the ramp stands at (15 - 10) / 2 = 2.5. The
        // next 40 end at z 25, on the level top at 3.
        var p = Carry(agent, new Vector3(0, 0, 0.25f), 40);
        Assert.Equal(15f, p.Z, 0.01f);
        Assert.Equal(2.5f, p.Y, 0.01f);
        p = Carry(agent, new Vector3(0, 0, 0.25f), 40);
        Assert.Equal(3f, p.Y, 0.01f);

        var beside = Agent(scene, new Vector3(5, 0, 25));
        EngineLoop.Step();
        // 20 moves of 0.25 bring it from x 5 to 0, right below the bar at z 25, where it must stay
        // on the strip and not jump up 3.
        p = Carry(beside, new Vector3(-0.25f, 0, 0), 20);
        Assert.Equal(0f, p.X, 0.01f);
        Assert.Equal(0f, p.Y, 0.01f);
        scene.Dispose();
    }

    [Fact]
    public void A_carried_agent_is_held_on_the_bar_and_slides_along_it_to_its_end()
    {
        var (scene, _) = Barred();
        var agent = Agent(scene, new Vector3(0, 3, 25));
        EngineLoop.Step();
        // The moves add up to 10 sideways, yet the bar is only 2 wide to each side: x stays at the
        // edge while the small share along z goes on.
        var p = Carry(agent, new Vector3(0.25f, 0, 0.05f), 40);
        Assert.InRange(p.X, 1.5f, 2f);
        Assert.Equal(3f, p.Y, 0.01f);
        // Off its end the bar has come down to the strip: on and off without a drop.
        p = Carry(agent, new Vector3(0.25f, 0, 0.5f), 60);
        // Counting both carries, z can reach 25 + 2 + 30 = 57. An x above 4 shows that the bar's
        // edge at 2 no longer holds the agent once it is back on the strip.
        Assert.True(p.Z > 50 && p.X > 4, $"{p}");
        Assert.Equal(0f, p.Y, 0.01f);

        // Set down elsewhere rather than carried: it stands where it was put.
        agent.Transform.Position = new Vector3(6, 0, 25);
        EngineLoop.Step();
        Assert.Equal(new Vector3(6, 0, 25), agent.Transform.Position);
        scene.Dispose();
    }

    [Fact]
    public void An_agent_bound_for_the_bar_goes_up_by_its_nearer_end()
    {
        var (scene, surface) = Barred();
        var agent = Agent(scene, new Vector3(0, 0, 50));
        var goal = new Vector3(0, 3, 30);
        Assert.True(agent.SetDestination(goal));
        float lowestZ = float.MaxValue;
        for (var i = 0; i < 60 * 10 && agent.RemainingDistance > 0.06f; i++)
        {
            EngineLoop.Step();
            lowestZ = MathF.Min(lowestZ, agent.Transform.Position.Z);
        }
        Assert.Equal(goal, agent.Transform.Position, new Near(0.1f));
        // The near ramp begins at z 46 and the goal is at 30, so a direct way stays above 29;
        // going up by the far end would take it down to about z 10.
        Assert.True(lowestZ > 29, $"went round by z {lowestZ}");
        scene.Dispose();
    }

    [Fact]
    public void Steering_a_frame_allocates_nothing()
    {
        var (scene, _) = Field(bridge: true);
        var agent = Agent(scene, new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 2, 120));
        EngineLoop.Step();
        // OnFrame is called directly so that only the agent is measured. These first frames get
        // one-time costs out of the way before the counter is read, and the counter covers this
        // thread alone.
        for (var i = 0; i < 20; i++) agent.OnFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            agent.OnFrame();
            // Asks for a route six times during the run, at frames 0, 50 and so on to 250, so
            // finding a route falls under the same limit as steering.
            if (i % 50 == 0) agent.SetDestination(new Vector3(0, 2, 120));
        }
        // Even 8 bytes a frame would show as 2400 here; a first call compiled on this thread as the
        // agent reaches the bridge can add a few hundred bytes that are not the agent's.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used < 1024, $"{used} bytes allocated over 300 frames of steering");
        scene.Dispose();
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        private readonly float _eps;
        public Near(float eps) => _eps = eps;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
        /// <summary>
        /// Being near is not transitive, so no finer hash could agree with Equals; one constant
        /// keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
