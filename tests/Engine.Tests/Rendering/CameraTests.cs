/*
 * Tests how a camera maps between world, viewport and screen, which frustum planes it yields and
 * how the main camera is found. MakeCamera supplies a camera with fixed lens values, and the
 * world's Screen size sets the aspect ratio. The mapping is checked from several sides: against
 * hand-worked points, by a round trip through a ray, against the matrices, and by comparing the
 * planes with the viewport over a grid of points.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Plane = Engine.Physics.Plane;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The near and far distances 0.5 and 80 set here are expected again by the plane tests, so
    /// changing them means changing those numbers as well.
    /// </summary>
    private static Camera MakeCamera(World world, bool orthographic, Vector3 position, Vector3 euler)
    {
        var obj = world.CreateObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 8f;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 80f;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Projections_put_known_points_on_the_screen_edges()
    {
        var world = new World();
        world.Screen.Width = 200;
        world.Screen.Height = 100;
        var camera = MakeCamera(world, false, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;

        // The field of view is vertical: at 90 degrees and depth 10 the half height is 10, and the
        // 2:1 screen makes the half width 20. So (20, 10, 10) lands on the corner (200, 100), and
        // z carries the depth through unchanged.
        Near(new Vector3(100f, 50f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        Near(new Vector3(200f, 100f, 10f), camera.WorldToScreenPoint(new Vector3(20f, 10f, 10f)));
        Near(new Vector3(0f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(-20f, 0f, 10f)));

        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // OrthographicSize is half the view's height: 5 up and, at aspect 2, 10 across, whatever
        // the depth.
        Near(new Vector3(1f, 1f, 3f), camera.WorldToViewportPoint(new Vector3(10f, 5f, 3f)));

        // The aspect follows the screen.
        world.Screen.Width = 100;
        // On a square screen the half width falls to 5, so x = 5 is now the right edge.
        Near(new Vector3(1f, 1f, 3f), camera.WorldToViewportPoint(new Vector3(5f, 5f, 3f)));
    }

    public static TheoryData<bool, float, float, float> RoundTripPoints()
    {
        var data = new TheoryData<bool, float, float, float>();
        foreach (var orthographic in new[] { false, true })
        {
            data.Add(orthographic, 0f, 0f, 0f);
            data.Add(orthographic, 7f, 1f, -3f);
            data.Add(orthographic, -12f, 4f, 9f);
            data.Add(orthographic, 30f, -2f, 25f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTripPoints))]
    public void A_world_point_goes_to_the_screen_and_its_ray_comes_back_through_it(bool orthographic, float x, float y, float z)
    {
        var world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var camera = MakeCamera(world, orthographic, new Vector3(3f, 20f, -15f), new Vector3(50f, 20f, 0f));
        var point = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(screen);
        // The ray's direction has length one, so this dot product is the point's distance along
        // the ray. It is measured from the ray's origin, and differs from the screen point's z,
        // which is a depth along the camera's forward axis.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(along > 0f);
        Near(point, ray.GetPoint(along));
        Near(point, camera.ScreenToWorldPoint(screen));

        // The depth is the distance along the camera's forward axis.
        Assert.Equal(Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);

        // The matrices give the same viewport point.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        // Vectors are rows here, so the view matrix stands before the projection. Dividing by w
        // gives -1 to 1 across the view, and halving plus 0.5 turns that into the viewport's 0 to
        // 1.
        var viewport = camera.WorldToViewportPoint(point);
        Assert.Equal(viewport.X, (clip.X / clip.W * 0.5f) + 0.5f, 3);
        Assert.Equal(viewport.Y, (clip.Y / clip.W * 0.5f) + 0.5f, 3);
        var depth01 = clip.Z / clip.W;
        // Depth runs from 0 to 1 after the divide, not from -1 to 1.
        Assert.InRange(depth01, 0f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frustum_planes_hold_a_point_exactly_when_its_viewport_point_is_in_the_unit_square(bool orthographic)
    {
        var world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var camera = MakeCamera(world, orthographic, new Vector3(0f, 12f, -14f), new Vector3(40f, -15f, 0f));
        var planes = new Plane[6];
        camera.CalculateFrustumPlanes(planes);
        // The overload that returns an array must agree with the one that fills the caller's,
        // plane by plane and in the same order.
        Assert.Equal(planes, camera.CalculateFrustumPlanes());

        var tested = 0;
        var inside = 0;
        for (var x = -40f; x <= 40f; x += 3.7f)
        {
            for (var y = -6f; y <= 30f; y += 4.1f)
            {
                for (var z = -30f; z <= 90f; z += 5.3f)
                {
                    var p = new Vector3(x, y, z);
                    var v = camera.WorldToViewportPoint(p);
                    // Within a thousandth of a side edge, rounding could put the two methods on
                    // different sides, so such points are left out.
                    if (MathF.Abs(v.X) < 1e-3f || MathF.Abs(v.X - 1f) < 1e-3f || MathF.Abs(v.Y) < 1e-3f || MathF.Abs(v.Y - 1f) < 1e-3f)
                    {
                        continue;
                    }

                    // The viewport z is a depth in world units and is compared with the clip
                    // distances directly. This also rejects points behind the camera, whatever x
                    // and y they are given.
                    var expected = v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z >= camera.NearClipPlane && v.Z <= camera.FarClipPlane;
                    var byPlanes = true;
                    foreach (var plane in planes)
                    {
                        // The normals point inward, so a point is in view when no plane has it on
                        // the negative side.
                        byPlanes &= plane.GetDistanceToPoint(p) >= 0f;
                    }

                    Assert.True(expected == byPlanes, $"{p}: viewport {v}, planes say {byPlanes}");
                    tested++;
                    inside += expected ? 1 : 0;
                }
            }
        }

        // The table reaches well inside and outside the view.
        Assert.InRange(inside, 50, tested - 50);
    }

    [Fact]
    public void The_side_planes_come_left_right_bottom_top_with_inward_normals()
    {
        var world = new World();
        var camera = MakeCamera(world, false, Vector3.Zero, Vector3.Zero);
        var planes = camera.CalculateFrustumPlanes();

        // Looking along +z: left faces +x, right -x, bottom +y, top -y, near +z, far -z.
        Assert.True(planes[0].Normal.X > 0f && planes[1].Normal.X < 0f);
        Assert.True(planes[2].Normal.Y > 0f && planes[3].Normal.Y < 0f);
        Near(Vector3.UnitZ, planes[4].Normal);
        Near(-Vector3.UnitZ, planes[5].Normal);
        // A plane holds the points where dot(normal, p) + distance is 0. Near faces +z at z = 0.5,
        // so its distance is -0.5; far faces -z at z = 80, so its distance is +80.
        Assert.Equal(0.5f, -planes[4].Distance, 4);
        Assert.Equal(80f, planes[5].Distance, 4);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main()
    {
        var world = new World();
        Assert.Null(Camera.Main(world));
        var other = MakeCamera(world, false, Vector3.Zero, Vector3.Zero);
        var main = MakeCamera(world, false, Vector3.Zero, Vector3.Zero);
        main.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main(world));

        main.Enabled = false;
        // Disabling the component and deactivating its object each hide the camera, and undoing
        // either brings it back. The untagged camera is not used as a substitute.
        Assert.Null(Camera.Main(world));
        main.Enabled = true;
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main(world));
        main.SceneObject.SetActive(true);
        Assert.Same(main, Camera.Main(world));

        var all = new List<Camera>();
        Camera.GetAllCameras(world, all);
        // The list needs no tag and comes in order of creation.
        Assert.Equal([other, main], all);
    }
}
