/*
 * Checks that a system added while a step is running its frame starts still gets its own in that
 * step: Late counts 2 after two steps, where joining a frame later would give 1.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class ServiceAddedDuringStepTests
{
    private sealed class Adder(World world) : WorldSystem
    {
        protected internal override void FrameStart() => world.GetOrAddSystem(static _ => new Late());
    }

    private sealed class Late : WorldSystem
    {
        public int Frames;

        protected internal override void FrameStart() => Frames++;
    }

    [Fact]
    public void A_service_added_from_another_service_s_frame_start_joins_the_same_frame()
    {
        var world = new World();
        world.AddSystem(new Adder(world));
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(2, world.GetSystem<Late>()!.Frames);
    }
}
