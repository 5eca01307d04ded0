using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Physics;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// A small headless scene: a game controller with a neutral template and tiers of weights 1, 2 and 5
/// (radii 0.5, 0.75, 1), one pool per tier, stepped at a fixed frame time.
/// </summary>
public sealed class CrowdScene
{
    public const float FrameTime = 0.02f;

    public CrowdScene(int seed = 7, int poolAmount = 3, float[]? tierWeights = null)
    {
        PointerManager.Instance = null;
        World = new World(seed) { Resources = new Engine.Services.TextResources(Path.Combine(AppContext.BaseDirectory, "NoResources")) };
        GameLayers.Define();
        tierWeights ??= [1f, 2f, 5f];
        using (World.Build())
        {
            var controllerObject = World.CreateObject("GameController");
            Controller = controllerObject.AddComponent<GameController>();
            Controller.units.Add(MakeTemplate("neutral", 1f, 0, 0.5f, GameTags.Uncrowded));
            for (var i = 0; i < tierWeights.Length; i++)
            {
                Controller.units.Add(MakeTemplate($"tier{i + 1}", tierWeights[i], i + 1, 0.5f + (0.25f * i), "Untagged"));
                Controller.radiuses.Add(2f + (2f * i));
            }

            var pools = new UnitPool[tierWeights.Length];
            for (var i = 0; i < pools.Length; i++)
            {
                var poolObject = World.CreateObject($"pool{i + 1}");
                pools[i] = poolObject.AddComponent<UnitPool>();
                pools[i].amount = poolAmount;
                pools[i].unitTier = i + 1;
            }

            Controller.unitPools = pools;
            Controller.counters = World.CreateObject("counters").Transform;
        }
    }

    public World World { get; }

    public GameController Controller { get; }

    public UnitPool Pool(int tier) => Controller.unitPools[tier - 1];

    /// <summary>A crowd object with a units parent, made in a build so that its set-up runs on the next step.</summary>
    public GameCrowd AddCrowd(CrowdType type, Vector3 position, string name = "crowd")
    {
        using (World.Build())
        {
            var obj = World.CreateObject(name);
            obj.Transform.Position = position;
            var crowd = obj.AddComponent<GameCrowd>();
            crowd.crowdType = type;
            crowd.unitsParent = World.CreateObject("units", obj.Transform).Transform;
            if (type == CrowdType.Enemy)
            {
                World.CreateObject("marker", obj.Transform).AddComponent<EnemyPointer>();
            }

            return crowd;
        }
    }

    /// <summary>Adds an identity picker; <paramref name="names"/> becomes the names resource (null: no resource).</summary>
    public RandomNameAndCountryPicker AddPicker(string? names, params Color[] colors)
    {
        var root = Path.Combine(Path.GetTempPath(), "crowd-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "TextFiles"));
        if (names is not null)
        {
            File.WriteAllText(Path.Combine(root, "TextFiles", "names.txt"), names);
        }

        World.Resources = new Engine.Services.TextResources(root);
        using (World.Build())
        {
            var picker = World.CreateObject("picker").AddComponent<RandomNameAndCountryPicker>();
            picker.colorInfos = [.. colors.Select(c => new ColorInfo { color = c })];
            return picker;
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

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
        var fx = World.CreateTemplate("spawnFx", obj);
        fx.SetActive(false);
        unit.buffFx = fx;
        return unit;
    }
}
