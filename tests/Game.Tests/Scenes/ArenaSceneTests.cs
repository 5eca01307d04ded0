using CrowdBattle.Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Game.Tests.Scenes;

public class ArenaSceneTests
{
    private static World LoadArena(bool started)
    {
        PointerManager.Instance = null;
        var world = new World(11);
        GameScenes.Register(world, started);
        world.Scenes.Load(GameScenes.Arena);
        for (var i = 0; i < 30; i++)
        {
            world.Step(0.02f);
        }

        return world;
    }

    [Fact]
    public void The_arena_sets_itself_up_without_errors()
    {
        var world = LoadArena(started: false);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
        var controller = GameController.instance!;
        var player = Game.Crowd.Crowd.player!;
        Assert.False(controller.gameStarted);
        Assert.Equal(1f, player.totalWeight);
        Assert.Same(controller.counters, player.unitCounter!.Transform.Parent);
        Assert.False(player.unitCounter.SceneObject.ActiveSelf);
        Assert.Equal(1 + ArenaScene.PlacedEnemies.Length, controller.crowds.Count);
        foreach (var (enemy, placed) in controller.crowds.Skip(1).Zip(ArenaScene.PlacedEnemies))
        {
            Assert.Equal(placed.Weight, enemy.totalWeight);
            Assert.NotEmpty(enemy.units);
            Assert.NotNull(enemy.info.countrySprite);
            Assert.Equal(enemy.info.playerName, enemy.crowdName);
        }

        var groups = new List<Game.Crowd.Crowd>();
        world.FindAll(groups);
        Assert.Equal(ArenaScene.NeutralSpots.Length, groups.Count(g => g.crowdType == CrowdType.Neutral));
        Assert.Contains(RandomNameAndCountryPicker.m_namesList, n => n.Length > 0);
    }

    [Fact]
    public void The_started_flag_runs_the_match_from_the_first_frame_and_shows_the_player_counter()
    {
        var world = LoadArena(started: true);
        var player = Game.Crowd.Crowd.player!;
        Assert.True(GameController.instance!.gameStarted);
        Assert.True(player.unitCounter!.SceneObject.ActiveSelf);
        Assert.True(player.attackZone!.SceneObject.ActiveSelf);
        Assert.Equal("1", player.unitCounter.weightTxt!.Value);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
