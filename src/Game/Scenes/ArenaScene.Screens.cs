/*
 * Creates the match's screens, weather and confetti and stores the parts that must change later in
 * fields of the GameController. BuildScreens is the entry: it reads the screen size once and
 * passes it to the builders, so positions are fixed in pixels and do not follow a later resize.
 * Start, game and end screens hang under the canvas in the order they are created, while weather
 * and confetti hang under the camera rig or the player. The start screen is left active; the game
 * and end screens, the weather and the confetti are switched off once built. BuildStrikes returns
 * early while gameScreen is null, so BuildScreens has to run before it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Scenes;

// The match's screens: start, game (timer, money, leaderboard, frame rate), win and lose, the flash, weather and confetti.
public static partial class ArenaScene
{
    /// <summary>Rows of the leaderboard.</summary>
    public const int LeaderboardRows = 5;

    /// <summary>Seconds the reload control waits before the next match loads.</summary>
    public const float ReloadDelaySeconds = 0.3f;

    /// <summary>
    /// Shade behind both end screens, darker than the start screen's own 0.3 black so that the
    /// finished match recedes further.
    /// </summary>
    private static readonly Color PanelShade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color ButtonColor = new(1f, 0.72f, 0.15f, 1f);

    /// <summary>
    /// Expects the arena's controller, canvas, player and camera rig to exist already, and the
    /// ground object too, because BuildWeather looks it up by name.
    /// </summary>
    private static void BuildScreens(ArenaObjects arena)
    {
        var world = arena.World;
        var controller = arena.Controller;
        var canvas = arena.Canvas.Transform;
        var w = world.Screen.Width;
        var h = world.Screen.Height;

        world.CreateObject("Social network").AddComponent<FBmnager>();
        controller.startCamera = world.CreateObject("Start camera");
        BuildStartScreen(arena, canvas, w, h);
        BuildGameScreen(arena, canvas, w, h);
        // Parented to the canvas and not to the game screen, so the money stays visible while the
        // game screen is off. The pivot (1, 1) makes the position the label's top right corner, 20
        // pixels in from both screen edges.
        controller.moneybar = Label(world, canvas, "Money", new Vector3(w - 20f, h - 20f, 0f), new Vector2(240f, 36f), new Vector2(1f, 1f), 28f, TextAlignment.MiddleRight);
        controller.moneybar.Color = new Color(1f, 0.86f, 0.3f, 1f);
        controller.winScreen = BuildEndScreen(arena, canvas, w, h, "Victory", out controller.winReward, out controller.winMoneyBar, out controller.winStat);
        controller.loseScreen = BuildEndScreen(arena, canvas, w, h, "Defeat", out controller.loseReward, out controller.loseMoneyBar, out var losePicture);
        // The victory screen's picture is kept in winStat, but no field holds this one, so it is
        // switched off here for good measure of the shared layout.
        losePicture.SceneObject.SetActive(false);
        BuildWeather(arena);
        BuildConfetti(arena);

        // Last, so that it covers everything while it flashes.
        var flash = world.CreateObject("Flash", canvas).AddComponent<Image>();
        flash.Size = new Vector2(w, h);
        flash.Pivot = Vector2.Zero;
        flash.Color = new Color(1f, 1f, 1f, 0f);
        // The flash spans the whole screen on top of everything; if it took raycasts, it would
        // catch the clicks meant for the buttons even while its alpha is 0.
        flash.RaycastTarget = false;
        controller.flash = flash;
    }

    /// <summary>
    /// Stays active after building, so it is what the player sees first. It is created before the
    /// other screens and therefore lies beneath them in the canvas order.
    /// </summary>
    private static void BuildStartScreen(ArenaObjects arena, Transform canvas, float w, float h)
    {
        var world = arena.World;
        var screen = world.CreateObject("Start screen", canvas);
        var shade = screen.AddComponent<Image>();
        shade.Size = new Vector2(w, h);
        shade.Pivot = Vector2.Zero;
        shade.Color = new Color(0f, 0f, 0f, 0.3f);
        Label(world, screen.Transform, "Title", new Vector3(w / 2f, (h / 2f) + 120f, 0f), new Vector2(700f, 90f), new Vector2(0.5f, 0.5f), 72f, TextAlignment.MiddleCenter)
            .Value = "Crowd Battle";
        var start = MakeButton(world, screen.Transform, "Start", new Vector3(w / 2f, (h / 2f) - 40f, 0f), new Vector2(300f, 90f), 46f);
        // The handler is bound by name; nameof makes the compiler catch a renamed StartGame, which
        // a plain string would not.
        start.Bind(arena.Controller, nameof(GameController.StartGame));
        arena.Controller.startScreen = screen;
    }

    /// <summary>
    /// Holds only what belongs to a running match. The controller keeps the CanvasGroup and not the
    /// object, so fading and switching both go through that group.
    /// </summary>
    private static void BuildGameScreen(ArenaObjects arena, Transform canvas, float w, float h)
    {
        var world = arena.World;
        var controller = arena.Controller;
        var screen = world.CreateObject("Game screen", canvas);
        var group = screen.AddComponent<CanvasGroup>();
        // Nothing on this screen is clickable, so the group lets clicks through to whatever lies
        // below.
        group.BlocksRaycasts = false;

        var timer = Label(world, screen.Transform, "Timer", new Vector3(w / 2f, h - 20f, 0f), new Vector2(220f, 64f), new Vector2(0.5f, 1f), 52f, TextAlignment.MiddleCenter);
        controller.timerTxt = timer;
        var animator = timer.SceneObject.AddComponent<Animator>();
        // Starts disabled so the timer stands still at first. The controller and TimerPulse share
        // this one animator, so a change made through either shows in both.
        animator.Enabled = false;
        controller.timerAnimator = animator;
        var pulse = timer.SceneObject.AddComponent<TimerPulse>();
        pulse.animator = animator;
        pulse.label = timer;

        controller.fpsCounter = Label(world, screen.Transform, "Frame rate", new Vector3(12f, 10f, 0f), new Vector2(120f, 24f), Vector2.Zero, 18f, TextAlignment.MiddleLeft);
        BuildLeaderboard(arena, canvas, screen.Transform, w, h);
        controller.gameScreen = group;
        // Switched off only after its children are in place. Components under it, including the
        // schedulers BuildStrikes adds later, wait for the screen to be activated before they set
        // themselves up.
        screen.SetActive(false);
    }

    /// <summary>
    /// Takes two parents: the canvas for the board itself, which must be active from the load, and
    /// the game screen for the rows and the player's label, which appear with it.
    /// </summary>
    private static void BuildLeaderboard(ArenaObjects arena, Transform canvas, Transform parent, float w, float h)
    {
        var world = arena.World;
        // The board sorts the crowds from the load on; its rows and the player's label show with the game screen.
        var board = world.CreateObject("Leaderboard", canvas).AddComponent<LeaderBoard>();
        // Opaque, so that what lies behind a row never weakens the contrast of its name (white, or an identity colour).
        board.playerColor = new Color(0.15f, 0.35f, 0.85f, 1f);
        board.defauultColor = new Color(0.05f, 0.05f, 0.07f, 1f);
        const float rowHeight = 34f;
        // The money label reaches from 20 to 56 pixels below the screen's top, so starting at 70
        // leaves a gap of 14 above the first row.
        var top = h - 70f;
        for (var i = 0; i < LeaderboardRows; i++)
        {
            // Rows are added from the top down, so the index in names is the row's place on
            // screen. They lie 38 pixels apart: row 0 has its top at h - 70 and row 4 at h - 222.
            board.names.Add(MakeRow(world, parent, $"Row {i + 1}", new Vector3(w - 20f, top - (i * (rowHeight + 4f)), 0f), rowHeight));
        }

        // Added from first place to third, so index 0 is gold; reordering them would change which
        // medal goes with which index.
        board.sprites.AddRange([Medal("Gold", new Color(1f, 0.82f, 0.2f)), Medal("Silver", new Color(0.8f, 0.82f, 0.86f)), Medal("Bronze", new Color(0.8f, 0.5f, 0.25f))]);

        // The player's own label stands under the rows, where the player's row would come next.
        var label = arena.Player.playersNameTxt;
        // A player without a name label simply gets none on the board; the rows work without it.
        if (label is not null)
        {
            label.Transform.SetParent(parent, false);
            // Five rows of 38 pixels and 6 more put the label's top at h - 266. The last row ends
            // at h - 256, so the gap is 10 pixels where the rows have 4 between them.
            label.Transform.Position = new Vector3(w - 20f, top - (LeaderboardRows * (rowHeight + 4f)) - 6f, 0f);
            var back = label.SceneObject.AddComponent<Image>();
            back.Size = new Vector2(300f, rowHeight);
            back.Pivot = new Vector2(1f, 1f);
            back.Sprite = Pill(arena.World);
            back.RaycastTarget = false;
            label.back = back;
            if (label.text is { } text)
            {
                text.Size = new Vector2(260f, rowHeight);
                text.Pivot = new Vector2(1f, 1f);
                text.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
                text.FontSize = 22f;
                text.Alignment = TextAlignment.MiddleLeft;
            }

            label.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Builds one row hanging from its top right corner and returns it switched off, with its
    /// background, medal and text already linked to the Name component.
    /// </summary>
    private static Name MakeRow(World world, Transform parent, string name, Vector3 position, float height)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        var row = obj.AddComponent<Name>();
        var back = obj.AddComponent<Image>();
        back.Size = new Vector2(300f, height);
        back.Pivot = new Vector2(1f, 1f);
        back.Sprite = Pill(world);
        back.RaycastTarget = false;
        row.back = back;
        var flag = world.CreateObject("Medal", obj.Transform).AddComponent<Image>();
        flag.Size = new Vector2(height - 6f, height - 6f);
        flag.Pivot = new Vector2(0f, 0.5f);
        // With the pivot at the middle of its left edge, the medal starts 4 pixels inside the 300
        // wide background and is centred on the row's height. For a height of 34 it is 28 wide and
        // ends at -268, which leaves 8 pixels before the text starts at -260.
        flag.Transform.LocalPosition = new Vector3(-296f, -height / 2f, 0f);
        flag.RaycastTarget = false;
        row.flag = flag;
        var text = Label(world, obj.Transform, "Text", new Vector3(-10f, 0f, 0f), new Vector2(250f, height), new Vector2(1f, 1f), 22f, TextAlignment.MiddleLeft);
        // Label sets the world position, which would put the text near the scene's origin; this
        // sets the offset again relative to the row. Without it the text would not sit on its row.
        text.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
        row.text = text;
        obj.SetActive(false);
        return row;
    }

    /// <summary>
    /// Shared by victory and defeat, which differ only in the title and in what the caller does
    /// with the out values. Reward and money get no text here, and the picture gets no sprite.
    /// </summary>
    private static CanvasGroup BuildEndScreen(ArenaObjects arena, Transform canvas, float w, float h, string title, out Text? reward, out Text? money, out Image picture)
    {
        var world = arena.World;
        var screen = world.CreateObject(title + " screen", canvas);
        var group = screen.AddComponent<CanvasGroup>();
        var shade = screen.AddComponent<Image>();
        shade.Size = new Vector2(w, h);
        shade.Pivot = Vector2.Zero;
        shade.Color = PanelShade;
        var cx = w / 2f;
        var cy = h / 2f;

        // The closing zoom fills the screen with the player's figures: the title, reward and button stand on a card.
        var card = world.CreateObject("Card", screen.Transform).AddComponent<Image>();
        card.Size = new Vector2(560f, 460f);
        card.Transform.Position = new Vector3(cx, cy + 15f, 0f);
        // The sprite is kept in the world's assets, so the second end screen reuses the one made
        // for the first. Its 280 by 230 pixels are half the card's size in the same proportion,
        // which keeps the corners round.
        card.Sprite = ArenaAssets.For(world).Card ??= MakeRounded("Card", 280, 230, 40f);
        card.Color = new Color(0.06f, 0.07f, 0.1f, 0.88f);
        card.RaycastTarget = false;
        Label(world, screen.Transform, "Title", new Vector3(cx, cy + 190f, 0f), new Vector2(520f, 90f), new Vector2(0.5f, 0.5f), 72f, TextAlignment.MiddleCenter).Value = title;
        picture = world.CreateObject("Place", screen.Transform).AddComponent<Image>();
        picture.Size = new Vector2(110f, 110f);
        picture.Transform.Position = new Vector3(cx, cy + 80f, 0f);
        picture.RaycastTarget = false;
        Label(world, screen.Transform, "Reward caption", new Vector3(cx, cy - 5f, 0f), new Vector2(300f, 30f), new Vector2(0.5f, 0.5f), 24f, TextAlignment.MiddleCenter).Value = "Reward";
        reward = Label(world, screen.Transform, "Reward", new Vector3(cx, cy - 45f, 0f), new Vector2(300f, 56f), new Vector2(0.5f, 0.5f), 50f, TextAlignment.MiddleCenter);
        reward.Color = new Color(1f, 0.86f, 0.3f, 1f);
        // Same place, size and colour as the money label on the canvas, so the amount does not
        // jump when an end screen covers it.
        money = Label(world, screen.Transform, "Money", new Vector3(w - 20f, h - 20f, 0f), new Vector2(240f, 36f), new Vector2(1f, 1f), 28f, TextAlignment.MiddleRight);
        money.Color = new Color(1f, 0.86f, 0.3f, 1f);
        var next = MakeButton(world, screen.Transform, "Next", new Vector3(cx, cy - 150f, 0f), new Vector2(260f, 80f), 40f);
        // The delay is handed to ReloadDelay as its argument when the button is pressed.
        next.Bind(arena.Controller, nameof(GameController.ReloadDelay), ReloadDelaySeconds);
        screen.SetActive(false);
        return group;
    }

    private static void BuildWeather(ArenaObjects arena)
    {
        var world = arena.World;
        var controller = arena.Controller;

        // The effects ride with the camera rig, so they stay over the player wherever the match goes.
        var root = world.CreateObject("Weather", arena.CameraRig.Transform);
        root.Transform.LocalPosition = new Vector3(0f, 24f, 0f);
        controller.weatherFx = root.Transform;
        Precipitation(world, root.Transform, "Rain", new Color(0.7f, 0.8f, 1f, 0.7f), 0.18f, 26f, 400f);
        Precipitation(world, root.Transform, "Snow", new Color(1f, 1f, 1f, 0.9f), 0.35f, 5f, 160f);

        // Takes the ground as it is now, so its material must be set beforehand. groundMat keeps
        // that dry material for switching back after rain; with no ground renderer or no material,
        // neither array is set here.
        var ground = FindRenderer(world, "Ground");
        controller.ground = ground;
        if (ground?.SharedMaterial is { } dry)
        {
            controller.groundMat = [dry];
            controller.rainMat = [MakeMaterial(arena.World, "Wet ground", new Color(0.3f, 0.42f, 0.33f))];
        }
    }

    /// <summary>
    /// Builds one kind of weather, switched off, from a drop size, a fall speed and a number of
    /// drops per second.
    /// </summary>
    private static void Precipitation(World world, Transform parent, string name, Color color, float size, float speed, float rate)
    {
        var obj = world.CreateObject(name, parent);

        // The cone points along local +z; turned down, the drops fall out of a wide disc.
        obj.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var system = obj.AddComponent<ParticleSystem>();
        system.Looping = true;
        system.Duration = 1f;
        system.RateOverTime = rate;
        // A drop lives just long enough to fall 26 units: 1 second for rain at speed 26, 5.2
        // seconds for snow at speed 5. Starting 24 above the rig, it ends 2 below the rig's own
        // height.
        system.StartLifetime = 26f / speed;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.StartColor = color;
        system.Shape = ParticleShape.Cone;
        system.ShapeRadius = 40f;
        system.ShapeAngle = 0f;
        // Drops already in the air keep to their own path in the world instead of being dragged
        // along when the camera rig moves.
        system.SimulationSpace = ParticleSimulationSpace.World;
        // Rate times lifetime is the number of drops alive at once, and 16 are spare. Rain needs
        // 400 and gets 416; snow falls more thinly but lives longer, so it gets about 848. A lower
        // limit would leave gaps in the fall.
        system.MaxParticles = (int)(rate * system.StartLifetime) + 16;
        obj.AddComponent<ParticleSystemRenderer>().SharedMaterial = ParticleMaterial(world);
        obj.SetActive(false);
    }

    private static void BuildConfetti(ArenaObjects arena)
    {
        var world = arena.World;
        var controller = arena.Controller;

        // Scaled by the win to the player crowd's zone, so it bursts around the whole crowd.
        var confetti = world.CreateObject("Confetti", arena.Player.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // The radius of 1 lets the object's scale stand directly for the radius of the burst; the
        // camera's confetti is not scaled and so gets its full radius of 10.
        ConfettiBurst(confetti, ParticleShape.Circle, 1f, 6f);
        confetti.SetActive(false);
        controller.confetti = confetti.Transform;

        var camConfetti = world.CreateObject("Camera confetti", arena.CameraRig.Transform);
        camConfetti.Transform.LocalPosition = new Vector3(0f, 14f, 0f);
        ConfettiBurst(camConfetti, ParticleShape.Sphere, 10f, 4f);
        camConfetti.SetActive(false);
        controller.camConfetti = camConfetti;
    }

    /// <summary>
    /// Throws 80 to 100 pieces at the start of each 3 second loop for as long as the object is
    /// active. A piece lives 2.5 seconds, so one burst is gone before the next begins.
    /// </summary>
    private static void ConfettiBurst(SceneObject obj, ParticleShape shape, float radius, float speed)
    {
        var system = obj.AddComponent<ParticleSystem>();
        system.Duration = 3f;
        system.Looping = true;
        system.StartLifetime = 2.5f;
        system.StartSpeed = speed;
        system.StartSize = 0.45f;
        system.StartColor = new Color(1f, 0.5f, 0.8f, 1f);
        system.GravityModifier = 0.3f;
        system.Shape = shape;
        system.ShapeRadius = radius;
        system.MaxParticles = 240;
        system.AddBurst(new ParticleBurst(0f, 80, 100));
        system.SimulationSpace = ParticleSimulationSpace.World;
        obj.AddComponent<ParticleSystemRenderer>().SharedMaterial = ParticleMaterial(obj.World);
    }

    /// <summary>
    /// Returns the first object that has both this exact name and a MeshRenderer. One with the name
    /// alone is passed over, and null means that none was found.
    /// </summary>
    private static MeshRenderer? FindRenderer(World world, string name)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Name == name && objects[i].GetComponent<MeshRenderer>() is { } renderer)
            {
                return renderer;
            }
        }

        return null;
    }

    private static Text Label(World world, Transform parent, string name, Vector3 position, Vector2 size, Vector2 pivot, float fontSize, TextAlignment alignment)
    {
        var text = world.CreateObject(name, parent).AddComponent<Text>();
        // A world position, not an offset from the parent, so callers can pass screen pixels
        // however deep the label is nested.
        text.Transform.Position = position;
        text.Size = size;
        text.Pivot = pivot;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }

    private static Button MakeButton(World world, Transform parent, string caption, Vector3 position, Vector2 size, float fontSize)
    {
        var obj = world.CreateObject(caption + " button", parent);
        obj.Transform.Position = position;
        var image = obj.AddComponent<Image>();
        image.Size = size;
        image.Sprite = Pill(world);
        image.Color = ButtonColor;
        var button = obj.AddComponent<Button>();
        // The caption gets the button's own position because Label places it in world space; a
        // zero offset would put it at the scene's origin.
        var text = Label(world, obj.Transform, "Caption", position, size, new Vector2(0.5f, 0.5f), fontSize, TextAlignment.MiddleCenter);
        text.Value = caption;
        text.Color = new Color(0.15f, 0.1f, 0f, 1f);
        return button;
    }

    /// <summary>
    /// Draws a round medal of 48 by 48 pixels: a rim in the full colour around a middle darkened to
    /// 85 percent.
    /// </summary>
    private static Sprite Medal(string name, Color color)
    {
        var texture = new Texture2D(48, 48, TextureFormat.Rgba32, name);
        for (var y = 0; y < 48; y++)
        {
            for (var x = 0; x < 48; x++)
            {
                // Distance from the pixel's middle to the texture's centre at 24; the added 0.5
                // keeps the disc symmetrical.
                var d = MathF.Sqrt(((x + 0.5f - 24f) * (x + 0.5f - 24f)) + ((y + 0.5f - 24f) * (y + 0.5f - 24f)));
                var inner = d < 15f ? 0.85f : 1f;
                // The alpha falls from 1 at a distance of 22.5 to 0 at 23.5, a soft edge one pixel
                // wide. The corner pixel, about 33.2 away, would give -9.7 and is clamped to 0.
                // The alpha of the given colour is not used.
                texture.SetPixel(x, y, new Color(color.R * inner, color.G * inner, color.B * inner, Math.Clamp(23.5f - d, 0f, 1f)));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }
}
