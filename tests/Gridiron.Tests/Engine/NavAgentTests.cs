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
        if (bridge) Walk(scene, new[] { new Vector3(0, 0, 49.5f), new Vector3(0, 2, 80.25f) }, 2);
        var surface = scene.CreateObject("surface").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        return (scene, surface);
    }

    private static void Walk(Scene scene, Vector3[] line, float halfWidth) =>
        scene.CreateObject("walk").AddComponent<NavWalkable>().SetCorridor(line, halfWidth);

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
        for (var i = 0; i < 60 * 40 && agent.RemainingDistance > 0.06f; i++)
        {
            EngineLoop.Step();
            var p = agent.Transform.Position;
            Assert.True(surface.SampleHeight(p, out float y));
            maxOff = MathF.Max(maxOff, MathF.Abs(p.Y - y));
        }
        Assert.Equal(goal, agent.Transform.Position, new Near(0.1f));
        Assert.True(maxOff < 0.01f);
        for (var i = 0; i < 30; i++) EngineLoop.Step();
        Assert.Equal(goal, agent.Transform.Position, new Near(0.1f));
        Assert.True(agent.Velocity.Length() < 0.01f);
        scene.Dispose();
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
        Assert.Equal(held, agent.Transform.Position);
        agent.IsStopped = false;
        surface.BuildNavMesh();
        EngineLoop.Step();
        Assert.True(agent.HasPath);
        Assert.True(agent.Transform.Position.Z > held.Z);
        scene.Dispose();
    }

    [Fact]
    public void Steering_a_frame_allocates_nothing()
    {
        var (scene, _) = Field(bridge: true);
        var agent = Agent(scene, new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 2, 120));
        EngineLoop.Step();
        for (var i = 0; i < 20; i++) agent.OnFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            agent.OnFrame();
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
        public int GetHashCode(Vector3 v) => 0;
    }
}
