/*
 * Checks how crowds of each type set themselves up and how PositioningUnits lays out their units.
 * Adding a crowd creates the object, but its units and its place in the controller's list come
 * with the first step, so tests step before they look. The layout tests then fill the units list
 * by hand and call PositioningUnits directly. Neutral groups stand on a fixed circle, while other
 * crowds form a ring of lighter units around the heaviest, sized by the units' radii.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class CrowdSetUpTests
{
    [Fact]
    public void A_neutral_group_fills_itself_with_one_to_three_tagged_units_and_stays_out_of_the_crowd_list()
    {
        var sizes = new int[4];
        // Fixed seeds make the counts repeatable. With 150 groups and three equally likely sizes,
        // about 50 of each are expected.
        for (var seed = 1; seed <= 150; seed++)
        {
            // Disposed at the end of each round, before the next scene takes over the static
            // singletons.
            using var scene = new CrowdScene(seed, poolAmount: 0);
            var group = scene.AddCrowd(CrowdType.Neutral, Vector3.Zero);
            scene.Step();
            Assert.InRange(group.units.Count, 1, 3);
            Assert.All(group.units, u =>
            {
                Assert.Equal("neutral", u.SceneObject.Tag);
                Assert.Equal(0, u.tier);
                Assert.Same(group, u.crowd);
            });
            Assert.Equal(group.units.Count, group.unitsColliders.Count);
            Assert.Equal(group.units.Count, group.totalWeight);
            Assert.Empty(scene.Controller.crowds);
            Assert.True(group.canOverlap);
            sizes[group.units.Count]++;
        }

        // Index 0 is skipped because no group is empty; 30 to 70 is a wide margin around the
        // expected 50.
        Assert.All(sizes[1..], n => Assert.InRange(n, 30, 70));
    }

    [Fact]
    public void The_player_crowd_starts_with_one_unit_of_template_1_and_joins_the_crowd_list()
    {
        using var scene = new CrowdScene();
        var player = scene.AddCrowd(CrowdType.Player, new Vector3(5f, 0f, 5f));
        // The static reference is set as soon as the crowd is added, while its unit has to wait
        // for the step below.
        Assert.Same(player, Game.Crowd.Crowd.player);
        scene.Step();

        var unit = Assert.Single(player.units);
        Assert.Equal(1, unit.tier);
        Assert.Equal("old", unit.SceneObject.Tag);
        Assert.Same(player.unitsParent, unit.Transform.Parent);
        Assert.Equal(new Vector3(5f, 0f, 5f), unit.Transform.Position);
        Assert.Equal(1f, player.totalWeight);
        Assert.Equal([player], scene.Controller.crowds);
        Assert.Equal(scene.Controller.radiuses[0], player.targetRadius);
        Assert.Equal(0, player.minUnits);
    }

    [Fact]
    public void An_enemy_crowd_registers_its_marker_draws_an_identity_and_holds_no_unit_of_its_own()
    {
        using var scene = new CrowdScene();
        var player = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        // The picker has to exist before the enemy's first step, in which the enemy draws its
        // identity.
        scene.AddPicker("Ann\nBo", Color.Red, Color.Blue);
        var enemy = scene.AddCrowd(CrowdType.Enemy, new Vector3(30f, 0f, 0f));
        scene.Step();

        // Unlike the player crowd, an enemy starts empty and so weighs nothing, yet it still joins
        // the list.
        Assert.Empty(enemy.units);
        Assert.Equal(0f, enemy.totalWeight);
        Assert.Equal([player, enemy], scene.Controller.crowds);
        Assert.NotNull(enemy.enemyPointer);
        Assert.Equal(Color.Red, enemy.info.colorInfo!.color);
        Assert.Equal(Color.Red, enemy.enemyPointer.color);
        Assert.Equal(Color.Red, enemy.unitCounter!.back!.Color);
        Assert.Same(scene.Controller.counters, enemy.unitCounter.Transform.Parent);
        Assert.True(enemy.unitCounter.SceneObject.ActiveSelf);
        Assert.True(enemy.attackZone!.SceneObject.ActiveSelf);
        // Each crowd has a material of its own, so colouring one zone leaves the other as it is.
        Assert.NotSame(enemy.attackZoneMat, player.attackZoneMat);
        Assert.False(player.attackZone!.SceneObject.ActiveSelf);
        Assert.False(player.unitCounter!.SceneObject.ActiveSelf);
        // The test does not say which name is drawn, only that the crowd carries the same one as
        // its identity.
        Assert.Equal(enemy.info.playerName, enemy.crowdName);
    }

    [Fact]
    public void A_neutral_group_stands_on_a_circle_of_radius_two()
    {
        using var scene = new CrowdScene(poolAmount: 0);
        var group = scene.AddCrowd(CrowdType.Neutral, new Vector3(10f, 1f, 10f));
        scene.Step();
        var template = scene.Controller.units[0];
        // The group draws its own size from one to three, so it is filled up to three to give
        // fixed angles of 120 degrees: (12, 1, 10), (9, 1, 11.73) and (9, 1, 8.27).
        while (group.units.Count < 3)
        {
            group.units.Add(scene.World.Instantiate(template, group.unitsParent));
        }

        group.PositioningUnits();
        for (var i = 0; i < 3; i++)
        {
            var angle = i * 2f * MathF.PI / 3f;
            AssertNear(new Vector3(10f + (2f * MathF.Cos(angle)), 1f, 10f + (2f * MathF.Sin(angle))), group.units[i].Transform.Position);
        }

        // A unit left alone moves to the centre instead of staying on the circle.
        group.units.RemoveRange(1, 2);
        group.PositioningUnits();
        AssertNear(new Vector3(10f, 1f, 10f), group.units[0].Transform.Position);
    }

    [Fact]
    public void The_ring_puts_the_heaviest_in_the_middle_and_the_lighter_ones_edge_to_edge_in_ascending_weight()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Player, new Vector3(0f, 2f, 0f));
        scene.Step();
        var light = crowd.units[0];
        light.radius = 0.5f;
        var heavy = scene.Pool(3).GetUnit()!;
        heavy.radius = 1f;
        crowd.units.Insert(0, heavy);
        // Keeps the old list: the layout must put a new sorted one in its place and leave this one
        // in its order, heavy first.
        var before = crowd.units;

        crowd.PositioningUnits();

        Assert.NotSame(before, crowd.units);
        Assert.Equal([heavy, light], before);
        Assert.Equal([light, heavy], crowd.units);
        AssertNear(new Vector3(0f, 2f, 0f), heavy.Transform.Position);
        // C = 1, R = max(1 / 2pi, 1) = 1: the lighter one at angle 0, 1.5 out.
        AssertNear(new Vector3(1.5f, 2f, 0f), light.Transform.Position);
        Assert.True(heavy.SceneObject.ActiveSelf);
        // The pooled unit was only added to the list; the layout itself activates it and moves it
        // under the crowd's parent.
        Assert.Same(crowd.unitsParent, heavy.Transform.Parent);
    }

    [Fact]
    public void Ring_units_share_the_turn_in_proportion_to_their_diameters()
    {
        using var scene = new CrowdScene();
        // An enemy crowd starts empty, so the ring holds exactly the units added here.
        var crowd = scene.AddCrowd(CrowdType.Enemy, Vector3.Zero);
        scene.Step();
        // Four tier-1 units of radius 0.5 around one of tier 3 of radius 0.25: C = 4, R = 4 / 2pi.
        for (var i = 0; i < 4; i++)
        {
            crowd.units.Add(scene.Pool(1).GetUnit()!);
        }

        var centre = scene.Pool(3).GetUnit()!;
        // With a centre this small the circumference sets the ring's size: 4 / 2pi is about 0.64,
        // more than 0.25. In the test before, the centre's radius decided.
        centre.radius = 0.25f;
        crowd.units.Add(centre);
        crowd.PositioningUnits();

        // Ring radius plus the unit's own radius, about 1.14. Each diameter is a quarter of the
        // circumference, hence steps of 90 degrees.
        var r = (4f / (2f * MathF.PI)) + 0.5f;
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2f;
            AssertNear(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), crowd.units[k].Transform.Position);
        }

        AssertNear(Vector3.Zero, crowd.units[4].Transform.Position);
    }

    [Fact]
    public void Equal_weights_keep_their_order_in_the_layout()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Enemy, Vector3.Zero);
        scene.Step();
        var a = scene.Pool(2).GetUnit()!;
        var b = scene.Pool(1).GetUnit()!;
        var c = scene.Pool(2).GetUnit()!;
        var d = scene.Pool(1).GetUnit()!;
        crowd.units.AddRange([a, b, c, d]);
        crowd.PositioningUnits();
        // Both tier 1 units come first and each pair keeps its order, so the sort must be stable,
        // which List.Sort does not promise.
        Assert.Equal([b, d, a, c], crowd.units);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since sine and cosine leave rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
