using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

/// <summary>With the arena's own values, a player who reacts can outrun a heavier crowd and run a lighter one down.</summary>
[Collection(MatchSingletons.Name)]
public class ArenaChaseTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The running match with no spawner and no food, the player crowd at <paramref name="playerWeight"/> and one
    /// enemy crowd beside it, <paramref name="distance"/> away or, by default, just within the enemy's sight.
    /// </summary>
    private static (Host Host, GameCrowd Player, GameCrowd Enemy) Match(float playerWeight, float enemyWeight, float? distance = null)
    {
        var host = new Host(3);
        var world = host.World;
        GameScenes.Register(world, new ArenaOptions { StartMatch = true });
        world.Scenes.Load(GameScenes.Arena);
        var controller = GameController.instance!;
        controller.level!.spawnEnemies = false;
        while (!controller.gameStarted)
        {
            world.Step(Step);
        }

        var groups = new List<GameCrowd>();
        world.FindAll(groups);
        foreach (var group in groups.FindAll(g => g.crowdType == CrowdType.Neutral))
        {
            group.SceneObject.SetActive(false);
        }

        // Made out of sight and given its weight there, as the spawner does, then brought beside the player crowd.
        var player = GameCrowd.player!;
        var enemy = world.Instantiate(GameScenes.LoadedArena(world)!.EnemyTemplate, player.Transform.Position + new Vector3(0f, 0f, 150f), Quaternion.Identity).GetComponent<GameCrowd>()!;
        world.Step(Step);
        SetWeight(player, playerWeight);
        SetWeight(enemy, enemyWeight);
        world.Step(Step);
        var apart = distance ?? ((enemy.attackRadius * enemy.visionRadiusMultiplyer) - 0.5f);
        enemy.agent!.Warp(player.Transform.Position + new Vector3(apart, 0f, 0f));
        return (host, player, enemy);
    }

    private static void SetWeight(GameCrowd crowd, float weight)
    {
        crowd.blockCaunting = true;
        crowd.totalWeight = weight;
        crowd.Merge();
    }

    [Fact]
    public void A_player_who_runs_once_a_heavier_crowd_comes_for_it_gets_away()
    {
        var (host, player, enemy) = Match(1f, 2f);
        using var disposeHost = host;
        var world = host.World;
        var stick = Joystick.instance!;
        var chased = false;
        for (var t = 0f; t < 16f && enemy.Exists() && player.Exists() && !(chased && enemy.patrol); t += Step)
        {
            // The player stands until the heavier crowd sets off after it, then runs straight away.
            chased |= enemy.agent!.Velocity.Length() > 1f && !enemy.patrol;
            stick.MoveVector = chased ? Vector3.Normalize(Flat(player.Transform.Position - enemy.Transform.Position)) : Vector3.Zero;
            world.Step(Step);
            Assert.False(player.attack, $"caught {t:F2} s in");
        }

        Assert.True(chased);
        Assert.True(enemy.patrol, "the chase never ended");
        Assert.True(Vector3.Distance(player.Transform.Position, enemy.Transform.Position) >= 1.5f * enemy.attackRadius * enemy.visionRadiusMultiplyer);
    }

    [Fact]
    public void A_player_who_goes_after_a_lighter_crowd_that_flees_catches_it()
    {
        var (host, player, enemy) = Match(4f, 2f);
        using var disposeHost = host;
        var world = host.World;
        var stick = Joystick.instance!;
        var fled = false;
        for (var t = 0f; t < 12f && enemy.Exists(); t += Step)
        {
            fled |= !enemy.patrol;
            stick.MoveVector = Vector3.Normalize(Flat(enemy.Transform.Position - player.Transform.Position));
            world.Step(Step);
        }

        Assert.True(fled);
        Assert.False(enemy.Exists());
        Assert.True(player.totalWeight >= 6f);
    }

    [Fact]
    public void A_small_player_crowd_moves_at_least_as_fast_as_a_patrolling_enemy_crowd_of_its_size()
    {
        // Far enough apart that neither sees the other: the enemy only patrols about the player crowd.
        var (host, player, enemy) = Match(1f, 1f, 60f);
        using var disposeHost = host;
        var world = host.World;
        var stick = Joystick.instance!;
        stick.MoveVector = new Vector3(0f, 0f, -1f);
        var enemyTop = 0f;
        var start = player.Transform.Position;
        const float Seconds = 3f;
        for (var t = 0f; t < Seconds; t += Step)
        {
            world.Step(Step);
            Assert.True(enemy.patrol);
            enemyTop = MathF.Max(enemyTop, enemy.agent!.Velocity.Length());
        }

        Assert.True(enemyTop > 0f, "the enemy crowd never walked");
        var playerSpeed = Vector3.Distance(start, player.Transform.Position) / Seconds;
        Assert.True(playerSpeed >= enemyTop, $"player {playerSpeed:F2}, patrolling enemy {enemyTop:F2}");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
