/*
 * Plays 200 frames of 1/60 s, about 3.3 seconds, of an arena loaded with the match started and the
 * fight option on. The loop notes what it sees along the way, since by the asserts the enemy must
 * be gone and the fight can no longer be observed.
 */
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Scenes;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Scenes;

/// <summary>
/// The tests read static instances such as Crowd.player, so they share one xUnit collection, whose
/// tests do not run in parallel with each other.
/// </summary>
[Collection(MatchSingletons.Name)]
public class ArenaFightTests
{
    [Fact]
    public void The_fight_control_sets_a_fight_up_beside_the_player_and_the_player_wins_it_with_bullets_flying()
    {
        using var host = new Host(5);
        var world = host.World;
        GameScenes.Register(world, new ArenaOptions { StartMatch = true, Fight = true });
        world.Scenes.Load(GameScenes.Arena);
        FightStarter? starter = null;
        var sawFight = false;
        var sawBullets = false;
        var stake = 0f;
        for (var i = 0; i < 200; i++)
        {
            world.Step(1f / 60f);
            starter ??= world.FindFirst<FightStarter>();
            var player = Game.Crowd.Crowd.player!;
            if (player.attack && starter?.enemy is { } enemy && player.targetCrowd == enemy)
            {
                // The enemy may have taken in a neutral group on its way: what counts is what it weighs in the fight.
                if (!sawFight)
                {
                    // Summed once, on the first frame seen fighting: 10 against 6 puts 16 at
                    // stake, and the player must end with 16 or more.
                    stake = player.totalWeight + enemy.totalWeight;
                }

                sawFight = true;
                var bullets = new List<Bullet>();
                world.FindAll(bullets);
                sawBullets |= bullets.Exists(b => b.SceneObject.ActiveInHierarchy);
            }
        }

        Assert.True(sawFight);
        Assert.True(sawBullets);
        Assert.False(starter!.enemy.Exists());
        Assert.True(Game.Crowd.Crowd.player!.totalWeight >= stake, $"weight {Game.Crowd.Crowd.player!.totalWeight}, {stake} at stake");
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
