/*
 * Fills an empty world with a fixed, repeatable load for timing the renderer: camera, ground, a
 * grid of animated figures with smoke, then a screen-wide overlay. Build does the 3D part and
 * hands over to BuildOverlay for the canvas, while BenchRig supplies the moving camera rig, the
 * spinners and the edge pointers. The overlay is laid out from world.Screen as it stands during
 * the call, so the screen size has to be set before the scene is built.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using Color = Engine.Core.Color;

namespace CrowdBattle.Desktop;

/// <summary>
/// The drawing benchmark: 300 running, shooting figures with particles under a full-screen textured overlay, seen
/// through the game's camera rig, with spinners and off-screen pointers.
/// </summary>
internal static class BenchScene
{
    /// <summary>
    /// DesktopGame prints this count in its report, while the label in BuildOverlay spells the
    /// number out and has to be changed with it.
    /// </summary>
    public const int FigureCount = 300;

    public static void Build(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 16f, -20f), Rotations.Euler(40f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = new Color(0.5f, 0.65f, 0.8f);
        // Follow copies the camera object's pose to its pivot and looks up its Camera, so both
        // must be set before this call.
        BenchRig.Follow(world, cameraObject);

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshKind.Plane;
        groundRenderer.SharedMaterial = Figure.Material(world, "Ground", new Color(0.4f, 0.6f, 0.35f));

        Material[] skins =
        [
            Figure.Material(world, "Red", new Color(0.9f, 0.3f, 0.25f)),
            Figure.Material(world, "Blue", new Color(0.25f, 0.45f, 0.95f)),
            Figure.Material(world, "Yellow", new Color(0.95f, 0.8f, 0.2f)),
        ];
        var gun = Figure.Material(world, "Gun", new Color(0.15f, 0.15f, 0.17f));
        var smoke = new Material(world.Shaders.Find(Shader.Particles)!, "Smoke");
        BenchRig.Spinners(world, gun, skins[1]);
        var controller = FigurePose.CreateController();
        const int columns = 20;
        for (var i = 0; i < FigureCount; i++)
        {
            // Columns are centred on x = 0: column 0 gives (0 - 9.5) * 1.4 = -13.3 and column 19
            // gives 13.3. The integer division below yields rows 0 to 14, so z runs from -6 to
            // 13.6.
            var x = ((i % columns) - ((columns - 1) / 2f)) * 1.4f;
            var z = ((i / columns) * 1.4f) - 6f;
            var figure = Figure.Build(world, "Figure", new Vector3(x, 0f, z), skins[i % skins.Length], gun);
            var animator = Figure.Animate(figure, controller);
            // Spreads the value over 0 to 1 by index, the same on each run: figures 0, 1, 2 and 3
            // get about 0, 0.37, 0.74 and 0.11.
            animator.SetFloat(FigurePose.RandomParameter, (i * 0.37f) % 1f);
            animator.SetFloat(FigurePose.BlendParameter, 1f);
            animator.SetBool(FigurePose.ShootingParameter, true);
            var system = Figure.Smoke(world, figure, smoke);
            system.RandomSeed = i + 1;
        }

        BuildOverlay(world);
    }

    /// <summary>A vignette over the whole screen, from a texture made on the CPU, and a label.</summary>
    private static void BuildOverlay(World world)
    {
        const int w = 320, h = 180;
        var vignette = new Texture2D(w, h, name: "Vignette");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Offsets are scaled to -1 at the left and bottom edges, so the fade is an ellipse
                // fitted to the picture. Within 0.55 of the centre alpha is 0; at pixel (0, 90) it
                // is 0.45 * 0.9 = 0.405, and at corner (0, 0) about 0.78.
                var dx = (x - (w / 2f)) / (w / 2f);
                var dy = (y - (h / 2f)) / (h / 2f);
                var d = Math.Clamp(MathF.Sqrt((dx * dx) + (dy * dy)) - 0.55f, 0f, 1f);
                vignette.SetPixel(x, y, new Color(0.05f, 0.05f, 0.12f, d * 0.9f));
            }
        }

        vignette.Apply();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var overlay = world.CreateObject("Overlay", canvas.Transform);
        overlay.Transform.Position = new Vector3(world.Screen.Width / 2f, world.Screen.Height / 2f, 0f);
        var image = overlay.AddComponent<Image>();
        image.Size = new Vector2(world.Screen.Width, world.Screen.Height);
        image.Sprite = new Sprite(vignette, "Vignette");
        var label = world.CreateObject("Label", canvas.Transform);
        label.Transform.Position = new Vector3(world.Screen.Width / 2f, world.Screen.Height - 30f, 0f);
        var text = label.AddComponent<Text>();
        text.Size = new Vector2(world.Screen.Width, 50f);
        text.Value = "300 figures";
        text.FontSize = 32f;
        BenchRig.Pointers(world, canvas.Transform);
    }
}
