/*
 * Checks what a crowd does with whatever comes within its reach: it takes in neutral groups and
 * free units, and starts fights with other crowds. Each test places its actors at distances chosen
 * against that reach, steps once so they set themselves up, starts the match and runs a few
 * passes. Within a pass, creation order matters, because it settles which crowd looks first and
 * what its query returns first. Several tests set attack or canFight by hand to isolate one rule.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class ContactTests
{
    [Fact]
    public void Touching_two_units_of_a_group_of_three_takes_the_whole_group_in_once()
    {
        using var scene = ContactWorld.Create();
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        // The reach is set both on the crowd and in the controller's first radius, which a crowd
        // takes as its target radius during set-up, so it stays at 3. The two nearer units are
        // about 2.65 away, the third is 5.
        player.attackRadius = 3f;
        scene.Controller.radiuses[0] = 3f;
        // Units stand 2 from (3, 0, 0): (5, 0, 0) is out of reach, the two at (2, 0, ±1.73) are within it.
        var group = scene.Neutral(new Vector3(3f, 0f, 0f));
        scene.Step();
        Assert.Equal(3, group.units.Count);
        // Counted before the match starts, so the single extra routine below shows that the group
        // was handled once although two of its units were touched.
        var routines = scene.World.RoutineScheduler.Count;
        scene.StartMatch();

        scene.Step();

        Assert.Equal(4, player.units.Count);
        Assert.All(player.units, u => Assert.Equal(1, u.tier));
        // The player's own unit and the three new ones weigh 1 each; taking the group in twice
        // would give 7.
        Assert.Equal(4f, player.totalWeight);
        Assert.All(group.units, u => Assert.False(u.SceneObject.ActiveSelf));
        Assert.Equal(routines + 1, scene.World.RoutineScheduler.Count);
        Assert.True(player.IsInvoking(nameof(Game.Crowd.Crowd.Merge)));
    }

    [Fact]
    public void A_free_unit_is_replaced_by_one_tier_1_unit_without_a_merge()
    {
        using var scene = ContactWorld.Create();
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var free = scene.FreeUnit(new Vector3(0.8f, 0f, 0f));
        scene.Step();
        scene.StartMatch();

        scene.Step();

        Assert.Equal(2, player.units.Count);
        // Index 0 is the unit the player started with. The newcomer takes over the free unit's
        // position but is still inactive after this step.
        var joined = player.units[1];
        Assert.Equal(1, joined.tier);
        Assert.Equal(new Vector3(0.8f, 0f, 0f), joined.Transform.Position);
        Assert.False(joined.SceneObject.ActiveSelf);
        Assert.False(free.Exists());
        Assert.False(player.IsInvoking(nameof(Game.Crowd.Crowd.Merge)));
    }

    [Fact]
    public void While_fighting_nothing_is_taken_in_and_no_further_fight_starts()
    {
        using var scene = ContactWorld.Create();
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var group = scene.Neutral(new Vector3(1.2f, 0f, 0f));
        var free = scene.FreeUnit(new Vector3(0f, 0f, 1f));
        var pad = scene.Pad(new Vector3(0.5f, 0f, -0.8f), BuffType.Buff, 1.5f, 1f, 2f);
        // Within the player's reach; the groups, free unit and pad are out of its own.
        var enemy = scene.Fighter(CrowdType.Enemy, new Vector3(-1.5f, 0f, 0f), "enemy");
        scene.Step();
        group.Keep(1);
        scene.StartMatch();
        // Just the flag is set, with no opponent, so a target found afterwards could only come
        // from a newly started fight.
        player.attack = true;

        scene.Step(3);

        Assert.Single(player.units);
        Assert.True(group.units[0].SceneObject.ActiveSelf);
        Assert.True(free.Exists());
        Assert.Null(pad.crowd);
        // A pad that had been used would show its crowd, a changed speed factor or a disabled
        // collider; all three are checked.
        Assert.Equal(1f, player.speedMult);
        Assert.True(pad.collider!.Enabled);
        Assert.Null(player.targetCrowd);
        Assert.False(enemy.attack);
    }

    [Fact]
    public void A_crowd_touching_two_crowds_starts_one_fight()
    {
        using var scene = ContactWorld.Create();
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var left = scene.Fighter(CrowdType.Enemy, new Vector3(-1f, 0f, 0f), "left");
        var right = scene.Fighter(CrowdType.Enemy, new Vector3(1f, 0f, 0f), "right");
        scene.Step();
        player.Weigh(5f);
        left.Weigh(1f);
        right.Weigh(1f);
        scene.StartMatch();

        // A single pass, so the result shows the first choice and not what follows once the fight
        // is over.
        scene.Step();

        Assert.True(player.attack);
        // The player's pass runs first (created first) and takes the first crowd its query returns.
        Assert.Same(left, player.targetCrowd);
        // A fight marks both sides at once, while the crowd left out stays free to fight later.
        Assert.True(left.attack);
        Assert.False(right.attack);
        Assert.True(right.canFight);
    }

    [Fact]
    public void A_crowd_never_fights_itself_and_a_crowd_that_may_not_fight_is_left_alone()
    {
        using var scene = ContactWorld.Create();
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var enemy = scene.Fighter(CrowdType.Enemy, new Vector3(1f, 0f, 0f), "enemy");
        scene.Step();
        player.Weigh(5f);
        enemy.Weigh(1f);
        // At this distance and with these weights the player would attack, as in the test with two
        // enemies; the flag alone prevents it.
        enemy.canFight = false;
        scene.StartMatch();

        scene.Step(2);

        Assert.False(player.attack);
        Assert.False(enemy.attack);
        Assert.Contains(player, scene.Controller.crowds);
    }

    [Fact]
    public void Looking_around_allocates_nothing_once_steady()
    {
        using var scene = ContactWorld.Create();
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var enemies = new[]
        {
            scene.Fighter(CrowdType.Enemy, new Vector3(1.5f, 0f, 0f), "a"),
            scene.Fighter(CrowdType.Enemy, new Vector3(-1.5f, 0f, 1f), "b"),
            scene.Fighter(CrowdType.Enemy, new Vector3(0f, 0f, -2f), "c"),
        };
        scene.Step();
        player.Weigh(5f);
        foreach (var enemy in enemies)
        {
            // Equal weights and no fights: every pass queries sight, reach and crowds and starts nothing.
            enemy.Weigh(5f);
            enemy.canFight = false;
        }

        scene.StartMatch();
        // Warm-up: buffers grow to their final size and code is compiled here, so that neither
        // counts as an allocation in the measured steps.
        scene.Step(30);

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(50);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Still on patrol, so the measured frames held nothing but looking around.
        Assert.All(enemies, e => Assert.True(e.patrol));
    }

    [Fact]
    public void A_crowd_removed_earlier_in_the_frame_is_not_fought_before_its_object_goes()
    {
        using var scene = ContactWorld.Create();
        var player = scene.Fighter(CrowdType.Player, Vector3.Zero, "player");
        var enemy = scene.Fighter(CrowdType.Enemy, new Vector3(1f, 0f, 0f), "enemy");
        scene.Step();
        player.canFight = false;
        scene.StartMatch();
        player.Weigh(5f);
        // A rebuild to no weight empties the crowd and removes it while the match runs; its object lasts the frame.
        enemy.Invoke(nameof(Game.Crowd.Crowd.Merge), 0f);
        player.canFight = true;

        // The player weighs 5, may fight and stands 1 away, so the enemy's removal earlier in this
        // same step is what keeps the fight from starting.
        scene.Step();

        Assert.False(enemy.Exists());
        Assert.False(player.attack);
        Assert.False(scene.Controller.lose);
    }
}
