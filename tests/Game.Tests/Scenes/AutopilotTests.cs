/*
 * Runs a started arena with the autopilot on and no pointer input for 400 frames, about 6.7
 * seconds. The player starts at weight 1, so any greater weight means that it took something in,
 * and the log must report that too.
 */
using Engine.Core;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

[Collection(MatchSingletons.Name)]
public class AutopilotTests
{
    [Fact]
    public void The_autopilot_plays_the_player_crowd_to_the_food_and_reports_what_it_takes_in()
    {
        using var host = new Host(1);
        var world = host.World;
        GameScenes.Register(world, new ArenaOptions { StartMatch = true, Autopilot = true });
        world.Scenes.Load(GameScenes.Arena);
        for (var i = 0; i < 400; i++)
        {
            world.Step(1f / 60f);
        }

        var player = Game.Crowd.Crowd.player!;
        Assert.True(player.totalWeight > 1f, $"weight {player.totalWeight}");
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("took in", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
