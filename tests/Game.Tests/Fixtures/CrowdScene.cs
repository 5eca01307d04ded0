/*
 * Builds a headless world in which crowd tests can run without the full game. The constructor
 * creates the host first, because the world is read from it, then fills a controller with unit
 * templates and pools that share the tier numbering. The Add methods put crowds, a camera, a
 * joystick or a name picker into that same world, each inside a build scope so that fields are
 * filled before set-up runs. Tests then call Step to let set-up and frames happen, and Dispose to
 * end the host.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// A small headless scene on the test host: a game controller with a neutral template and tiers of weights 1, 2 and
/// 5 (radii 0.5, 0.75, 1), one pool per tier, stepped at a fixed frame time. Dispose it to unload it.
/// </summary>
public sealed class CrowdScene : IDisposable
{
    public const float FrameTime = Host.DefaultFrameTime;

    /// <summary>
    /// The seed and frame time go straight to the host. An array cannot be a default parameter
    /// value, so null stands for the usual tier weights.
    /// </summary>
    public CrowdScene(int seed = 7, int poolAmount = 3, float[]? tierWeights = null, float frameTime = FrameTime)
    {
        Host = new Host(seed, frameTime);
        World.Resources = new Engine.Services.TextResources(Path.Combine(AppContext.BaseDirectory, "NoResources"));
        TweenEngine.Of(World).Configure(GameScenes.LaunchTweens);
        // Layers are defined before any template or crowd trigger is assigned one.
        GameLayers.Define(World);
        TemplateMaterial = new(World.Shaders.Find(Shader.Standard)!, "template");
        // The length of this array sets how many tier templates, radiuses and pools are made, so
        // the three stay in step.
        tierWeights ??= [1f, 2f, 5f];
        // Inside this scope the components can be wired to each other before their set-up runs;
        // filling the fields after it closes could be too late.
        using (World.Build())
        {
            var controllerObject = World.CreateObject("GameController");
            Controller = controllerObject.AddComponent<GameController>();
            Controller.playerMaterial = new Material(World.Shaders.Find(Shader.Standard)!, "player");
            // The neutral template must go in first: it takes index 0, so a tier's number is also
            // its index in units. MakeTemplate relies on this too, as later templates borrow the
            // animator controller of entry 0.
            Controller.units.Add(MakeTemplate("neutral", 1f, 0, 0.5f, GameTags.Uncrowded));
            for (var i = 0; i < tierWeights.Length; i++)
            {
                Controller.units.Add(MakeTemplate($"tier{i + 1}", tierWeights[i], i + 1, 0.5f + (0.25f * i), "Untagged"));
                // This list has no neutral entry, so tier n sits at index n - 1 here but at index
                // n in units. The default tiers get 2, 4 and 6.
                Controller.radiuses.Add(2f + (2f * i));
            }

            var pools = new UnitPool[tierWeights.Length];
            for (var i = 0; i < pools.Length; i++)
            {
                var poolObject = World.CreateObject($"pool{i + 1}");
                pools[i] = poolObject.AddComponent<UnitPool>();
                pools[i].amount = poolAmount;
                // Tiers count from 1 while the array counts from 0, so pools[0] serves tier 1.
                pools[i].unitTier = i + 1;
            }

            Controller.unitPools = pools;
            Controller.counters = World.CreateObject("counters").Transform;
        }
    }

    /// <summary>What the unit templates' body renderer starts with.</summary>
    public Material TemplateMaterial { get; }

    public Host Host { get; }

    public World World => Host.World;

    public GameController Controller { get; }

    /// <summary>
    /// Takes a tier number from 1 up. Tier 0, the neutral one, has no pool, and asking for it
    /// throws an index error.
    /// </summary>
    public UnitPool Pool(int tier) => Controller.unitPools[tier - 1];

    /// <summary>
    /// A crowd object with a units parent, made in a build so that its set-up runs on the next step. Player and
    /// enemy crowds get a zone, a trigger, a counter and an agent.
    /// </summary>
    public GameCrowd AddCrowd(CrowdType type, Vector3 position, string name = "crowd")
    {
        using (World.Build())
        {
            var obj = World.CreateObject(name);
            obj.Transform.Position = position;
            var crowd = obj.AddComponent<GameCrowd>();
            crowd.crowdType = type;
            crowd.unitsParent = World.CreateObject("units", obj.Transform).Transform;
            // Neutral crowds stop here with only a type and a units parent, so their trigger,
            // counter and agent stay unset. The early return still closes the build scope.
            if (type == CrowdType.Neutral)
            {
                return crowd;
            }

            crowd.attackRadius = 1f;
            crowd.visionRadiusMultiplyer = 3f;
            var zone = World.CreateObject("zone", obj.Transform);
            zone.Transform.LocalScale = new Vector3(1f, 1f, 1f);
            var ring = zone.AddComponent<MeshRenderer>();
            ring.Mesh = MeshKind.Ring;
            // Each crowd gets its own ring material, fully transparent at first, so a colour set
            // on it does not show on another crowd's ring.
            ring.SharedMaterial = new Material(World.Shaders.Find(Shader.Standard)!) { Color = new Color(0f, 0f, 0f, 0f) };
            crowd.attackZone = zone.Transform;
            var trigger = World.CreateObject("trigger", obj.Transform);
            // Contact tests find a crowd through this layer. FightScene moves the trigger to layer
            // 0 to keep its crowds from being found.
            trigger.Layer = GameLayers.Crowd;
            crowd.attackTrigger = trigger.AddComponent<SphereCollider>();
            var counter = World.CreateObject("counter", obj.Transform);
            crowd.unitCounter = counter.AddComponent<UnitsCounter>();
            crowd.unitCounter.weightTxt = World.CreateObject("weight", counter.Transform).AddComponent<TextLabel>();
            crowd.unitCounter.back = counter.AddComponent<Image>();
            crowd.agent = obj.AddComponent<NavMeshAgent>();
            crowd.agent.Acceleration = 1000f;
            if (type == CrowdType.Enemy)
            {
                World.CreateObject("marker", obj.Transform).AddComponent<EnemyPointer>();
            }

            return crowd;
        }
    }

    /// <summary>The camera rig with an orthographic camera looking straight down from above the origin.</summary>
    public Camera AddCamera(Vector3 position)
    {
        using (World.Build())
        {
            var rig = World.CreateObject("rig").AddComponent<CameraController>();
            var obj = World.CreateObject("camera", rig.Transform);
            obj.Tag = GameTags.MainCamera;
            obj.Transform.Position = position;
            // A quarter turn about x points the camera's forward axis straight down.
            obj.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
            var camera = obj.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 20f;
            rig.mainCamera = camera;
            // A rig whose pivot never turns: these scenes look straight down all the time.
            rig.cameraPivot = obj.Transform;
            rig.lookAt = rig.Transform;
            return camera;
        }
    }

    /// <summary>A joystick whose move vector a test sets directly.</summary>
    public Joystick AddJoystick()
    {
        using (World.Build())
        {
            return World.CreateObject("joystick").AddComponent<Joystick>();
        }
    }

    /// <summary>A walkable square of half-size <paramref name="half"/> around the origin.</summary>
    public void BakeGround(float half = 300f) =>
        NavigationWorld.For(World).Bake(new NavMeshRegion(NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(half, half))));

    /// <summary>Adds an identity picker; <paramref name="names"/> becomes the names resource (null: no resource).</summary>
    public RandomNameAndCountryPicker AddPicker(string? names, params Color[] colors)
    {
        var root = Path.Combine(Host.Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "TextFiles"));
        // Null only skips the write; the folders are still created, so the resource root exists
        // either way.
        if (names is not null)
        {
            File.WriteAllText(Path.Combine(root, "TextFiles", "names.txt"), names);
        }

        // Replaces the resource folder chosen in the constructor, and does so before the picker
        // exists, so its set-up already reads from the new root.
        World.Resources = new Engine.Services.TextResources(root);
        using (World.Build())
        {
            var picker = World.CreateObject("picker").AddComponent<RandomNameAndCountryPicker>();
            // One entry per colour, in the order given, each with its own material named after the
            // colour. With no colours the list is empty.
            picker.colorInfos = [.. colors.Select(c => new ColorInfo { color = c, material = new Material(World.Shaders.Find(Shader.Standard)!, c.ToString()) })];
            return picker;
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Reads Controller.units and TemplateMaterial, so both must be set before the first call.
    /// </summary>
    private CrowdUnit MakeTemplate(string name, float weight, int tier, float radius, string tag)
    {
        var obj = World.CreateTemplate(name);
        obj.Tag = tag;
        obj.Layer = GameLayers.Units;
        var unit = obj.AddComponent<CrowdUnit>();
        unit.weight = weight;
        unit.tier = tier;
        unit.radius = radius;
        unit.collider = obj.AddComponent<SphereCollider>();
        unit.pointForFire = World.CreateTemplate("aim", obj).Transform;
        unit.pointForFire.LocalPosition = new Vector3(0f, 1f, 0f);
        unit.animator = obj.AddComponent<Animator>();
        // The argument is evaluated before the template is added, so the neutral call sees a count
        // of 0 and creates the controller. Later calls see at least 1 and share that same one.
        unit.animator.Controller = Controller.units.Count == 0 ? FigurePose.CreateController() : Controller.units[0].animator!.Controller;
        var body = World.CreateTemplate("body", obj).AddComponent<MeshRenderer>();
        // The templates' bodies share one material, so a test can tell whether a unit's body still
        // wears it.
        body.SharedMaterial = TemplateMaterial;
        unit.meshes.Add(body);
        var fx = World.CreateTemplate("spawnFx", obj);
        // The effect starts switched off, so a unit made from the template does not show it until
        // something activates it.
        fx.SetActive(false);
        unit.buffFx = fx;
        return unit;
    }
}
