/*
 * Drives one agent over the arena mesh and checks its motion frame by frame. The constructor bakes
 * the mesh, places the walker south of the wall, adds the agent and runs one frame. Each test then
 * sets a destination and steps the world, often until HasPath turns false, which marks the
 * arrival. Those loops are capped, so an agent that never arrives fails an assertion instead of
 * hanging the run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private const float FrameTime = 0.02f;

    private readonly World _world = new();
    private readonly NavMeshAgent _agent;

    public NavMeshAgentTests()
    {
        NavigationWorld.For(_world).Bake(Arena.Region());
        var obj = _world.CreateObject("walker");
        obj.Transform.Position = new Vector3(-10f, 0f, -40f);
        _agent = obj.AddComponent<NavMeshAgent>();
        _agent.Speed = 10f;
        _agent.Acceleration = 40f;
        _agent.AngularSpeed = 720f;
        _world.Step(FrameTime);
    }

    private Vector3 Position => _agent.Transform.Position;

    [Fact]
    public void An_agent_walks_around_the_wall_to_its_destination()
    {
        var destination = new Vector3(10f, 0f, 40f);
        Assert.True(_agent.SetDestination(destination));
        Assert.Equal(NavMeshPathStatus.Complete, _agent.PathStatus);
        // Read before the first step, while it still covers the whole way; the expected travel
        // time below is worked out from it.
        var length = _agent.RemainingDistance;

        var previous = Position;
        var frames = 0;
        while (_agent.HasPath && frames++ < 2000)
        {
            _world.Step(FrameTime);
            Assert.False(Arena.InObstacle(Position), $"frame {frames} stands in an obstacle");

            // At speed 10 a frame of 0.02 seconds allows 0.2 units; the small addition covers
            // rounding.
            Assert.True(Vector3.Distance(previous, Position) <= (_agent.Speed * FrameTime) + 1e-4f);
            previous = Position;
        }

        Assert.Equal(destination, Position);
        // Velocity describes the motion of the last frame, so one more frame without motion is
        // needed before it reads zero.
        _world.Step(FrameTime);
        Assert.Equal(Vector3.Zero, _agent.Velocity);

        // Top speed most of the way, a short run-up and braking at the end.
        var expected = (length / _agent.Speed) + (_agent.Speed / _agent.Acceleration);
        Assert.InRange(frames * FrameTime, expected - 0.1f, expected + 0.1f);
    }

    [Fact]
    public void The_velocity_is_the_last_frame_motion_and_the_object_turns_towards_it()
    {
        _agent.SetDestination(new Vector3(-10f, 0f, -100f));
        // Thirty frames are 0.6 seconds, well past the 0.25 of run-up and enough to turn 180
        // degrees at 720 per second, yet far from the braking at the end.
        for (var i = 0; i < 30; i++)
        {
            _world.Step(FrameTime);
        }

        var before = Position;
        _world.Step(FrameTime);

        Assert.Equal((Position - before) / FrameTime, _agent.Velocity);
        Assert.Equal(10f, _agent.Velocity.Length(), 1e-3f);
        Assert.Equal(-10f, Vector3.Normalize(_agent.Velocity).Z * 10f, 1e-3f);
        Assert.Equal(180f, Rotations.Yaw(_agent.Transform.Rotation), 1e-2f);
    }

    [Fact]
    public void The_stop_flag_makes_the_agent_stand_and_releasing_it_goes_on()
    {
        var destination = new Vector3(-10f, 0f, -100f);
        _agent.SetDestination(destination);
        for (var i = 0; i < 20; i++)
        {
            _world.Step(FrameTime);
        }

        Assert.NotEqual(Vector3.Zero, _agent.Velocity);
        _agent.IsStopped = true;
        _world.Step(FrameTime);
        var stoodAt = Position;
        for (var i = 0; i < 10; i++)
        {
            _world.Step(FrameTime);
            Assert.Equal(Vector3.Zero, _agent.Velocity);
            Assert.Equal(stoodAt, Position);
        }

        // Stopping keeps the path, so clearing the flag is enough to go on without setting the
        // destination again.
        Assert.True(_agent.HasPath);
        _agent.IsStopped = false;
        for (var i = 0; i < 500 && _agent.HasPath; i++)
        {
            _world.Step(FrameTime);
        }

        Assert.Equal(destination, Position);
    }

    [Fact]
    public void An_agent_moved_by_other_code_carries_on_from_there()
    {
        var destination = new Vector3(100f, 0f, -40f);
        _agent.SetDestination(destination);
        for (var i = 0; i < 20; i++)
        {
            _world.Step(FrameTime);
        }

        // Pushed behind the wall: the way on now goes around it.
        _agent.Transform.Position = new Vector3(0f, 0f, 20f);
        _world.Step(FrameTime);
        // The agent must go on from its new place within one frame's reach, not jump back to where
        // it was walking.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 20f), Position) <= (_agent.Speed * FrameTime) + 1e-4f);

        for (var i = 0; i < 2000 && _agent.HasPath; i++)
        {
            _world.Step(FrameTime);
            Assert.False(Arena.InObstacle(Position));
        }

        Assert.Equal(destination, Position);
    }

    [Fact]
    public void An_agent_put_off_the_mesh_steps_back_onto_it()
    {
        _agent.Transform.Position = new Vector3(0f, 0f, -2f);
        _agent.SetDestination(new Vector3(0f, 0f, -30f));

        _world.Step(FrameTime);

        // The start at Z -2 lies inside the wall, 3 units from its edge at -5. One frame brings
        // the agent out, though walking would cover only 0.2.
        Assert.True(Position.Z <= -5f);
        for (var i = 0; i < 500 && _agent.HasPath; i++)
        {
            _world.Step(FrameTime);
        }

        Assert.Equal(new Vector3(0f, 0f, -30f), Position);
    }

    [Fact]
    public void The_agent_stops_short_by_its_stopping_distance()
    {
        _agent.StoppingDistance = 2f;
        _agent.SetDestination(new Vector3(-10f, 0f, -60f));
        for (var i = 0; i < 500 && _agent.HasPath; i++)
        {
            _world.Step(FrameTime);
        }

        // The destination at -60 is approached from -40, so stopping 2 units short ends at -58.
        Assert.Equal(-58f, Position.Z, 1e-3f);
    }

    [Fact]
    public void The_mesh_goes_with_the_scene()
    {
        var nav = NavigationWorld.For(_world);
        _world.Scenes.Register("empty", static _ => { });
        _world.Scenes.Load("empty");

        // Loading another scene drops the baked mesh, and sampling then finds nothing even with a
        // reach of 100.
        Assert.Null(nav.Mesh);
        Assert.False(nav.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
    }
}
