/*
 * Checks how a fight between two crowds runs and ends: who wins, when units die, where the loser's
 * units go and which flags stay behind. A test builds a FightScene, adds crowds, calls Attack on
 * one of them and steps the world by hand, since deaths, hand-over and rebuild come about as
 * simulated time passes. Whatever the fight will empty, move or destroy is copied out before
 * Attack and compared afterwards. One test leaves out the fight and calls Merge directly to look
 * at an empty rebuild.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Crowd;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// FireTests, which carries the same collection name.
/// </summary>
[Collection(MatchSingletons.Name)]
public class FightTests
{
    // A frame time that divides every wait of these fights, so that waits end on frame boundaries.
    private const float Frame = 0.005f;

    private static double Now(FightScene scene) => scene.World.Time.Elapsed;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_heavier_crowd_wins_whichever_touched_first(bool heavierTouches)
    {
        using var scene = new FightScene();
        scene.StartMatch();
        var heavy = scene.AddCrowd(CrowdType.Enemy, new Vector3(-1f, 0f, 0f), 10f, "heavy");
        var light = scene.AddCrowd(CrowdType.Enemy, new Vector3(1f, 0f, 0f), 6f, "light");

        (heavierTouches ? heavy : light).Attack(heavierTouches ? light : heavy);

        // No step has run yet: a single call to Attack has to put both sides into the fight, link
        // them and stop their agents.
        Assert.True(heavy.attack && light.attack);
        Assert.False(heavy.canFight || light.canFight);
        Assert.Same(light, heavy.targetCrowd);
        Assert.Same(heavy, light.targetCrowd);
        Assert.True(heavy.agent!.IsStopped && light.agent!.IsStopped);

        scene.StepSeconds(10f);

        Assert.True(heavy.Exists());
        Assert.False(light.Exists());
        Assert.DoesNotContain(light, scene.Controller.crowds);
        Assert.False(heavy.attack);
        Assert.True(heavy.canFight);
        Assert.False(heavy.agent.IsStopped);
        // 10 + 6 = 16: the winner takes over the loser's whole weight, and the rebuilt units must
        // add up to the stored total.
        Assert.Equal(16f, heavy.totalWeight);
        Assert.Equal(16f, heavy.units.Sum(u => u.weight));
    }

    /// <summary>
    /// The hand-over comes half a step after the last death, and the merge 0.2 s after that. For 20
    /// losers at 0.25 s a step: 20 * 0.25 + 0.125 = 5.125, then 5.325. The step shrinks as the
    /// losers grow in number.
    /// </summary>
    public static TheoryData<int, float, float, float> Timings => new()
    {
        // losing units, step, hand-over, merge
        { 4, 0.5f, 2.25f, 2.45f },
        { 20, 0.25f, 5.125f, 5.325f },
        { 200, 0.05f, 10.025f, 10.225f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void The_loser_dies_one_unit_per_step_then_hands_over_and_the_winner_rebuilds_later(int losers, float step, float handOver, float merge)
    {
        // With a tier weight of 1 the loser's weight equals its number of units, so the weight
        // sets the number of deaths. The pool amount exceeds the 2 * losers + 1 units of both
        // crowds by 3.
        using var scene = new FightScene(Frame, armed: false, poolAmount: (2 * losers) + 4, tierWeights: [1f]);
        scene.StartMatch();
        var winner = scene.AddCrowd(CrowdType.Enemy, new Vector3(-1f, 0f, 0f), losers + 1, "winner");
        var loser = scene.AddCrowd(CrowdType.Enemy, new Vector3(1f, 0f, 0f), losers, "loser");
        var dying = new List<CrowdUnit>(loser.units);
        Assert.Equal(losers, dying.Count);
        var start = Now(scene);
        var deaths = new List<double>();
        double? handedOver = null;
        double? merged = null;

        loser.Attack(winner);
        while (Now(scene) - start < merge + 0.1)
        {
            scene.Step();
            // deaths.Count doubles as the index of the next unit due to die. The loop stops at the
            // first one still alive, so deaths out of order are recorded late and miss their
            // expected times.
            while (deaths.Count < dying.Count && dying[deaths.Count].death)
            {
                deaths.Add(Now(scene) - start);
            }

            if (handedOver is null && !loser.Exists())
            {
                handedOver = Now(scene) - start;
            }

            if (merged is null && winner.canFight)
            {
                merged = Now(scene) - start;
            }
        }

        // Deaths run in list order, one per step (a unit handed back to its pool is no longer dying).
        Assert.Equal(losers, deaths.Count);
        for (var i = 0; i < losers; i++)
        {
            // Three decimals are finer than a frame of 0.005 s, so a death one frame early or late
            // fails.
            Assert.Equal(step * (i + 1), deaths[i], 3);
        }

        Assert.Equal(handOver, handedOver!.Value, 3);
        Assert.Equal(merge, merged!.Value, 3);
        Assert.Equal((2 * losers) + 1, winner.totalWeight);
    }

    [Fact]
    public void A_draw_kills_pairs_and_both_crowds_dissolve_into_free_units_where_their_units_stood()
    {
        using var scene = new FightScene(Frame, armed: false, tierWeights: [1f]);
        scene.StartMatch();
        var a = scene.AddCrowd(CrowdType.Enemy, new Vector3(-1.5f, 0f, 0f), 4f, "a");
        var b = scene.AddCrowd(CrowdType.Enemy, new Vector3(1.5f, 0f, 0f), 4f, "b");
        // ToList evaluates the lazy Concat and Zip here; left lazy, they would read the unit lists
        // as the fight has changed them.
        var places = a.units.Concat(b.units).Select(u => u.Transform.Position).ToList();
        var pairs = a.units.Zip(b.units).ToList();
        var start = Now(scene);
        var deaths = new List<double>();

        a.Attack(b);
        // Half a frame of slack keeps rounding in the clock from adding a step. The last pass
        // starts at 1.495, below 1.4975, finds both crowds present and steps to 1.5. Both must be
        // gone right after, which pins the dissolve to that one frame.
        while (Now(scene) - start < 1.5 - (Frame / 2))
        {
            Assert.True(a.Exists() && b.Exists());
            scene.Step();
            while (deaths.Count < pairs.Count && pairs[deaths.Count].First.death && pairs[deaths.Count].Second.death)
            {
                deaths.Add(Now(scene) - start);
            }
        }

        Assert.Equal([0.25, 0.5, 0.75, 1.0], deaths.Select(d => Math.Round(d, 3)));
        Assert.False(a.Exists() || b.Exists());
        Assert.DoesNotContain(a, scene.Controller.crowds);
        Assert.DoesNotContain(b, scene.Controller.crowds);
        var free = new List<CrowdUnit>();
        scene.World.FindAll(free);
        free = free.FindAll(u => u.tier == 0 && u.crowd is null && u.SceneObject.ActiveInHierarchy);
        Assert.Equal(8, free.Count);
        Assert.All(free, u => Assert.Equal(GameTags.Uncrowded, u.SceneObject.Tag));
        // Both sides are sorted alike because the search need not follow the order of the crowds'
        // lists. Positions are compared exactly, with no tolerance.
        Assert.Equal(places.OrderBy(p => p.X).ThenBy(p => p.Z), free.Select(u => u.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z));
    }

    [Fact]
    public void After_a_won_fight_every_unit_is_in_exactly_one_list()
    {
        // Small pools run dry during the hand-over and hand a returned unit straight on to the winner.
        using var scene = new FightScene(armed: false, poolAmount: 1);
        scene.StartMatch();
        var winner = scene.AddCrowd(CrowdType.Enemy, new Vector3(-2f, 0f, 0f), 13f, "winner");
        var loser = scene.AddCrowd(CrowdType.Enemy, new Vector3(2f, 0f, 0f), 9f, "loser");
        var loserUnits = new List<CrowdUnit>(loser.units);
        var winnerTiers = winner.units.Select(u => u.tier).ToList();

        winner.Attack(loser);
        scene.StepUntil(() => !loser.Exists(), 1000);

        // A unit may end up with the winner or back in one of three pools. Equal counts with and
        // without Distinct rule out a unit listed twice, and the loop below rules out a loser's
        // unit that got lost.
        var listed = new List<CrowdUnit>(winner.units);
        for (var tier = 1; tier <= 3; tier++)
        {
            listed.AddRange(scene.Pool(tier).units);
        }

        Assert.Equal(listed.Count, listed.Distinct().Count());
        foreach (var unit in loserUnits)
        {
            Assert.Equal(1, listed.Count(u => u == unit));
        }

        // Tiers are compared instead of units, since a unit handed back to its pool may be the
        // very one the winner takes out again.
        Assert.Equal(winnerTiers.Concat(loserUnits.Select(u => u.tier)).Order(), winner.units.Select(u => u.tier).Order());
        Assert.Empty(loser.units);
        Assert.Empty(loser.unitsColliders);
        // The units taken over follow the winner's own in the list. They are still inactive in the
        // frame in which the loser goes, because the winner's rebuild comes later.
        foreach (var unit in winner.units.Skip(winnerTiers.Count))
        {
            Assert.False(unit.SceneObject.ActiveSelf);
            Assert.Same(winner, unit.crowd);
            Assert.Contains(unit.collider!, winner.unitsColliders);
        }
    }

    [Fact]
    public void A_rest_cut_short_by_a_fight_leaves_resting_set()
    {
        using var scene = new FightScene(armed: false);
        scene.StartMatch();
        var attacker = scene.AddCrowd(CrowdType.Enemy, new Vector3(-2f, 0f, 0f), 8f, "attacker");
        var resting = scene.AddCrowd(CrowdType.Enemy, new Vector3(2f, 0f, 0f), 3f, "resting");
        resting.resting = true;
        resting.StartRoutine(Rest(resting, 0.5f));

        attacker.Attack(resting);
        // 0.6 s outlasts the rest of 0.5 s, so an undisturbed Rest would have cleared the flag by
        // now.
        scene.StepSeconds(0.6f);

        Assert.True(resting.resting);
    }

    private static IEnumerator Rest(GameCrowd crowd, float seconds)
    {
        // The line after the yield runs when the routine is resumed. If the fight stops the
        // routine during the wait, the flag stays true.
        yield return new WaitForSeconds(seconds);
        crowd.resting = false;
    }

    [Fact]
    public void The_player_crowd_losing_a_fight_is_the_loss_and_leaves_its_camera_point_and_death_effect_behind()
    {
        using var scene = new FightScene(armed: false);
        scene.StartMatch();
        var player = scene.AddCrowd(CrowdType.Player, new Vector3(3f, 0f, 4f), 2f, "player");
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(5f, 0f, 4f), 7f, "enemy");
        var cameraPoint = player.cameraPoint!;
        var deathFx = player.deathFx!;

        player.Attack(enemy);
        Assert.True(scene.StepUntil(() => !player.Exists(), 1000));
        // Its late pass still ran in the frame of its death, with the fight on: the point stays where it ended all the same.
        Assert.Equal(player.Transform.Position, cameraPoint.Position);
        scene.StepSeconds(1f);

        Assert.Equal(player.Transform.Position, cameraPoint.Position);
        Assert.True(scene.Controller.lose);
        Assert.DoesNotContain(player, scene.Controller.crowds);
        Assert.True(cameraPoint.Exists() && deathFx.Exists());
        Assert.Null(cameraPoint.Parent);
        Assert.True(deathFx.SceneObject.ActiveSelf);
        var r = player.targetRadius;
        Assert.Equal(new Vector3(r, r, r), deathFx.LocalScale);
        Assert.Equal(9f, enemy.totalWeight);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_rebuild_that_leaves_no_units_removes_the_crowd_only_while_the_match_runs(bool started, bool survives)
    {
        using var scene = new FightScene(armed: false);
        var crowd = scene.AddCrowd(CrowdType.Enemy, Vector3.Zero, 3f);
        var units = new List<CrowdUnit>(crowd.units);
        scene.Controller.gameStarted = started;
        crowd.minUnits = 0;
        crowd.blockCaunting = true;
        // With minUnits at 0 and the weight set to 0 by hand, the rebuild ends with no units.
        // gameStarted then decides: true removes the crowd, false keeps it. Either way the old
        // units must be back in their pools, once each.
        crowd.totalWeight = 0f;

        crowd.Merge();
        scene.Step();

        Assert.Equal(survives, crowd.Exists());
        Assert.Equal(survives, scene.Controller.crowds.Contains(crowd));
        Assert.All(units, u => Assert.Equal(1, scene.Pool(u.tier).units.Count(p => p == u)));
    }

    [Fact]
    public void An_attack_on_a_crowd_that_no_longer_exists_leaves_the_attacker_out_of_the_fight()
    {
        using var scene = new FightScene(armed: false);
        scene.StartMatch();
        var attacker = scene.AddCrowd(CrowdType.Enemy, Vector3.Zero, 3f);
        var gone = scene.AddCrowd(CrowdType.Enemy, Vector3.One, 3f);
        scene.World.Destroy(gone.SceneObject);
        scene.Step();

        attacker.Attack(gone);

        Assert.False(attacker.attack);
        Assert.False(attacker.canFight);
    }

    [Fact]
    public void A_fight_between_armed_crowds_with_warm_pools_makes_no_copies()
    {
        using var scene = new FightScene(bullets: 4, bulletSpeed: 30f, poolAmount: 12);
        scene.StartMatch();
        var winner = scene.AddCrowd(CrowdType.Enemy, new Vector3(-1.5f, 0f, 0f), 9f, "winner");
        var loser = scene.AddCrowd(CrowdType.Enemy, new Vector3(1.5f, 0f, 0f), 6f, "loser");
        winner.attackRadius = loser.attackRadius = 4f;
        // The counter must not move from here to the end of the fight. sawBullets shows that shots
        // were really fired, without which an unchanged counter would prove little.
        var copies = scene.World.CopiesMade;

        winner.Attack(loser);
        var sawBullets = false;
        while (loser.Exists())
        {
            scene.Step();
            sawBullets |= scene.FlyingBullets().Count > 0;
        }

        Assert.True(sawBullets);
        Assert.Equal(copies, scene.World.CopiesMade);
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
