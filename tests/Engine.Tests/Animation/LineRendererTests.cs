/*
 * Checks how a line renderer stores its points as the count changes, and how it turns them into
 * world positions.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public class LineRendererTests
{
    [Fact]
    public void Points_are_set_by_index_within_the_count_and_growing_keeps_them()
    {
        var world = new World();
        var line = world.CreateObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1f, 0f, 0f));
        line.SetPosition(1, new Vector3(2f, 0f, 0f));

        // Growing keeps the points already set and fills the new place with zero, while valid
        // indices still end at the count minus one.
        line.PositionCount = 3;

        Assert.Equal(new Vector3(2f, 0f, 0f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));

        // Shrinking drops the second point for good: after growing again it reads zero, not the
        // earlier (2, 0, 0).
        line.PositionCount = 1;
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    [Fact]
    public void Local_points_follow_the_object_and_width_and_colour_set_both_ends()
    {
        var world = new World();
        var line = world.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 0f, 1f)]);
        line.Transform.Position = new Vector3(5f, 0f, 0f);

        Assert.Equal(new Vector3(0f, 0f, 1f), line.WorldPosition(0));
        // The stored point is unchanged and only its reading differs: (0, 0, 1) plus the object's
        // (5, 0, 0) gives (5, 0, 1).
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(5f, 0f, 1f), line.WorldPosition(0));

        line.Width = 0.3f;
        line.Color = Color.Red;
        Assert.Equal(0.3f, line.EndWidth);
        Assert.Equal(Color.Red, line.EndColor);
    }
}
