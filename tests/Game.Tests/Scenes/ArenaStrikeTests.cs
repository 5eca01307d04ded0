/*
 * Follows the arena's two strike schedulers through a whole match. They must hold no bombs until
 * the controller starts the match, then fill their batches, and after that warn and strike several
 * times before the controller's oneTime flag ends the loop. Enemies are switched off and the
 * player made heavy first, so that the crowd is still there to be struck at the end.
 */
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

[Collection(MatchSingletons.Name)]
public class ArenaStrikeTests
{
    private const float Frame = 0.02f;

    [Fact]
    public void The_arena_schedulers_wait_for_the_match_then_warn_and_strike_a_few_times_in_a_match()
    {
        using var host = new Host(8);
        var world = host.World;
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.Arena);
        var arena = GameScenes.LoadedArena(world)!;
        // Without enemies the player crowd lasts the match, so every batch has a crowd to fall around.
        arena.Controller.level!.spawnEnemies = false;
        // These 0.6 s pass without a start, so bombs made by the mere passing of time would show
        // up here.
        Steps(world, 30);
        var schedulers = arena.Strikes;
        Assert.Equal(2, schedulers.Count);
        Assert.All(schedulers, s => Assert.Empty(s.bombs));

        arena.Controller.StartGame();
        Steps(world, 40);
        Assert.True(arena.Controller.gameStarted);
        // Heavy enough to outlast every strike of the match (a crowd of weight 1 is struck down to nothing).
        arena.Player.AddUnitsButton(90);
        Assert.All(schedulers, s => Assert.Null(s.Transform.Parent));
        // The order matters: scheduler 0 drops Bomb objects and scheduler 1 Lighning ones.
        Assert.Equal(5, schedulers[0].bombs.Count);
        Assert.All(schedulers[0].bombs, b => Assert.NotNull(b.GetComponent<Bomb>()));
        Assert.All(schedulers[1].bombs, b => Assert.NotNull(b.GetComponent<Lighning>()));
        Assert.All(schedulers, s => Assert.Same(arena.Controller.gameScreen!.Transform, s.alert!.Transform.Parent));

        var warnings = new int[schedulers.Count];
        var alerting = new bool[schedulers.Count];
        while (!arena.Controller.oneTime)
        {
            world.Step(Frame);
            for (var i = 0; i < schedulers.Count; i++)
            {
                // Counts the moments an alert comes on, not the frames it lasts: off, on, on, off,
                // on makes 2. The previous state is stored afterwards, ready for the next frame.
                warnings[i] += schedulers[i].doAlert && !alerting[i] ? 1 : 0;
                alerting[i] = schedulers[i].doAlert;
            }
        }

        Assert.All(warnings, n => Assert.InRange(n, 3, 6));
        Assert.All(schedulers, s => Assert.True(s.strikesLaunched >= 3, $"{s.Name}: {s.strikesLaunched} strikes"));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }
}
