/*
 * Builds a demonstration scene in two steps and leaves it running. BuildStage makes the camera and
 * the 3D objects and returns the checker texture, which BuildOverlay needs for its badge, so the
 * stage comes first. Shape and Element are the shared helpers that create one placed object with
 * its renderer or UI element. After the build, motion comes from the engine's own components, one
 * tween that slides the panel in, and the two small behaviours, Spin and Pulse.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using Color = Engine.Core.Color;

namespace CrowdBattle.Desktop;

/// <summary>A scene that shows each engine feature at once: lit shapes, a textured quad, a line, particles, a posed figure and the overlay.</summary>
internal static class ShowcaseScene
{
    public static void Build(World world)
    {
        var checker = BuildStage(world);
        BuildOverlay(world, checker);
    }

    private static Texture2D BuildStage(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // From 4.5 up and pitched 20 degrees down, the view's centre meets the ground about 12.4
        // ahead (4.5 / tan 20°), near z = 2.4, just behind the row of shapes at z = 2.
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 4.5f, -10f), Rotations.Euler(20f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.53f, 0.68f, 0.85f);

        Shape(world, "Ground", MeshKind.Plane, new Vector3(0f, 0f, 4f), new Vector3(2f, 1f, 2f), new Color(0.35f, 0.58f, 0.3f));

        var kinds = new[] { MeshKind.Box, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder, MeshKind.Ring };
        // Paired with the kinds by index, so a kind added above needs a colour here, or the loop
        // runs past the end of this array.
        var colours = new[]
        {
            new Color(0.9f, 0.3f, 0.25f),
            new Color(0.95f, 0.6f, 0.2f),
            new Color(0.3f, 0.55f, 0.95f),
            new Color(0.7f, 0.4f, 0.9f),
            new Color(1f, 0.9f, 0.3f),
        };
        for (var i = 0; i < kinds.Length; i++)
        {
            var y = kinds[i] is MeshKind.Capsule or MeshKind.Cylinder ? 1f : kinds[i] == MeshKind.Ring ? 0.05f : 0.6f;
            var scale = kinds[i] == MeshKind.Ring ? new Vector3(1.6f) : Vector3.One;
            // The row runs along x in steps of 2.5, from -5 for the box to 5 for the ring; the
            // cylinder, at index 3, stands at 2.5, which is why the glass below sits at 2.3.
            var shape = Shape(world, kinds[i].ToString(), kinds[i], new Vector3(-5f + (i * 2.5f), y, 2f), scale, colours[i]);
            if (kinds[i] == MeshKind.Box)
            {
                shape.SceneObject.AddComponent<Spin>();
            }
        }

        // See-through glass in front of the cylinder, blended after everything opaque.
        var glass = Shape(world, "Glass", MeshKind.Box, new Vector3(2.3f, 0.7f, 0.6f), new Vector3(1.4f), new Color(0.6f, 0.9f, 1f, 0.45f));
        // Shape hands out a standard material, so both the shader and the flag are switched here.
        // The material belongs to this shape alone, so the others stay opaque.
        glass.SharedMaterial!.Shader = world.Shaders.Find(Shader.Transparent)!;
        glass.SharedMaterial.Transparent = true;

        // A quad facing the camera, showing a texture made on the CPU.
        var checker = new Texture2D(64, 64, name: "Checker");
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // Squares are 8 pixels wide, giving 8 by 8 of them. Pixel (0, 0) sums to 0 and is
                // red, (8, 0) sums to 1 and is near white, and (8, 8) sums to 2 and is red again.
                var odd = ((x / 8) + (y / 8)) % 2 == 1;
                checker.SetPixel(x, y, odd ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.85f, 0.2f, 0.35f));
            }
        }

        // Applied once, after all the pixels are set, not once per pixel.
        checker.Apply();
        var quad = Shape(world, "Textured Quad", MeshKind.Quad, new Vector3(5.5f, 1.6f, 3f), new Vector3(2.4f), Color.White);
        // The quad's material colour is white, so it does not tint the checker.
        quad.SharedMaterial!.MainTexture = checker;

        // A line in the air, from warm to hot.
        var lineObject = world.CreateObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.PositionCount = 5;
        for (var i = 0; i < 5; i++)
        {
            // The five points span x from -6 to 6, and the sine bends the height around 2.8: about
            // 3.4 at the second point and 2.2 at the fourth.
            line.SetPosition(i, new Vector3(-6f + (i * 3f), 2.8f + (0.6f * MathF.Sin(i * 1.5f)), 5f));
        }

        line.StartWidth = 0.08f;
        line.EndWidth = 0.2f;
        line.StartColor = new Color(1f, 0.95f, 0.3f);
        line.EndColor = new Color(1f, 0.25f, 0.1f);

        // A fountain of sparks and a burst every second.
        var sparks = world.CreateObject("Sparks");
        // A pitch of -90 degrees turns the object's forward axis straight up.
        sparks.Transform.SetPositionAndRotation(new Vector3(-2.5f, 0.1f, 5.5f), Rotations.Euler(-90f, 0f, 0f));
        var system = sparks.AddComponent<ParticleSystem>();
        system.Looping = true;
        system.Duration = 1f;
        system.StartLifetime = 1.4f;
        system.StartSpeed = 4f;
        system.StartSize = 0.25f;
        system.EndSizeMultiplier = 0.3f;
        system.GravityModifier = 0.5f;
        // At 25 a second, each living 1.4 seconds, the steady stream alone keeps about 35 sparks
        // alive. Lifetime exceeds the one-second loop, so sparks of one burst are still there when
        // the next comes.
        system.RateOverTime = 25f;
        system.StartColor = new Color(1f, 0.75f, 0.25f);
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.AddBurst(new ParticleBurst(0f, 10, 20));
        sparks.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(world.Shaders.Find(Shader.Particles)!, "Sparks");

        // A figure that runs on the spot and shoots, posed by its animator.
        var figure = Figure.Build(world, "Figure", new Vector3(1.5f, 0f, 5.5f), Figure.Material(world, "Skin", new Color(0.2f, 0.75f, 0.7f)), Figure.Material(world, "Gun", new Color(0.15f, 0.15f, 0.17f)));
        // Turned 235 degrees from +z, the figure faces left and partly back towards the camera,
        // which stands at negative z.
        figure.Root.Transform.Rotation = Rotations.Euler(0f, 235f, 0f);
        figure.Root.Transform.LocalScale = new Vector3(1.4f);
        var animator = Figure.Animate(figure, FigurePose.CreateController());
        // Both parameters are set once and nothing else in this class changes them, so the figure
        // keeps its running and shooting pose.
        animator.SetFloat(FigurePose.BlendParameter, 1f);
        animator.SetBool(FigurePose.ShootingParameter, true);
        Figure.Smoke(world, figure, new Material(world.Shaders.Find(Shader.Particles)!, "Smoke"));
        return checker;
    }

    /// <summary>
    /// Each call makes a new material, so a caller may change the shader or texture through
    /// SharedMaterial without altering another shape.
    /// </summary>
    private static MeshRenderer Shape(World world, string name, MeshKind kind, Vector3 position, Vector3 scale, Color colour)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.SharedMaterial = new Material(world.Shaders.Find(Shader.Standard)!, name) { Color = colour };
        return r;
    }

    private static void BuildOverlay(World world, Texture2D checker)
    {
        // The size is read once, so the positions below fit the screen as it is when the scene is
        // built. At 1280 × 720 the title is centred on (640, 680).
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var title = Element<Text>(world, "Title", canvas.Transform, new Vector2(w / 2f, h - 40f), new Vector2(w, 60f));
        title.Value = "Crowd Battle: engine showcase";
        title.FontSize = 40f;
        title.Color = Color.White;

        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.Transform.Position = new Vector3(150f, 120f, 0f);
        var group = panel.AddComponent<CanvasGroup>();
        // Pulse does not look for the group itself; it has to be handed over here, or its Update
        // does nothing.
        panel.AddComponent<Pulse>().Group = group;
        var back = Element<Image>(world, "Back", panel.Transform, new Vector2(150f, 120f), new Vector2(260f, 190f));
        back.Color = new Color(0.1f, 0.12f, 0.2f, 0.8f);
        var caption = Element<Text>(world, "Caption", panel.Transform, new Vector2(150f, 190f), new Vector2(240f, 30f));
        caption.Value = "Fading panel";
        caption.FontSize = 22f;
        var bar = Element<Image>(world, "Fill", panel.Transform, new Vector2(150f, 140f), new Vector2(220f, 22f));
        bar.Color = new Color(1f, 0.55f, 0.1f);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.65f;
        var pie = Element<Image>(world, "Pie", panel.Transform, new Vector2(80f, 75f), new Vector2(60f, 60f));
        pie.Color = new Color(0.3f, 0.9f, 0.5f);
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.7f;
        var slider = Element<Slider>(world, "Slider", panel.Transform, new Vector2(190f, 75f), new Vector2(130f, 26f));
        slider.Color = new Color(0.25f, 0.25f, 0.3f);
        slider.Value = 0.4f;

        // The panel slides in from the left when the scene starts.
        var shown = panel.Transform.Position;
        // Moved only after the children are placed, because their positions are absolute and the
        // panel carries them along. Moved earlier, they would end 320 pixels too far right. The
        // panel starts at x = 150 - 320 = -170, and its 260-wide back then ends at -40, wholly off
        // the left edge.
        panel.Transform.Position = shown - new Vector3(320f, 0f, 0f);
        TweenEngine.Of(world).Move(panel.Transform, shown, 0.6f).SetEase(Ease.OutQuad);

        // A picture from part of a texture: the sprite's rectangle is 24 × 24 pixels of the checker, tinted.
        var badge = Element<Image>(world, "Badge", canvas.Transform, new Vector2(w - 70f, h - 110f), new Vector2(80f, 80f));
        // Starting 4 pixels in, the rectangle runs from 4 to 28 and so cuts through the outer
        // squares: half a square, two whole ones and another half each way.
        badge.Sprite = new Sprite(checker, new TextureRect(4f, 4f, 24f, 24f), "Checker corner");
        badge.Color = new Color(1f, 1f, 0.85f);
    }

    /// <summary>
    /// The position is set after parenting and is absolute, not an offset from the parent: the
    /// panel's back is given the same (150, 120) as the panel itself.
    /// </summary>
    private static T Element<T>(World world, string name, Transform parent, Vector2 position, Vector2 size)
        where T : UIElement, new()
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = new Vector3(position, 0f);
        var e = o.AddComponent<T>();
        e.Size = size;
        return e;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaled by the frame's duration, so the speed is 40 degrees a second at any frame rate, a
        /// full turn in 9 seconds.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 40f * World.Time.DeltaTime, 0f));
    }

    /// <summary>Fades its panel in and out.</summary>
    private sealed class Pulse : Behaviour
    {
        public CanvasGroup? Group;

        protected override void Update()
        {
            if (Group is not null)
            {
                // Alpha swings between 0.3 and 1, so the panel never vanishes. The factor 2 makes
                // one cycle last π seconds, about 3.1.
                Group.Alpha = 0.65f + (0.35f * MathF.Sin(World.Time.TimeSinceStart * 2f));
            }
        }
    }
}
