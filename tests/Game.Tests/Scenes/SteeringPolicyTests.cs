using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

[Collection(MatchSingletons.Name)]
public class SteeringPolicyTests
{
    /// <summary>The arena before the match (no spawner), with one enemy crowd of the given weight beside the player crowd.</summary>
    private static (Host Host, GameCrowd Player) Arena(Vector3 playerAt, Vector3 enemyAt, float enemyWeight, float playerWeight)
    {
        var host = new Host(5);
        var world = host.World;
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.Arena);
        world.Step(0.02f);
        var player = GameCrowd.player!;
        player.Transform.Position = playerAt;
        var enemy = world.Instantiate(GameScenes.LoadedArena(world)!.EnemyTemplate, enemyAt, Quaternion.Identity).GetComponent<GameCrowd>()!;
        world.Step(0.02f);
        enemy.totalWeight = enemyWeight;
        player.totalWeight = playerWeight;
        return (host, player);
    }

    [Theory]
    // A heavier crowd is fled from while the player crowd is within its sight and a little more; an equal one only
    // while a touch is near, since it never chases.
    [InlineData(8f, -2f, true)]
    [InlineData(8f, 2f, false)]
    [InlineData(4f, -2f, true)]
    [InlineData(4f, 2f, false)]
    public void The_player_crowd_runs_from_a_crowd_at_least_as_heavy_only_while_it_is_in_danger(float enemyWeight, float beyondDanger, bool flees)
    {
        var (host, player) = Arena(new Vector3(-60f, 0f, 0f), new Vector3(0f, 0f, 100f), enemyWeight, 4f);
        using var disposeHost = host;
        var world = host.World;
        var enemy = GameController.instance!.crowds.Find(c => c != player)!;
        var policy = new SteeringPolicy();
        var reach = enemyWeight > player.totalWeight ? enemy.attackRadius * enemy.visionRadiusMultiplyer : enemy.attackRadius + player.attackRadius;
        enemy.Transform.Position = player.Transform.Position + new Vector3(reach + (policy.margin * player.attackRadius) + beyondDanger, 0f, 0f);
        var heading = policy.Heading(world, player, GameController.instance!);
        Assert.Equal(flees, policy.Fleeing);
        if (flees)
        {
            Assert.True(heading.X < -0.7f, $"heading {heading}");
        }
    }

    [Theory]
    // Against the east edge with the threat to the west; in the north-east corner with the threat toward the middle.
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    public void Near_the_edge_the_flight_turns_along_it_rather_than_into_it(float north, float threatNorth)
    {
        var edge = ArenaScene.HalfSize - 8f;
        var (host, player) = Arena(new Vector3(edge, 0f, north * edge), new Vector3(edge - 6f, 0f, (north * edge) - (north * 6f) + threatNorth), 8f, 4f);
        using var disposeHost = host;
        var world = host.World;
        var policy = new SteeringPolicy();
        var heading = policy.Heading(world, player, GameController.instance!);
        Assert.True(policy.Fleeing);
        Assert.True(heading.X <= 0f && heading.Length() > 0.99f, $"heading {heading}");
        Assert.True(north == 0f ? MathF.Abs(heading.Y) > 0.9f : heading.Y <= 0f, $"heading {heading}");
    }

    [Fact]
    public void On_the_way_to_food_the_player_crowd_steers_round_a_slow_down_pad()
    {
        var (host, player) = Arena(Vector3.Zero, new Vector3(0f, 0f, 150f), 1f, 4f);
        using var disposeHost = host;
        var world = host.World;
        var groups = new List<GameCrowd>();
        world.FindAll(groups);
        var food = groups.Find(g => g.crowdType == CrowdType.Neutral && g.units.Count > 0)!;
        foreach (var other in groups.FindAll(g => g.crowdType == CrowdType.Neutral && g != food))
        {
            other.SceneObject.SetActive(false);
        }

        player.Transform.Position = food.Transform.Position - new Vector3(14f, 0f, 0f);
        var policy = new SteeringPolicy();
        Assert.True(policy.Heading(world, player, GameController.instance!).X > 0.99f);

        // A slow-down pad just to the north of the way: the heading bends south of it, still toward the food.
        world.Instantiate(GameController.instance!.level!.debuffSpeed!, player.Transform.Position + new Vector3(6f, 0f, 1f), Quaternion.Identity);
        var heading = policy.Heading(world, player, GameController.instance!);
        Assert.True(heading.X > 0f && heading.Y < -0.3f, $"heading {heading}");
    }
}
