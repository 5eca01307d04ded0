using System.Collections.Immutable;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Demo;
using CrowdBattle.Game.Fog.Kernels;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Builds the fog-of-war demonstration with every designer value: a 128 × 128 ground with its navigation mesh,
/// walls that block vision, a player moved by clicking who sees around it, enemies whose body and label hide in fog,
/// labels turned from the camera, the fog manager with its fog plane, the scroll-and-border camera rig and three
/// buttons that drop a vision post, a wall or an enemy where the player stands.
/// </summary>
public static class FogDemoScene
{
    /// <summary>Side of the square map around the world origin.</summary>
    public const int MapSize = 128;

    /// <summary>The layer clicks may hit: the ground.</summary>
    public const int Walkable = 11;

    /// <summary>The layer of the walls, which clicks pass by.</summary>
    public const int Walls = 12;

    public const string WalkableName = "walkable";
    public const string WallsName = "walls";

    /// <summary>Where the player starts.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);

    /// <summary>Fog cells per side of the map: cells of one unit, a final fog texture of 512 × 512.</summary>
    public const int FogResolution = 128;

    /// <summary>
    /// At least the diagonal of a fog cell, so that a wall at any angle blocks a run of cells joined by their sides,
    /// which no line of sight slips through.
    /// </summary>
    public const float WallThickness = 1.5f;

    /// <summary>The walls: centre on the ground, size along x and z, turn about y.</summary>
    public static readonly ImmutableArray<(Vector2 Centre, Vector2 Size, float Yaw)> WallLayout =
    [
        (new Vector2(0f, 2f), new Vector2(10f, WallThickness), 0f),
        (new Vector2(-9f, -6f), new Vector2(WallThickness, 9f), 0f),
        (new Vector2(9f, -9f), new Vector2(7f, WallThickness), 40f),
        (new Vector2(14f, 6f), new Vector2(WallThickness, 12f), 0f),
        (new Vector2(-16f, 10f), new Vector2(12f, WallThickness), -25f),
        (new Vector2(24f, -20f), new Vector2(10f, WallThickness), 90f),
        (new Vector2(-28f, -24f), new Vector2(14f, WallThickness), 15f),
        (new Vector2(30f, 28f), new Vector2(WallThickness, 16f), 0f),
    ];

    /// <summary>Where the enemies stand; the first ones hide behind the nearest walls.</summary>
    public static readonly ImmutableArray<Vector3> EnemyPlaces =
    [
        new(0f, 0f, 5f),
        new(-13f, 0f, -4f),
        new(11f, 0f, -13f),
        new(20f, 0f, 4f),
        new(-20f, 0f, 16f),
        new(-36f, 0f, -30f),
        new(38f, 0f, 30f),
    ];

    /// <summary>How far the player sees.</summary>
    public const float PlayerVisionRange = 12f;

    /// <summary>How far a spawned vision post sees.</summary>
    public const float PostVisionRange = 8f;

    private const float WallHeight = 2.5f;

    // Above the walls, the figures and their labels, so the fog darkens everything it covers.
    private const float FogPlaneHeight = 3f;

    /// <summary>Names the scene's layers in the world's layer table; safe to call more than once.</summary>
    public static void DefineLayers(World world)
    {
        world.Layers.Define(Walkable, WalkableName);
        world.Layers.Define(Walls, WallsName);
    }

