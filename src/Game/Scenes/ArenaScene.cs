using System.Collections.Immutable;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Builds the arena with every designer value: the match tables, unit templates and pools, the camera, the
/// ground and its navigation mesh, the interface, the player crowd, the enemy template, the screens and the level.
/// The screens, the level, the pads, the guns and the strikes are built in the other files of this class.
/// </summary>
public static partial class ArenaScene
{
    /// <summary>Half the side of the square arena around the world origin.</summary>
    public const float HalfSize = 214f;

    /// <summary>Camera size per unit of the player crowd's zone radius.</summary>
    public const float CameraProportion = 3.2f;

    /// <summary>Weights of tiers 1 and up; the lightest weighs 1 so that every whole weight splits.</summary>
    public static readonly ImmutableArray<float> TierWeights = [1f, 5f, 20f, 60f, 150f];

    /// <summary>Footprint radius of each tier's unit.</summary>
    public static readonly ImmutableArray<float> TierRadii = [0.55f, 0.8f, 1.15f, 1.6f, 2.2f];

    /// <summary>Attack-zone radius of each tier.</summary>
    public static readonly ImmutableArray<float> ZoneRadii = [4f, 5.5f, 7.5f, 10f, 13f];

    /// <summary>Copies each tier's pool makes before its first frame.</summary>
    /// <remarks>
    /// Tier 1 holds as many as the spawner's cap of 250 units in all: a smaller pool runs dry in the fights of a
    /// full arena and makes each further unit by copying its template in the middle of a frame.
    /// </remarks>
    public static readonly ImmutableArray<int> PoolAmounts = [250, 30, 16, 8, 6];

    /// <summary>Builds the arena set up as <paramref name="options"/> say; returns what it made, for tools and tests that add to the scene.</summary>
    public static ArenaObjects Build(World world, ArenaOptions options)
    {
        var arena = new ArenaObjects { World = world, Options = options, Templates = world.CreateTemplate("Templates") };
        BuildController(arena);
        BuildUnitTemplates(arena);
        BuildPools(arena);
        BuildCamera(arena);
        BuildGround(arena);
        BuildProps(arena);
        BuildInterface(arena);
        BuildPicker(arena);
        BuildPlayerCrowd(arena);
        BuildEnemyTemplate(arena);
        BuildScreens(arena);
        BuildLevel(arena);
        BuildPads(arena);
        BuildFights(arena);
        BuildStrikes(arena);
        if (options.Autopilot)
        {
            world.CreateObject("Autopilot").AddComponent<Autopilot>();
        }

        if (options.StartMatch)
        {
            world.CreateObject("Match start switch").AddComponent<MatchStartSwitch>();
        }

        return arena;
    }

    private static void BuildController(ArenaObjects arena)
    {
        var controller = arena.World.CreateObject("GameController").AddComponent<GameController>();
        controller.radiuses.AddRange(ZoneRadii);
        controller.neutralsRange.AddRange(
        [
            // Enemies are sent at 0.5 or 1.1 times the player crowd's weight: groups that come back with two to five
            // units (one to three left a small crowd behind the heavier ones) let a player who gathers outgrow them,
            // while a player who stands still gains nothing.
            new NeutralsRange { weight = 20f, min = 2, max = 5 },
            // Three to six (two to four were hardly worth the way) keep gathering worth it up to the third tier.
            new NeutralsRange { weight = 80f, min = 3, max = 6 },
            new NeutralsRange { weight = 300f, min = 3, max = 6 },
            new NeutralsRange { weight = float.MaxValue, min = 4, max = 8 },
        ]);
        controller.oneUnitDeathTime = 0.12f;
        controller.maxFightTime = 3f;
        controller.cameraProportion = CameraProportion;
        controller.vectorInverter = arena.World.CreateObject("Vector inverter").Transform;
        arena.Controller = controller;
    }

    private static void BuildPools(ArenaObjects arena)
    {
        var root = arena.World.CreateObject("Unit pools");
        var pools = new UnitPool[TierWeights.Length];
        for (var i = 0; i < pools.Length; i++)
        {
            pools[i] = arena.World.CreateObject($"Pool tier {i + 1}", root.Transform).AddComponent<UnitPool>();
            pools[i].unitTier = i + 1;
            pools[i].amount = PoolAmounts[i];
        }

        arena.Controller.unitPools = pools;
    }

    private static void BuildPicker(ArenaObjects arena)
    {
        var picker = arena.World.CreateObject("Identity picker").AddComponent<RandomNameAndCountryPicker>();
        picker.colorInfos = [.. IdentityColours(arena.World)];
        DrawFlags(picker);
        arena.Picker = picker;
    }

    private static void BuildPlayerCrowd(ArenaObjects arena)
    {
        var player = MakeCrowd<PlayerCrowd>(arena, arena.World.CreateObject("Player crowd"), CrowdType.Player);
        player.crowdName = "You";
        player.debugTotalWeight = 10f;
        player.cameraShaker = arena.CameraShake;
        player.cameraPoint = arena.World.CreateObject("Camera point", player.Transform).Transform;
        AddPlayerAids(arena, player);
        arena.Player = player;
        FollowWithCamera(arena, player.cameraPoint);
        // The pointers' lines of sight start at the player crowd and go with it.
        arena.Pointers._playerTransform = player.Transform;
    }

    private static void BuildEnemyTemplate(ArenaObjects arena)
    {
        var template = arena.World.CreateTemplate("Enemy crowd", arena.Templates);
        var enemy = MakeCrowd<GameCrowd>(arena, template, CrowdType.Enemy);
        arena.World.CreateTemplate("Pointer marker", template).AddComponent<EnemyPointer>();
        arena.EnemyTemplate = enemy;
    }

    /// <summary>A crowd of a kind on <paramref name="obj"/> (scene object or template), with its units parent, trigger and designer values.</summary>
    private static T MakeCrowd<T>(ArenaObjects arena, SceneObject obj, CrowdType type)
        where T : GameCrowd, new()
    {
        var world = arena.World;
        SceneObject Child(string name) => obj.IsTemplate ? world.CreateTemplate(name, obj) : world.CreateObject(name, obj.Transform);

        var crowd = obj.AddComponent<T>();
        crowd.crowdType = type;
        crowd.unitsParent = Child("Units").Transform;
        crowd.attackRadius = ZoneRadii[0];
        // An enemy crowd walks and chases at this until its first flight gives it its zone's speed: 2.5, against the
        // 4.6 of the player's first tier, so a small player crowd outruns a patrolling or chasing enemy of its size,
        // reaches the food first, and gets away from a chase it runs from.
        crowd.moveSpeed = 2.5f;
        // Sight in zone radii, within which an enemy also patrols about the player crowd. Two crowds of one tier
        // touch at 1.95 radii apart: at 2.2 an enemy still sees a crowd just before they touch, so it runs from a
        // heavier one and goes after a lighter one, but with 2.5 the patrolling enemies had the player in sight
        // from further off, and the heavier ones ran it down wherever it went; less, and they would meet
        // crowds only by touching them.
        crowd.visionRadiusMultiplyer = 2.2f;
        crowd.maxRunAngle = 60f;
        var trigger = Child("Attack trigger");
        trigger.Layer = GameLayers.Crowd;
        crowd.attackTrigger = AddTrigger(trigger);
        AddCrowdPresentation(arena, crowd, Child);
        return crowd;
    }

    private static Collider AddTrigger(SceneObject obj) => AddSphereTrigger(obj);
}
