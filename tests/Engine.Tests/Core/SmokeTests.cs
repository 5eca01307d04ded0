/*
 * Steps a world without objects and expects one counted frame.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void An_empty_world_steps()
    {
        var world = new World();
        world.Step(0.02f);
        Assert.Equal(1, world.Time.FrameCount);
    }
}
