/*
 * Checks that the scaler sets an orthographic camera's size from InitialSize and the screen's
 * shape. Make builds a world with both components and steps it once, because the size is applied
 * during a step.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Services;

namespace Engine.Tests.Services;

public class CameraScalerTests
{
    private static (World World, Camera Camera, CameraScaler Scaler) Make(int width, int height, float initialSize = 10f)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var obj = world.CreateObject("camera");
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        // Differs from the default InitialSize of 10, so a result of 10 can only come from the
        // scaler.
        camera.OrthographicSize = 7f;
        var scaler = obj.AddComponent<CameraScaler>();
        scaler.InitialSize = initialSize;
        world.Step(0.02f);
        return (world, camera, scaler);
    }

    /// <summary>
    /// The reference shape is 1080 by 1920, a ratio of 0.5625. Narrower screens scale the size up
    /// by 0.5625 over their own ratio: 540 by 1920 has half the ratio, so 10 becomes 20. Wider
    /// screens such as 1280 by 720 keep 10.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 10f)]
    [InlineData(1280, 720, 10f)]
    [InlineData(900, 1950, 10f * (1080f / 1920f) / (900f / 1950f))]
    [InlineData(540, 1920, 20f)]
    public void The_size_keeps_the_designed_width_in_view_on_narrower_screens(int width, int height, float expected)
    {
        var (_, camera, _) = Make(width, height);
        Assert.Equal(expected, camera.OrthographicSize, 0.001f);
    }

    [Fact]
    public void The_size_follows_the_initial_size_the_game_drives_until_switched_off()
    {
        var (world, camera, scaler) = Make(1080, 1920);
        scaler.InitialSize = 12f;
        world.Step(0.02f);
        Assert.Equal(12f, camera.OrthographicSize);

        scaler.Enabled = false;
        camera.OrthographicSize = 4f;
        scaler.InitialSize = 30f;
        world.Step(0.02f);
        Assert.Equal(4f, camera.OrthographicSize);
    }

    [Fact]
    public void Without_an_initial_size_it_starts_from_the_cameras_own()
    {
        var (_, camera, scaler) = Make(1080, 1920, initialSize: 0f);
        // Zero means not set: the scaler takes over the camera's 7 and stores it as its own
        // InitialSize.
        Assert.Equal(7f, scaler.InitialSize);
        Assert.Equal(7f, camera.OrthographicSize);
    }
}
