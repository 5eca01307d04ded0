/*
 * Builds the screen-space controls under one canvas, the counter that each player or enemy crowd
 * carries, and the white pictures they are drawn with. BuildInterface makes the canvas and stores
 * it in the shared ArenaObjects before anything is parented to it, then adds the joystick, the
 * counters' parent and the pointers. AddPlayerAids also hangs its controls on that canvas, so it
 * has to run after BuildInterface. MakeCounter works apart from the canvas, on whatever object the
 * caller's child function returns. The pictures are drawn pixel by pixel on first use and kept in
 * ArenaAssets, so later loads in the same world reuse them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

// The screen overlay: joystick, crowd counters, off-screen pointers, the player's name and the designer aids.
public static partial class ArenaScene
{
    /// <summary>
    /// Needs the arena's Controller, CameraRig and Templates to be set already: the counters'
    /// parent goes to the first, and BuildPointers reads the other two.
    /// </summary>
    private static void BuildInterface(ArenaObjects arena)
    {
        var world = arena.World;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        arena.Canvas = canvas;
        arena.Joystick = BuildJoystick(arena);
        arena.Controller.counters = world.CreateObject("Counters", canvas.Transform).Transform;
        BuildPointers(arena);
    }

    private static Joystick BuildJoystick(ArenaObjects arena)
    {
        var world = arena.World;
        // A clear touch area over the whole screen, under every other control.
        var area = world.CreateObject("Joystick", arena.Canvas.Transform);
        var touch = area.AddComponent<Image>();
        // The size is read once, here, so the touch area keeps the screen size of the moment of
        // building. With the pivot at zero it extends right and up from its origin.
        touch.Size = new Vector2(world.Screen.Width, world.Screen.Height);
        touch.Pivot = Vector2.Zero;
        touch.Color = Color.Clear;
        var stick = area.AddComponent<Joystick>();
        var stickBase = world.CreateObject("Base", area.Transform);
        var baseImage = stickBase.AddComponent<Image>();
        baseImage.Size = new Vector2(180f, 180f);
        baseImage.Sprite = Disc(arena.World);
        baseImage.Color = new Color(1f, 1f, 1f, 0.25f);
        // Neither the base nor the knob takes touches, so a press on them still reaches the
        // full-screen area that carries the Joystick.
        baseImage.RaycastTarget = false;
        var knob = world.CreateObject("Knob", stickBase.Transform);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Size = new Vector2(80f, 80f);
        knobImage.Sprite = Disc(arena.World);
        knobImage.Color = new Color(1f, 1f, 1f, 0.6f);
        knobImage.RaycastTarget = false;
        stick.MoveJoystick = stickBase.Transform;
        stick.ImageJoystick = knob.Transform;
        // Half the base picture's side of 180; change the two together.
        stick.MaxLenght = 90f;
        stick.coefY = 1f;
        return stick;
    }

    private static void BuildPointers(ArenaObjects arena)
    {
        var world = arena.World;
        var manager = world.CreateObject("Pointers", arena.Canvas.Transform).AddComponent<PointerManager>();
        manager._camera = arena.CameraRig.mainCamera;
        // A template under Templates rather than an object on the canvas, so it is not itself part
        // of the scene. The children below it are made with CreateTemplate for the same reason.
        var template = world.CreateTemplate("Pointer", arena.Templates);
        var icon = template.AddComponent<PointerIcon>();
        var image = template.AddComponent<Image>();
        // A pin pointing up with its tip on the pivot, so the tip sits on the screen edge and the body inside.
        image.Size = new Vector2(56f, 72f);
        image.Pivot = new Vector2(0.5f, 1f);
        image.Sprite = Pin(arena.World);
        image.RaycastTarget = false;
        icon._image = image;
        // The weight sits on a dark patch in the pin's head, since it shares the pin's colour.
        var label = world.CreateTemplate("Weight", template);
        // The pin is 72 high with its pivot at the tip, and its head has a radius of 28 (half of
        // 56) resting on the bottom edge. The head's centre is therefore 72 - 28 = 44 below the
        // pivot. A pin of another size needs a new offset.
        label.Transform.LocalPosition = new Vector3(0f, -44f, 0f);
        var back = label.AddComponent<Image>();
        back.Size = new Vector2(46f, 26f);
        back.Sprite = Pill(arena.World);
        back.Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        back.RaycastTarget = false;
        var text = label.AddComponent<TextLabel>();
        text.Size = new Vector2(46f, 26f);
        text.FontSize = 17f;
        text.Color = Color.White;
        icon.weightTxt = text;
        // The weight appears with the pointer's first pop-in.
        label.SetActive(false);
        manager._pointerTemplate = icon;
        arena.Pointers = manager;
    }

    /// <summary>The crowd's counter, in local units that the crowd's scale of 40 turns into pixels: a coloured back with the weight on it, and the speed-pad indicator and bar.</summary>
    private static UnitsCounter MakeCounter(World world, Func<string, SceneObject> child)
    {
        // The child function decides where the counter hangs and whether it is a template or a
        // scene object; ChildOf below then follows the same kind.
        var obj = child("Counter");
        var counter = obj.AddComponent<UnitsCounter>();
        var back = obj.AddComponent<Image>();
        // At the scale of 40 this is 88 by 36 pixels, the size the pill picture is drawn at, so
        // its round ends keep their shape.
        back.Size = new Vector2(2.2f, 0.9f);
        back.Sprite = Pill(world);
        back.Color = new Color(0.2f, 0.5f, 1f, 0.9f);
        back.RaycastTarget = false;
        counter.back = back;
        var text = ChildOf(world, obj, "Weight").AddComponent<TextLabel>();
        text.Size = new Vector2(2.2f, 0.9f);
        // About 25 pixels at the scale of 40 (0.62 × 40 = 24.8).
        text.FontSize = 0.62f;
        text.Color = Color.White;
        counter.weightTxt = text;
        var indicator = ChildOf(world, obj, "Speed pad");
        // 28 pixels down at the scale of 40, past the back's half height of 18.
        indicator.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        var bar = indicator.AddComponent<Image>();
        bar.Size = new Vector2(2f, 0.22f);
        bar.Type = ImageType.Filled;
        bar.Color = new Color(1f, 0.85f, 0.2f);
        bar.RaycastTarget = false;
        counter.buffIndicator = indicator;
        counter.buffBar = bar;
        // Hidden from the start, after the counter has its references to the indicator and bar, so
        // a crowd shows the bar only once something switches it on.
        indicator.SetActive(false);
        return counter;
    }

    private static void AddPlayerAids(ArenaObjects arena, GameCrowd player)
    {
        var world = arena.World;
        var aids = world.CreateObject("Designer aids", arena.Canvas.Transform);
        // Screen y runs up, so this is 20 in from the left and 20 down from the top. The controls
        // below use negative y offsets to go down from here.
        aids.Transform.Position = new Vector3(20f, world.Screen.Height - 20f, 0f);

        var slider = world.CreateObject("Zone radius", aids.Transform).AddComponent<Slider>();
        slider.Size = new Vector2(200f, 18f);
        slider.Pivot = new Vector2(0f, 1f);
        slider.Transform.LocalPosition = new Vector3(0f, -70f, 0f);
        slider.Color = new Color(0f, 0f, 0f, 0.35f);
        slider.MinValue = 1f;
        slider.MaxValue = 20f;
        // Set after the range, and without notifying, so that showing the crowd's present radius
        // does not count as a change made by the user.
        slider.SetValueWithoutNotify(player.attackRadius);
        player.slider = slider;

        var radius = world.CreateObject("Zone radius value", aids.Transform).AddComponent<Text>();
        radius.Size = new Vector2(80f, 24f);
        radius.Pivot = new Vector2(0f, 1f);
        // 10 to the right of the slider, which is 200 wide from the same left edge.
        radius.Transform.LocalPosition = new Vector3(210f, -66f, 0f);
        radius.FontSize = 18f;
        radius.Alignment = TextAlignment.MiddleLeft;
        player.radiusTxt = radius;

        // The methods are passed by name; nameof makes a rename on the crowd follow through or
        // fail to compile. The second button starts at 70, leaving a gap of 6 after the first
        // one's width of 64.
        AidButton(world, aids, "+10", new Vector3(0f, -100f, 0f), player, nameof(GameCrowd.AddUnitsButton), 10);
        AidButton(world, aids, "Rebuild", new Vector3(70f, -100f, 0f), player, nameof(GameCrowd.AddUNits), null);

        // A child of the player crowd rather than of the canvas, since the line lies in the arena.
        // Only its look and point count are set here, not where its two points are.
        var guide = world.CreateObject("Guide line", player.Transform).AddComponent<LineRenderer>();
        guide.PositionCount = 2;
        guide.Width = 0.2f;
        guide.Color = new Color(1f, 0.95f, 0.4f, 0.8f);
        guide.SharedMaterial = MakeMaterial(arena.World, "Guide line", Color.White, Shader.Transparent);
        player.line = guide;

        var label = world.CreateObject("Player name", arena.Canvas.Transform);
        // The same corner as the aids. The name takes the top 34, and the slider starts 70 down,
        // so the two do not overlap.
        label.Transform.Position = new Vector3(20f, world.Screen.Height - 20f, 0f);
        var name = label.AddComponent<Name>();
        var text = world.CreateObject("Text", label.Transform).AddComponent<Text>();
        text.Size = new Vector2(300f, 34f);
        text.Pivot = new Vector2(0f, 1f);
        text.FontSize = 26f;
        text.Alignment = TextAlignment.MiddleLeft;
        name.text = text;
        player.playersNameTxt = name;
    }

    /// <summary>
    /// The caption serves as both the object's name and the visible text. The argument goes to Bind
    /// along with the method name; null is passed for the rebuild button.
    /// </summary>
    private static void AidButton(World world, SceneObject parent, string caption, Vector3 position, GameCrowd target, string method, object? argument)
    {
        var obj = world.CreateObject(caption, parent.Transform);
        obj.Transform.LocalPosition = position;
        var image = obj.AddComponent<Image>();
        image.Size = new Vector2(64f, 26f);
        image.Pivot = new Vector2(0f, 1f);
        image.Color = new Color(0f, 0f, 0f, 0.45f);
        obj.AddComponent<Button>().Bind(target, method, argument);
        var text = world.CreateObject("Caption", obj.Transform).AddComponent<Text>();
        text.Size = new Vector2(64f, 26f);
        text.Pivot = new Vector2(0f, 1f);
        text.FontSize = 16f;
        text.Value = caption;
    }

    private static Sprite MakePin(string name, int width, int height)
    {
        var texture = new Texture2D(width, height, TextureFormat.Rgba32, name);
        var radius = width / 2f;
        // Head centre, counted from the bottom; the tip is the top middle pixel row.
        var centre = new Vector2(width / 2f, radius);
        var tip = new Vector2(width / 2f, height);
        // For the 56 by 72 pin the centre is (28, 28) and the tip (28, 72), so this is 44, and the
        // half angle below is asin(28 / 44), about 39.5 degrees.
        var toTip = Vector2.Distance(centre, tip);
        // The sides of the tip touch the head where they meet it at a right angle.
        var half = MathF.Asin(radius / toTip);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Four by four samples a pixel, for a smooth edge.
                var inside = 0;
                for (var s = 0; s < 16; s++)
                {
                    // The remainder of s gives the sample's column and the quotient its row, at
                    // offsets 0.125, 0.375, 0.625 and 0.875 within the pixel.
                    var p = new Vector2(x + (((s % 4) + 0.5f) / 4f), y + (((s / 4) + 0.5f) / 4f));
                    var fromTip = p - tip;
                    // The angle from straight down at the tip: 0 directly below it, and equal on
                    // the left and right because of the absolute value.
                    var angle = MathF.Atan2(MathF.Abs(fromTip.X), -fromTip.Y);
                    var inTip = fromTip.Y <= 0f && angle <= half && -fromTip.Y <= toTip;
                    if (Vector2.Distance(p, centre) <= radius || inTip)
                    {
                        inside++;
                    }
                }

                // Coverage goes into alpha alone, with 8 samples of 16 giving 0.5. The colour
                // stays white so that an Image's own colour can tint it.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, inside / 16f));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>
    /// Keeps a template's children templates and a scene object's children scene objects, so the
    /// same building code serves the player crowd and the enemy template.
    /// </summary>
    private static SceneObject ChildOf(World world, SceneObject parent, string name) =>
        parent.IsTemplate ? world.CreateTemplate(name, parent) : world.CreateObject(name, parent.Transform);

    /// <summary>A soft-edged white disc, for the joystick and pointers.</summary>
    private static Sprite Disc(World world) => ArenaAssets.For(world).Disc ??= MakeRounded("Disc", 64, 64, 32f);

    /// <summary>A white map pin pointing up: a round head with a tip on top.</summary>
    private static Sprite Pin(World world) => ArenaAssets.For(world).Pin ??= MakePin("Pin", 56, 72);

    /// <summary>A white pill, for the counters' backs.</summary>
    private static Sprite Pill(World world) => ArenaAssets.For(world).Pill ??= MakeRounded("Pill", 88, 36, 18f);

    private static Sprite MakeRounded(string name, int width, int height, float cornerRadius)
    {
        var texture = new Texture2D(width, height, TextureFormat.Rgba32, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the rectangle shrunk by the corner radius, against that radius.
                var dx = MathF.Max(MathF.Abs(x + 0.5f - (width / 2f)) - ((width / 2f) - cornerRadius), 0f);
                var dy = MathF.Max(MathF.Abs(y + 0.5f - (height / 2f)) - ((height / 2f) - cornerRadius), 0f);
                // Positive inside the outline, and clamped to 0 to 1 as alpha, which gives an edge
                // one pixel wide. In the pill, pixel (0, 17) has dx 17.5 and dy 0.5, so its edge
                // value is about 0.49 and it comes out half clear.
                var edge = cornerRadius - MathF.Sqrt((dx * dx) + (dy * dy));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(edge, 0f, 1f)));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }
}
