/*
 * Checks Engine.Physics.Plane and Ray against values worked out by hand. The alias picks that
 * Plane over the one in System.Numerics.
 */
using System.Numerics;
using Engine.Physics;
using Plane = Engine.Physics.Plane;

namespace Engine.Tests.Physics;

public class PlaneTests
{
    [Theory]
    // The plane y = 2, normal up.
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 3f)]
    [InlineData(0f, 5f, 0f, 1f, -1f, 0f, true, 4.2426f)]
    [InlineData(0f, -5f, 0f, 0f, 1f, 0f, true, 7f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -3f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0f, 0f, false, 0f)]
    public void A_ray_crosses_a_plane_ahead_of_its_origin_only(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float enter)
    {
        // The diagonal ray drops 3 units over a length of 3 * sqrt(2) = 4.2426, because Ray scales
        // its direction to length one. A miss still sets the distance: -3 for a plane behind the
        // origin, 0 for a parallel or zero direction.
        var plane = new Plane(Vector3.UnitY, new Vector3(0f, 2f, 0f));
        Assert.Equal(hits, plane.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var distance));
        Assert.Equal(enter, distance, 3);
    }

    [Fact]
    public void Distance_and_side_are_signed_by_the_normal()
    {
        // Normal and distance are both divided by the normal's length 2, so 3 becomes 1.5; at z =
        // 2 the signed distance is -2 + 1.5 = -0.5.
        var plane = new Plane(new Vector3(0f, 0f, -2f), 3f);
        Assert.Equal(-Vector3.UnitZ, plane.Normal);
        Assert.Equal(1.5f, plane.Distance);
        Assert.Equal(1.5f, plane.GetDistanceToPoint(Vector3.Zero));
        Assert.Equal(-0.5f, plane.GetDistanceToPoint(new Vector3(4f, 4f, 2f)));
        Assert.True(plane.GetSide(Vector3.Zero));
        Assert.False(plane.GetSide(new Vector3(0f, 0f, 2f)));

        var ray = new Ray(Vector3.One, new Vector3(0f, 3f, 4f));
        Assert.Equal(new Vector3(0f, 0.6f, 0.8f), ray.Direction);
        Assert.Equal(new Vector3(1f, 4f, 5f), ray.GetPoint(5f));
    }
}
