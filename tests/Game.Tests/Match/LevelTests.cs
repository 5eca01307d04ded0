/*
 * Pins what a level places at its start and how it adds enemies during a match. At the start each
 * spawn point sets out neutral crowds and, from stored level 1 on, speed pads, keeping distances
 * from the player and between pads. After StartGame the spawner adds enemies outside the view at
 * intervals, sized from the player's weight, as long as the player crowd exists and the list is
 * not too full. Placement is random, so several tests repeat over fixed seeds; set-up that must
 * precede the start goes into the configure callback.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Tests.Fixtures;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Match;

[Collection(MatchSingletons.Name)]
public class LevelTests
{
    private static List<T> All<T>(MatchScene scene)
        where T : class
    {
        var found = new List<T>();
        scene.World.FindAll(found);
        return found;
    }

    /// <summary>
    /// Counts pads among the world's objects by name prefix, independently of the level's own list,
    /// so the two can be checked against each other.
    /// </summary>
    private static int Pads(MatchScene scene, string name)
    {
        var n = 0;
        foreach (var o in scene.World.Objects)
        {
            n += o.Name.StartsWith(name, StringComparison.Ordinal) ? 1 : 0;
        }

        return n;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Stored_level_0_places_no_pads_whatever_the_flags(int seed)
    {
        using var scene = new MatchScene(seed: seed, storedLevel: 0, configure: s =>
        {
            s.AddSpawnPoint(new Vector3(60f, 0f, 0f), 30f, amount: 2, buffs: 2, debuffs: 2);
            s.AddSpawnPoint(new Vector3(-60f, 0f, 0f), 30f, amount: 1, buffs: 2, debuffs: 2);
        });
        scene.Step();

        Assert.Empty(scene.Level.buffs);
        var neutral = 0;
        foreach (var c in All<GameCrowd>(scene))
        {
            neutral += c.crowdType == CrowdType.Neutral ? 1 : 0;
        }

        // The crowd amounts 2 and 1 are still met in full; only the pads are held back at level 0.
        Assert.Equal(3, neutral);
    }

    [Fact]
    public void Pads_keep_50_apart_across_points_and_everything_stays_more_than_10_from_the_player()
    {
        var placedSomewhere = false;
        for (var seed = 1; seed <= 8; seed++)
        {
            // Disposed at the end of each pass, so one seed's scene and its singletons are gone
            // before the next is built.
            using var scene = new MatchScene(seed: seed, storedLevel: 1, configure: s =>
            {
                s.Player.Transform.Position = new Vector3(20f, 0f, 0f);
                s.AddSpawnPoint(new Vector3(30f, 0f, 0f), 150f, amount: 2, buffs: 1, debuffs: 3);
                s.AddSpawnPoint(new Vector3(-30f, 0f, 20f), 150f, amount: 0, buffs: 0, debuffs: 2);
            });
            scene.Step();

            var pads = scene.Level.buffs;
            var player = scene.Player.Transform.Position;
            for (var i = 0; i < pads.Count; i++)
            {
                Assert.True(Vector3.Distance(pads[i].Position, player) > 10f);
                for (var j = i + 1; j < pads.Count; j++)
                {
                    Assert.True(Vector3.Distance(pads[i].Position, pads[j].Position) >= 50f);
                }
            }

            foreach (var c in All<GameCrowd>(scene))
            {
                if (c.crowdType == CrowdType.Neutral)
                {
                    Assert.True(Vector3.Distance(c.Transform.Position, player) > 10f);
                    // The second point asks for no crowds, so any neutral crowd has to hang under
                    // the first.
                    Assert.Equal("spawn point 0", c.Transform.Parent!.SceneObject.Name);
                }
            }

            // Each point places all of its pads or none (its 0-or-1 draw).
            var first = Pads(scene, "speed-up pad") + Pads(scene, "slow-down pad");
            // The first point asks for 1 + 3 = 4 pads and the second for 0 + 2 = 2, so all-or-none
            // draws leave 0, 2, 4 or 6.
            Assert.Contains(pads.Count, new[] { 0, 2, 4, 6 });
            Assert.Equal(pads.Count, first);
            Assert.Empty(scene.World.Log.Entries);
            placedSomewhere |= pads.Count == 6;
        }

        // The distance checks hold trivially when no pads are placed, so at least one seed has to
        // place all six.
        Assert.True(placedSomewhere);
    }

    [Fact]
    public void A_request_the_arena_cannot_meet_gives_up_with_one_warning_naming_the_point()
    {
        using var scene = new MatchScene(storedLevel: 1, configure: s =>
        {
            // This point lies where no crowd can be placed, and it is named so that the warning
            // can be traced to it.
            s.AddSpawnPoint(new Vector3(1000f, 0f, 1000f), 5f, amount: 3).SceneObject.Name = "Far point";
            s.AddSpawnPoint(new Vector3(50f, 0f, 50f), 20f, amount: 1);
        });
        scene.Step();

        var warning = Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Far point'", warning.Message, StringComparison.Ordinal);
        Assert.Contains("0 of 3", warning.Message, StringComparison.Ordinal);
        var neutral = 0;
        foreach (var c in All<GameCrowd>(scene))
        {
            neutral += c.crowdType == CrowdType.Neutral ? 1 : 0;
        }

        // The one crowd belongs to the second point: giving up on a point must not stop those
        // after it.
        Assert.Equal(1, neutral);
    }

    [Fact]
    public void A_new_enemy_gets_half_or_1_1_times_the_player_weight_rounded_up_then_rebuilds()
    {
        var weights = new HashSet<float>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var scene = new MatchScene(seed: seed, configure: s => s.Player.debugTotalWeight = 0f);
            scene.Step();
            // Set before the weight, so that the player's 7 is not recounted before the spawner
            // reads it.
            scene.Player.blockCaunting = true;
            scene.Player.totalWeight = 7f;
            scene.Controller.StartGame();
            scene.StepUntil(() => scene.Level.SpawnedCount == 1);
            scene.Step(6);
            var enemy = Assert.Single(scene.Controller.crowds, c => c.crowdType == CrowdType.Enemy);
            // Counting is on again for the enemy by now, so the weight read next is the one it has
            // after its rebuild.
            Assert.False(enemy.blockCaunting);
            weights.Add(enemy.totalWeight);

            // Inside the spawn sphere (radius 10 x the zone's 2) or within the sampling distance of it.
            Assert.True(Vector3.Distance(enemy.Transform.Position, scene.Player.Transform.Position) <= (10f * 2f) + 10f);
        }

        // 7 x 0.5 = 3.5 rounds up to 4 and 7 x 1.1 = 7.7 rounds up to 8. The sets must be equal,
        // so the twelve seeds have to produce both sizes.
        Assert.Equal(new HashSet<float> { 4f, 8f }, weights);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void A_batch_waits_while_more_than_9_crowds_are_listed(int enemies, bool spawns)
    {
        using var scene = new MatchScene();
        for (var i = 0; i < enemies; i++)
        {
            scene.AddEnemy(3f, $"e{i}");
        }

        scene.Step();
        scene.Controller.StartGame();
        scene.Step(80);
        // The player crowd is listed too: 8 enemies make 9, which is not more than 9, so one
        // spawns; 9 enemies make 10 and the batch waits.
        Assert.Equal(spawns ? 1 : 0, scene.Level.SpawnedCount);
    }

    [Fact]
    public void With_no_place_outside_the_view_the_spawner_warns_once_and_goes_on()
    {
        using var scene = new MatchScene(configure: s =>
        {
            // So small a radius keeps every candidate place close to the player and inside the
            // view, so each try fails.
            s.Level.spawnEnemiesRadius = 0.5f;
            s.Level.spawnEnemiesInterval = 0.5f;
        });
        scene.Step();
        scene.Controller.StartGame();
        scene.Step(400);

        Assert.Equal(0, scene.Level.SpawnedCount);
        // The 400 steps leave room for repeated tries at the short interval, yet only the first
        // failure may be logged.
        var warning = Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("spawner 'level'", warning.Message, StringComparison.Ordinal);
        Assert.True(scene.Controller.gameStarted);
    }

    [Fact]
    public void Once_the_player_crowd_is_gone_the_spawner_ends_at_its_next_draw()
    {
        using var scene = new MatchScene(configure: s => s.Level.spawnEnemiesInterval = 0.5f);
        scene.Step();
        scene.Controller.StartGame();
        // Waits for one spawn first, which proves the spawner was running before the player crowd
        // is taken away.
        scene.StepUntil(() => scene.Level.SpawnedCount == 1);
        scene.World.Destroy(scene.Player.SceneObject);
        scene.Step(300);

        // The short interval would have brought more enemies within 300 steps; the count stays at
        // 1 and no error is logged, so the spawner ended quietly.
        Assert.Equal(1, scene.Level.SpawnedCount);
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
    }
}
