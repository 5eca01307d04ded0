using System.Collections.Immutable;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

// The level: spawn points with their neutral groups and speed pads, and the enemy spawner's values.
public static partial class ArenaScene
{
    /// <summary>The spawn points: centre, radius, neutral groups, speed-up pads, slow-down pads.</summary>
    public static readonly ImmutableArray<(Vector3 Centre, float Radius, int Neutrals, int Buffs, int Debuffs)> SpawnPoints =
    [
        // 24 groups about the start: a player who gathers there soon outweighs the first enemies, which weigh 1 or 2
        // (half or 1.1 times the player crowd's starting weight, rounded up); with 8, the enemies took most of them.
        // A speed-up pad about the start as well, so that the first seconds of a match can reach one; no slow-down
        // pad, since a second pad 50 from the first often finds no room within 30 of the start and more than 10
        // from the player crowd.
        (new Vector3(0f, 0f, 0f), 30f, 24, 1, 0),
        (new Vector3(70f, 0f, 60f), 60f, 4, 1, 1),
        (new Vector3(-70f, 0f, 60f), 60f, 4, 1, 1),
        (new Vector3(70f, 0f, -60f), 60f, 4, 1, 1),
        (new Vector3(-70f, 0f, -60f), 60f, 4, 1, 1),
        (new Vector3(150f, 0f, 0f), 60f, 4, 1, 1),
        (new Vector3(-150f, 0f, 0f), 60f, 4, 1, 1),
        (new Vector3(0f, 0f, 150f), 60f, 4, 1, 1),
        (new Vector3(0f, 0f, -150f), 60f, 4, 1, 1),
        (new Vector3(150f, 0f, 150f), 45f, 3, 1, 0),
        (new Vector3(-150f, 0f, 150f), 45f, 3, 0, 1),
        (new Vector3(150f, 0f, -150f), 45f, 3, 0, 1),
        (new Vector3(-150f, 0f, -150f), 45f, 3, 1, 0),
    ];

    /// <summary>
    /// Seconds between batches and between tests of a full arena. 10, with one crowd a batch: with one or two every
    /// 6 s the arena filled with crowds sent at 1.1 times the player's weight, and a player who had outgrown the
    /// early ones still ended below three of the later ones in about a third of the matches.
    /// </summary>
    public const float SpawnInterval = 10f;

    /// <summary>
    /// The spawn sphere's radius in units of the player crowd's attack radius; it must reach past the camera's view.
    /// At 16 the first enemies come from up to 64 away, about half a minute's walk, so that a player has time to
    /// gather at the start; at 18 a heavy crowd near the arena's edge already found so few places on the ground in
    /// its sphere that the spawner ran out of draws about once in a hundred matches.
    /// </summary>
    public const float SpawnRadius = 16f;

    private static void BuildLevel(ArenaObjects arena)
    {
        var world = arena.World;
        var levelObject = world.CreateObject("Level");
        var level = levelObject.AddComponent<Level>();
        level.enemyCrowd = arena.EnemyTemplate;
        level.neutralCrowd = NeutralTemplate(arena);
        level.buffSpeed = PadTemplate(arena, "Speed-up pad", new Color(0.2f, 0.85f, 0.35f, 0.9f));
        level.debuffSpeed = PadTemplate(arena, "Slow-down pad", new Color(0.95f, 0.3f, 0.25f, 0.9f));
        level.spawnEnemiesInterval = SpawnInterval;
        level.spawnEnemiesRadius = SpawnRadius;
        level.minEnemiesForSpawn = 1;
        level.maxEnemiesForSpawn = 1;
        level.weather = true;
        var i = 0;
        foreach (var (centre, radius, neutrals, buffs, debuffs) in SpawnPoints)
        {
            var point = world.CreateObject($"Spawn point {++i}", levelObject.Transform).AddComponent<SpawnPoint>();
            point.Transform.Position = centre;
            point.radius = radius;
            point.amount = neutrals;
            point.amountBuffs = buffs;
            point.amountDebuffs = debuffs;
            level.spawnPoints.Add(point);
        }

        arena.Controller.level = level;
    }

    private static GameCrowd NeutralTemplate(ArenaObjects arena)
    {
        var obj = arena.World.CreateTemplate("Neutral group", arena.Templates);
        var group = obj.AddComponent<GameCrowd>();
        group.crowdType = CrowdType.Neutral;
        group.unitsParent = arena.World.CreateTemplate("Units", obj).Transform;
        return group;
    }

    /// <summary>A pad: a flat disc with its trigger on layer "buffs". What it does when a crowd reaches it comes with the pads themselves.</summary>
    private static SceneObject PadTemplate(ArenaObjects arena, string name, Color color)
    {
        var world = arena.World;
        var obj = world.CreateTemplate(name, arena.Templates);
        obj.Layer = GameLayers.Buffs;
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.Radius = 2f;
        trigger.IsTrigger = true;
        var disc = world.CreateTemplate("Disc", obj);
        disc.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        disc.Transform.LocalScale = new Vector3(4f, 0.05f, 4f);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Cylinder;
        renderer.SharedMaterial = MakeMaterial(arena.World, name, color);
        return obj;
    }
}
