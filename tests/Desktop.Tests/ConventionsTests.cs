/*
 * Compares positions computed by the engine with the same positions put through the matrices that
 * Conventions hands to MonoGame. Camera views are checked by projecting sample points, model
 * matrices by a child under a turned and unevenly scaled parent, and pointer and screen
 * coordinates by flipping y. The expected camera and transform values come from the engine itself,
 * so these tests hold the two sides to agreement rather than to fixed numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Xna = Microsoft.Xna.Framework;

namespace CrowdBattle.Desktop.Tests;

/// <summary>The engine-to-MonoGame conversion: the picture must be the engine camera's, faces the right way round.</summary>
public sealed class ConventionsTests
{
    public static TheoryData<bool, float, float, float> Cameras => new()
    {
        // orthographic, pitch, yaw, roll
        { false, 20f, 0f, 0f },
        { false, 55f, 140f, 0f },
        { false, -10f, 270f, 15f },
        { true, 90f, 0f, 0f },
        { true, 35f, 45f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_world_point_lands_where_the_engine_camera_puts_it(bool orthographic, float pitch, float yaw, float roll)
    {
        var camera = MakeCamera(orthographic, pitch, yaw, roll);
        // MonoGame multiplies row vectors from the left, so the view has to come before the
        // projection.
        var viewProjection = Conventions.View(camera.WorldToCameraMatrix) * Conventions.Projection(camera.ProjectionMatrix);
        var checkedPoints = 0;
        foreach (var p in SamplePoints(camera))
        {
            var expected = camera.WorldToViewportPoint(p);
            var clip = Xna.Vector4.Transform(new Xna.Vector4(Conventions.ToXna(p), 1f), viewProjection);
            // Dividing by W applies the perspective; in an orthographic view W stays 1 and the
            // division changes nothing.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Clip space runs from -1 to 1 and the viewport from 0 to 1, so a point at -1 maps to
            // 0 and one at 0 maps to 0.5.
            Assert.Equal(expected.X, (ndc.X + 1f) / 2f, 3);
            Assert.Equal(expected.Y, (ndc.Y + 1f) / 2f, 3);
            // In front of the camera, within its planes: depth inside MonoGame's 0..1.
            Assert.InRange(ndc.Z, 0f, 1f);
            checkedPoints++;
        }

        // The samples come from a lazy iterator, and an empty one would let the loop pass without
        // checking a point. Three depths by three columns by three rows give 27.
        Assert.True(checkedPoints > 10);
    }

    [Fact]
    public void A_model_matrix_places_local_points_as_the_transform_does()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.SetPositionAndRotation(new Vector3(3f, -1f, 7f), Rotations.Euler(10f, 65f, -20f));
        parent.Transform.LocalScale = new Vector3(2f, 0.5f, 1.5f);
        var child = world.CreateObject("Child", parent.Transform);
        child.Transform.SetLocalPositionAndRotation(new Vector3(0.5f, 2f, -1f), Rotations.Euler(-30f, 0f, 45f));
        var model = Conventions.Model(Conventions.EngineModel(child.Transform));
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-0.3f, 0.8f, 2f) })
        {
            var expected = Conventions.ToXna(child.Transform.TransformPoint(local));
            var actual = Vector3.Transform(local, model);
            Assert.Equal(expected.X, actual.X, 4);
            Assert.Equal(expected.Y, actual.Y, 4);
            Assert.Equal(expected.Z, actual.Z, 4);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 500f)]
    [InlineData(1279f, 719f, 1279f, 1f)]
    public void Screen_and_mouse_positions_flip_y(float x, float y, float mouseX, float mouseY)
    {
        // With this height, y = 0 maps to 720 and y = 719 to 1, while a mouse at y = 500 maps to
        // 220.
        const int height = 720;
        Assert.Equal(new Xna.Vector2(x, height - y), Conventions.ToXnaScreen(new Vector2(x, y), height));
        Assert.Equal(new Vector2(mouseX, height - mouseY), Conventions.FromMouse((int)mouseX, (int)mouseY, height));
    }

    private static Camera MakeCamera(bool orthographic, float pitch, float yaw, float roll)
    {
        var world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var o = world.CreateObject("Camera");
        var rotation = Rotations.Euler(pitch, yaw, roll);
        // Backing off 8 units along its own view direction keeps the point (1, 6, -4) in the
        // middle of the picture for every rotation.
        o.Transform.SetPositionAndRotation(new Vector3(1f, 6f, -4f) - (Rotations.Rotate(rotation, Rotations.Forward) * 8f), rotation);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        return camera;
    }

    /// <summary>Points spread over the view: through viewport points at several depths.</summary>
    private static IEnumerable<Vector3> SamplePoints(Camera camera)
    {
        // All depths lie between the near plane at 0.5 and the far plane at 100, which the check
        // of the 0 to 1 depth range relies on.
        foreach (var depth in new[] { 1f, 7.5f, 40f })
        {
            foreach (var vx in new[] { 0.05f, 0.5f, 0.9f })
            {
                foreach (var vy in new[] { 0.1f, 0.5f, 0.95f })
                {
                    yield return camera.ViewportToWorldPoint(new Vector3(vx, vy, depth));
                }
            }
        }
    }
}