    /// <summary>Builds the scene and hands back what it made.</summary>
    public static FogDemoObjects Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        DefineLayers(world);
        var demo = new FogDemoObjects
        {
            World = world,
            Templates = world.CreateTemplate("Templates"),
            Materials = new FogDemoMaterials(world.Shaders),
        };
        // First, so that the blockers and fog-hiding objects built below find it.
        BuildFog(demo);
        BuildGround(demo);
        BuildWalls(demo);
        BuildPlayer(demo);
        BuildCamera(demo);
        BuildEnemies(demo);
        BuildTemplates(demo);
        BuildInterface(demo);
        return demo;
    }

    private static void BuildFog(FogDemoObjects demo)
    {
        var world = demo.World;
        // The plane mesh is 10 across, centred on the manager: it covers the map from cell (0, 0).
        var plane = world.CreateObject("Fog plane");
        plane.Transform.Position = new Vector3(0f, FogPlaneHeight, 0f);
        plane.Transform.LocalScale = new Vector3(MapSize / 10f, 1f, MapSize / 10f);
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Plane;
        renderer.SharedMaterial = demo.Materials.Fog;

        var fog = world.CreateObject("Fog of war").AddComponent<FogOfWarManager>();
        fog.m_MapWidth = MapSize;
        fog.m_MapHeight = MapSize;
        // The CPU computes the fog: four times fewer cells than the default keep the window's frame rate up.
        fog.m_Resolution = FogResolution;
        fog.m_ShaderReferencesObject = FogShaders.CreateReferences();
        fog.m_FogPlane = plane.Transform;
        // Night blue rather than black, a little see-through, so the field under it still reads.
        fog.m_FogColor = new Color(0.03f, 0.04f, 0.08f, 0.9f);
        // The fog closes again behind the player: what is not seen now is hidden.
        fog.m_VisionDissapear = true;
        fog.m_FogAppearSpeed = 4f;
        // Twice the default's passes round off the steps of the one-unit cells at the fog's edge.
        fog.m_BlurIterations = 4;
        demo.Fog = fog;
        demo.FogPlane = renderer;
    }

    private static void BuildGround(FogDemoObjects demo)
    {
        var world = demo.World;
        var ground = world.CreateObject("Ground");
        ground.Layer = Walkable;
        // The plane mesh is 10 across; the collider is a slab whose top is the ground.
        ground.Transform.LocalScale = new Vector3(MapSize / 10f, 1f, MapSize / 10f);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Plane;
        renderer.SharedMaterial = demo.Materials.Ground;
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(10f, 1f, 10f);
        slab.Center = new Vector3(0f, -0.5f, 0f);

        // The walls of the layout are cut out of the walkable ground; walls spawned later are not.
        var half = MapSize / 2f;
        var region = new NavMeshRegion(NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(half, half)));
        foreach (var (centre, size, yaw) in WallLayout)
        {
            region.AddHole(NavMeshRegion.Rectangle(centre, (size / 2f) + new Vector2(0.3f), yaw));
        }

        NavigationWorld.For(world).Bake(region);
    }

    private static void BuildWalls(FogDemoObjects demo)
    {
        var root = demo.World.CreateObject("Walls");
        foreach (var (centre, size, yaw) in WallLayout)
        {
            var wall = MakeWall(demo, demo.World.CreateObject("Wall", root.Transform), demo.Materials.Wall);
            wall.Transform.SetPositionAndRotation(new Vector3(centre.X, 0f, centre.Y), Rotations.Euler(0f, yaw, 0f));
            wall.Transform.LocalScale = new Vector3(size.X, WallHeight, size.Y);
            demo.Walls.Add(wall);
        }
    }

    /// <summary>A box standing on the ground (its pivot at its foot), solid to vision and rays on the walls' layer.</summary>
    private static SceneObject MakeWall(FogDemoObjects demo, SceneObject wall, Material material)
    {
        wall.Layer = Walls;
        var box = ChildOf(demo.World, wall, "Box");
        box.Layer = Walls;
        box.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Box;
        renderer.SharedMaterial = material;
        var collider = wall.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.5f, 0f);
        wall.AddComponent<VisionBlockComponent>();
        return wall;
    }

    private static void BuildPlayer(FogDemoObjects demo)
    {
        var world = demo.World;
        var player = world.CreateObject("Player");
        player.Transform.Position = PlayerStart;
        Body(world, player, MeshKind.Capsule, demo.Materials.Player, 0.8f);
        var agent = player.AddComponent<NavMeshAgent>();
        agent.Speed = 8f;
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        agent.Radius = 0.4f;
        player.AddComponent<MovementComponent>().m_WalkableMask = 1 << Walkable;
        player.AddComponent<VisionComponent>().m_VisionRange = PlayerVisionRange;
        demo.Player = player;
    }

    private static void BuildCamera(FogDemoObjects demo)
    {
        var world = demo.World;
        var rig = world.CreateObject("Camera rig");
        rig.Transform.Position = new Vector3(PlayerStart.X, 0f, PlayerStart.Z);
        var movement = rig.AddComponent<CameraMovement>();
        var half = MapSize / 2f;
        movement.m_MinX = -half;
        movement.m_MaxX = half;
        movement.m_MinY = -half;
        movement.m_MaxY = half;

        var cameraObject = world.CreateObject("Main camera", rig.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        // Already turned as the rig turns it, so the very first frame swings it onto its arc the right way.
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f - movement.m_Angle, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 300f;
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.12f);
        demo.CameraRig = movement;
        demo.Camera = camera;
    }

    private static void BuildEnemies(FogDemoObjects demo)
    {
        var root = demo.World.CreateObject("Enemies");
        foreach (var place in EnemyPlaces)
        {
            var enemy = MakeEnemy(demo, demo.World.CreateObject("Enemy", root.Transform));
            enemy.Transform.Position = place;
            demo.Enemies.Add(enemy);
        }
    }

    /// <summary>An enemy figure with its name label above it, kept turned from the camera; both hide in fog.</summary>
    private static SceneObject MakeEnemy(FogDemoObjects demo, SceneObject enemy)
    {
        var world = demo.World;
        var body = Body(world, enemy, MeshKind.Capsule, demo.Materials.Enemy, 0.8f);
        var label = ChildOf(world, enemy, "Label");
        label.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        label.Transform.LocalScale = new Vector3(2.4f, 0.6f, 1f);
        var renderer = label.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Quad;
        renderer.SharedMaterial = demo.Materials.Label;
        label.AddComponent<LookAtCameraComponent>();
        enemy.AddComponent<FogHideComponent>().m_RenderersToHide = [body, renderer];
        // Unseen until the first fog check, a tenth of a second in, says otherwise: no flash of every enemy at load.
        body.Enabled = false;
        renderer.Enabled = false;
        return enemy;
    }

    private static void BuildTemplates(FogDemoObjects demo)
    {
        var world = demo.World;
        var vision = world.CreateTemplate("Vision post", demo.Templates);
        Body(world, vision, MeshKind.Cylinder, demo.Materials.Vision, 0.35f);
        vision.AddComponent<VisionComponent>().m_VisionRange = PostVisionRange;
        demo.VisionTemplate = vision;

        var wall = MakeWall(demo, world.CreateTemplate("Spawned wall", demo.Templates), demo.Materials.SpawnedWall);
        wall.Transform.LocalScale = new Vector3(4f, WallHeight, WallThickness);
        // A spawned wall is the one a designer may drag about while the demo runs; standing still it costs nothing.
        wall.GetComponent<VisionBlockComponent>()!.m_UpdateOnTransform = true;
        demo.WallTemplate = wall;

        demo.EnemyTemplate = MakeEnemy(demo, world.CreateTemplate("Spawned enemy", demo.Templates));
    }

    private static void BuildInterface(FogDemoObjects demo)
    {
        var world = demo.World;
        var spawner = world.CreateObject("Spawner").AddComponent<DemoSpawner>();
        spawner.m_Player = demo.Player.Transform;
        spawner.m_VisionTemplate = demo.VisionTemplate;
        spawner.m_WallTemplate = demo.WallTemplate;
        spawner.m_EnemyTemplate = demo.EnemyTemplate;
        demo.Spawner = spawner;

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        demo.Buttons.Add(SpawnButton(world, canvas.Transform, "Spawn vision", 0, spawner, nameof(DemoSpawner.SpawnVision)));
        demo.Buttons.Add(SpawnButton(world, canvas.Transform, "Spawn wall", 1, spawner, nameof(DemoSpawner.SpawnWall)));
        demo.Buttons.Add(SpawnButton(world, canvas.Transform, "Spawn enemy", 2, spawner, nameof(DemoSpawner.SpawnEnemy)));

        var hint = world.CreateObject("Hint", canvas.Transform).AddComponent<Text>();
        hint.Transform.Position = new Vector3(world.Screen.Width - 20f, 20f, 0f);
        hint.Size = new Vector2(560f, 30f);
        hint.Pivot = new Vector2(1f, 0f);
        hint.FontSize = 18f;
        hint.Alignment = TextAlignment.MiddleRight;
        hint.Color = new Color(1f, 1f, 1f, 0.8f);
        hint.Value = "Click to walk · wheel to zoom · screen edges to scroll";
    }

    private static Button SpawnButton(World world, Transform canvas, string caption, int index, DemoSpawner spawner, string method)
    {
        var obj = world.CreateObject(caption, canvas);
        obj.Transform.Position = new Vector3(20f + (index * 180f), 20f, 0f);
        var image = obj.AddComponent<Image>();
        image.Size = new Vector2(165f, 44f);
        image.Pivot = Vector2.Zero;
        image.Color = new Color(0.95f, 0.7f, 0.2f, 0.95f);
        var button = obj.AddComponent<Button>();
        button.Bind(spawner, method);
        var text = world.CreateObject("Caption", obj.Transform).AddComponent<Text>();
        text.Transform.LocalPosition = new Vector3(82.5f, 22f, 0f);
        text.Size = image.Size;
        text.FontSize = 20f;
        text.Color = new Color(0.12f, 0.08f, 0f, 1f);
        text.Value = caption;
        return button;
    }

    /// <summary>A mesh standing on the ground under <paramref name="owner"/>, <paramref name="width"/> across.</summary>
    private static MeshRenderer Body(World world, SceneObject owner, MeshKind mesh, Material material, float width)
    {
        var body = ChildOf(world, owner, "Body");
        // Capsules and cylinders are 2 high with their centre at their middle.
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.Transform.LocalScale = new Vector3(width, 1f, width);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static SceneObject ChildOf(World world, SceneObject parent, string name) =>
        parent.IsTemplate ? world.CreateTemplate(name, parent) : world.CreateObject(name, parent.Transform);
}
