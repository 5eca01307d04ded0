/*
 * Follows units through their life: filling a pool per tier, being taken, dying, coming back and
 * moving between crowds. Crowds are added to a CrowdScene before its first Step, which sets them
 * and the pools up, so units are read only after it. A pool works as a queue, with units leaving
 * at the front and returning at the back, and many checks compare object identity to prove which
 * unit went where. A unit that changes crowd is replaced by another one, and the old one goes
 * back, is destroyed or stays behind switched off, depending on where it came from.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class UnitPoolTests
{
    /// <summary>
    /// Three units are ready after one step. Taking a unit removes it from the list, and the fourth
    /// request, on an empty list, makes a new inactive unit instead of returning null.
    /// </summary>
    [Fact]
    public void A_pool_fills_before_its_first_frame_and_hands_out_from_the_front_then_grows()
    {
        using var scene = new CrowdScene(poolAmount: 3);
        scene.Step();
        var pool = scene.Pool(1);
        Assert.Equal(3, pool.units.Count);
        Assert.All(pool.units, u =>
        {
            Assert.False(u.SceneObject.ActiveSelf);
            Assert.Same(pool.Transform, u.Transform.Parent);
            Assert.Equal(1, u.tier);
        });

        // Copied because GetUnit shortens the list while the order is being checked.
        var made = pool.units.ToArray();
        Assert.Same(made[0], pool.GetUnit());
        Assert.Same(made[1], pool.GetUnit());
        Assert.Same(made[2], pool.GetUnit());
        var fourth = pool.GetUnit();
        Assert.NotNull(fourth);
        Assert.DoesNotContain(fourth, made);
        Assert.False(fourth.SceneObject.ActiveSelf);
        Assert.Empty(pool.units);
    }

    /// <summary>
    /// With a, b, c in the pool, taking a and returning it gives b, c, a, so the unit used last
    /// rests longest.
    /// </summary>
    [Fact]
    public void A_returned_unit_goes_to_the_back_and_comes_out_clean()
    {
        using var scene = new CrowdScene(poolAmount: 3);
        scene.Step();
        var pool = scene.Pool(1);
        var (a, b, c) = (pool.units[0], pool.units[1], pool.units[2]);

        var taken = pool.GetUnit()!;
        Assert.Same(a, taken);
        // Spoils what the return has to restore: active state, parent, death flag and collider.
        // Anything left over would show up in the unit's next use.
        taken.SceneObject.SetActive(true);
        taken.Transform.SetParent(null, true);
        taken.Death();
        Assert.True(taken.death);
        Assert.False(taken.collider!.Enabled);

        pool.BackToPool(taken);
        Assert.Equal([b, c, a], pool.units);
        Assert.False(a.death);
        Assert.True(a.collider!.Enabled);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(b, pool.GetUnit());
    }

    /// <summary>
    /// No frame runs between the death and the return, so the animator has no chance to use up the
    /// trigger itself; it is the pool that clears it.
    /// </summary>
    [Fact]
    public void Death_sets_its_trigger_and_the_pool_clears_that_trigger_on_return()
    {
        using var scene = new CrowdScene(poolAmount: 1);
        scene.Step();
        var pool = scene.Pool(1);
        var unit = pool.GetUnit()!;
        unit.SceneObject.SetActive(true);
        unit.Death();
        var trigger = "death" + unit.deathTrigger;
        Assert.True(unit.animator!.GetBool(trigger));
        pool.BackToPool(unit);
        Assert.False(unit.animator.GetBool(trigger));
    }

    /// <summary>
    /// The value must differ between units and stay the same for one unit when it is switched off
    /// and on. More than 30 distinct values out of 40 rules out a shared draw while allowing for
    /// chance repeats.
    /// </summary>
    [Fact]
    public void The_random_animator_value_is_drawn_once_between_0_and_half()
    {
        using var scene = new CrowdScene(poolAmount: 40);
        scene.Step();
        var values = new List<float>();
        foreach (var unit in scene.Pool(1).units.ToArray())
        {
            unit.SceneObject.SetActive(true);
        }

        scene.Step();
        foreach (var unit in scene.Pool(1).units)
        {
            values.Add(unit.animator!.GetFloat("Random"));
        }

        Assert.All(values, v => Assert.InRange(v, 0f, 0.5f));
        Assert.True(values.Distinct().Count() > 30);
        var first = scene.Pool(1).units[0];
        var kept = first.animator!.GetFloat("Random");
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);
        scene.Step();
        Assert.Equal(kept, first.animator.GetFloat("Random"));
    }

    /// <summary>
    /// The first two checks cover units from set-up: the player's get the player material and a
    /// neutral group's keep the template's. The rest follows one unit whose material changes as it
    /// moves.
    /// </summary>
    [Fact]
    public void Units_take_the_player_material_or_their_enemy_crowds_identity_material()
    {
        using var scene = new CrowdScene(poolAmount: 2);
        scene.AddPicker("x", Color.Red, Color.Blue);
        var player = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(20f, 0f, 0f));
        var group = scene.AddCrowd(CrowdType.Neutral, new Vector3(-20f, 0f, 0f));
        scene.Step();
        Assert.Same(scene.Controller.playerMaterial, player.units[0].meshes[0].SharedMaterial);
        Assert.Same(scene.TemplateMaterial, group.units[0].meshes[0].SharedMaterial);

        var moved = player.units[0];
        moved.SpawnNewUnit(2, enemy);
        var arrived = enemy.units[^1];
        Assert.Same(enemy.info.colorInfo!.material, arrived.meshes[0].SharedMaterial);
        // Passing a neutral group gives the player material, not the template's, even to a unit
        // that wore an enemy's.
        arrived.SetMaterials(group);
        Assert.Same(scene.Controller.playerMaterial, arrived.meshes[0].SharedMaterial);
    }

    /// <summary>
    /// An even draw gives about 100 of each in 300 calls with a standard deviation near 8, so 70 to
    /// 130 leaves a wide margin. Death may be called again on a unit that is already dead.
    /// </summary>
    [Fact]
    public void Death_draws_each_of_the_three_triggers()
    {
        using var scene = new CrowdScene(poolAmount: 1);
        scene.Step();
        var unit = scene.Pool(1).GetUnit()!;
        unit.SceneObject.SetActive(true);
        var seen = new int[3];
        for (var i = 0; i < 300; i++)
        {
            unit.Death();
            seen[unit.deathTrigger]++;
        }

        Assert.All(seen, n => Assert.InRange(n, 70, 130));
    }

    /// <summary>
    /// The unit is swapped, not upgraded: the front unit of the tier 2 pool takes over the position
    /// and joins the target crowd together with its collider, still switched off.
    /// </summary>
    [Fact]
    public void Spawning_a_higher_tier_into_another_crowd_hands_the_old_unit_back_once()
    {
        using var scene = new CrowdScene(poolAmount: 2);
        var a = scene.AddCrowd(CrowdType.Player, Vector3.Zero, "A");
        var b = scene.AddCrowd(CrowdType.Enemy, new Vector3(20f, 0f, 0f), "B");
        scene.Step();
        var old = a.units[0];
        old.Transform.Position = new Vector3(3f, 0f, 4f);
        // Has to be read before the spawn, which takes this unit out of its pool.
        var expectedNew = scene.Pool(2).units[0];

        old.SpawnNewUnit(2, b);

        Assert.Contains(expectedNew, b.units);
        Assert.Contains(expectedNew.collider!, b.unitsColliders);
        Assert.Same(b, expectedNew.crowd);
        Assert.Equal("old", expectedNew.SceneObject.Tag);
        Assert.Equal(new Vector3(3f, 0f, 4f), expectedNew.Transform.Position);
        Assert.False(expectedNew.SceneObject.ActiveSelf);
        Assert.True(expectedNew.buffFx!.ActiveSelf);
        Assert.Same(old, scene.Pool(1).units[^1]);
        // A unit listed twice would later be handed out to two owners.
        Assert.Single(scene.Pool(1).units, u => u == old);
        Assert.False(old.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Tier 0 makes a unit without crowd or parent. When it joins, a pooled unit takes its place
    /// and the free one is destroyed, not pooled.
    /// </summary>
    [Fact]
    public void A_drawn_unit_becomes_a_free_unit_and_a_free_unit_is_destroyed_when_it_joins()
    {
        using var scene = new CrowdScene(poolAmount: 2);
        var a = scene.AddCrowd(CrowdType.Player, Vector3.Zero, "A");
        scene.Step();
        var old = a.units[0];
        // New objects are appended, so the count before the spawn is the index of the first one
        // made by it.
        var before = scene.World.Objects.Count;

        old.SpawnNewUnit(0, a);
        var free = scene.World.Objects[before].GetComponent<Unit>()!;
        Assert.Null(free.crowd);
        Assert.Null(free.Transform.Parent);
        Assert.Equal("uncrowded", free.SceneObject.Tag);
        Assert.DoesNotContain(free, a.units);
        Assert.Same(old, scene.Pool(1).units[^1]);

        var joined = scene.Pool(1).units[0];
        free.JoinToCrowd(a);
        // The destroyed object is checked only after a further frame.
        scene.Step();
        Assert.False(free.SceneObject.Exists());
        Assert.Contains(joined, a.units);
    }

    /// <summary>
    /// Unlike a free unit, a group's member is neither destroyed nor removed from its list; it is
    /// just switched off, and the joining crowd gains a tier 1 unit in its place.
    /// </summary>
    [Fact]
    public void A_neutral_unit_that_joins_stays_in_its_group_switched_off()
    {
        using var scene = new CrowdScene(poolAmount: 2);
        var group = scene.AddCrowd(CrowdType.Neutral, new Vector3(10f, 0f, 0f), "N");
        var a = scene.AddCrowd(CrowdType.Player, Vector3.Zero, "A");
        scene.Step();
        var member = group.units[0];

        member.JoinToCrowd(a);

        Assert.True(member.SceneObject.Exists());
        Assert.False(member.SceneObject.ActiveSelf);
        Assert.Contains(member, group.units);
        Assert.Equal(2, a.units.Count);
        Assert.Equal(1, a.units[^1].tier);
    }

    /// <summary>
    /// A factor above 1 shows the lightning trail, one below 1 the debuff trail, and exactly 1
    /// neither. The second step is needed, as the unit picks up the new factor while the scene
    /// runs.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(1.3f, true, false)]
    [InlineData(0.7f, false, true)]
    public void Trails_follow_the_crowds_speed_factor(float speedMult, bool lightning, bool debuff)
    {
        using var scene = new CrowdScene(poolAmount: 1);
        var a = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        scene.Step();
        var unit = a.units[0];
        unit.lightningTrail = scene.World.CreateObject("lightning", unit.Transform);
        unit.debuffTrail = scene.World.CreateObject("debuff", unit.Transform);
        a.speedMult = speedMult;
        scene.Step();
        Assert.Equal(lightning, unit.lightningTrail.ActiveSelf);
        Assert.Equal(debuff, unit.debuffTrail.ActiveSelf);
    }
}
