/*
 * Checks how a crowd's total weight is turned into units: Split chooses the tiers, and Merge swaps
 * the crowd's units with those in the pools to match. Tiers 1, 2 and 3 weigh 1, 2 and 5 in these
 * scenes. Most tests step once for setup, set blockCaunting and then totalWeight by hand, and call
 * Merge directly. They then follow each unit through three places that have to agree: the crowd's
 * list, its collider list and the pools.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class MergeTests
{
    /// <summary>
    /// The split is greedy: 13 takes 5, 5, 2 and 1, and 4 takes 2 and 2 because 5 does not fit.
    /// Zero and negative weights need no units and still count as a successful split.
    /// </summary>
    [Theory]
    [InlineData(7f, new[] { 3, 2 })]
    [InlineData(4f, new[] { 2, 2 })]
    [InlineData(1f, new[] { 1 })]
    [InlineData(13f, new[] { 3, 3, 2, 1 })]
    [InlineData(0f, new int[0])]
    [InlineData(-3f, new int[0])]
    public void The_split_takes_the_heaviest_tier_that_fits_again_and_again(float weight, int[] tiers)
    {
        using var scene = new CrowdScene();
        var needed = new List<CrowdUnit>();
        Assert.True(Game.Crowd.Crowd.Split(scene.Controller.units, weight, needed));
        Assert.Equal(tiers, needed.Select(u => u.tier));
    }

    /// <summary>
    /// Each case defeats plain subtraction: 7.5 leaves 0.5 after 5 and 2, infinity does not shrink,
    /// and near 1e12 neighbouring floats lie 65536 apart, so taking 5 away changes nothing. Split
    /// has to stop and return false.
    /// </summary>
    [Theory]
    [InlineData(7.5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e12f)]
    public void A_weight_that_cannot_be_split_drops_the_remainder_instead_of_looping(float weight)
    {
        using var scene = new CrowdScene();
        var needed = new List<CrowdUnit>();
        Assert.False(Game.Crowd.Crowd.Split(scene.Controller.units, weight, needed));
    }

    [Fact]
    public void An_unsplittable_weight_logs_once_and_builds_what_fits()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Enemy, Vector3.Zero);
        scene.Step();
        crowd.blockCaunting = true;
        crowd.totalWeight = 7.5f;
        crowd.Merge();
        // Split lists the heaviest tier first, but the rebuilt crowd holds the lightest first. The
        // total then drops from 7.5 to the 7 that was really built.
        Assert.Equal([2, 3], crowd.units.Select(u => u.tier));
        Assert.Equal(7f, crowd.totalWeight);
        Assert.Equal(1, scene.World.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_first_merge_always_rebuilds_and_later_merges_keep_a_single_tier_weight()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        scene.Step();
        var first = crowd.units[0];
        crowd.blockCaunting = true;
        crowd.totalWeight = 5f;

        crowd.Merge();

        var unit = Assert.Single(crowd.units);
        Assert.Equal(3, unit.tier);
        Assert.Same(first, scene.Pool(1).units[^1]);
        Assert.False(crowd.blockCaunting);
        // minUnits starts at 0, which lets the first merge replace even a single unit. It is 2
        // from here on, so a crowd of one unit is left alone.
        Assert.Equal(2, crowd.minUnits);
        Assert.True(unit.SceneObject.ActiveSelf);
        Assert.Same(crowd, unit.crowd);
        Assert.Equal("old", unit.SceneObject.Tag);
        Assert.Contains(unit.collider!, crowd.unitsColliders);
        Assert.DoesNotContain(first.collider!, crowd.unitsColliders);

        crowd.blockCaunting = true;
        crowd.Merge();
        Assert.Same(unit, Assert.Single(crowd.units));
        // A rebuild clears blockCaunting, as seen above, so the flag still being set proves that
        // this merge did nothing. Lowering the weight to 1 does not replace the tier 3 unit
        // either.
        Assert.True(crowd.blockCaunting);

        crowd.totalWeight = 1f;
        crowd.Merge();
        Assert.Same(unit, Assert.Single(crowd.units));
    }

    [Fact]
    public void Keep_or_return_keeps_the_first_unit_of_each_needed_tier_and_returns_the_rest()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Enemy, Vector3.Zero);
        scene.Step();
        var one = scene.Pool(1).GetUnit()!;
        var two = scene.Pool(1).GetUnit()!;
        var big = scene.Pool(2).GetUnit()!;
        foreach (var u in new[] { one, two, big })
        {
            crowd.units.Add(u);
            // Units added by hand must be entered in the collider list too, or the check that a
            // returned unit leaves it would prove nothing.
            crowd.UpdateCollidersList(u.collider);
        }

        crowd.PositioningUnits();
        // Setting minUnits to 2 stands for a first merge already done, so this one goes through
        // keep-or-return and not the full rebuild.
        crowd.minUnits = 2;
        crowd.blockCaunting = true;
        // A weight of 3 needs one tier 2 and one tier 1 unit. The first tier 1 unit and the tier 2
        // unit stay, so pool 1 grows by one and pool 2 keeps its count.
        crowd.totalWeight = 3f;
        var poolOneBefore = scene.Pool(1).units.Count;
        var poolTwoBefore = scene.Pool(2).units.Count;

        crowd.Merge();

        Assert.Equal([one, big], crowd.units);
        Assert.Same(two, scene.Pool(1).units[^1]);
        Assert.Equal(poolOneBefore + 1, scene.Pool(1).units.Count);
        Assert.Equal(poolTwoBefore, scene.Pool(2).units.Count);
        Assert.DoesNotContain(two.collider!, crowd.unitsColliders);
        Assert.Equal(3f, crowd.totalWeight);
    }

    [Fact]
    public void Merge_during_a_fight_changes_nothing()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        scene.Step();
        crowd.attack = true;
        // canFight is set to false so that a merge which went ahead and switched it back on would
        // be noticed.
        crowd.canFight = false;
        crowd.blockCaunting = true;
        crowd.totalWeight = 9f;
        var units = crowd.units;

        crowd.Merge();

        Assert.Same(units, crowd.units);
        Assert.Single(crowd.units);
        Assert.Equal(0, crowd.minUnits);
        Assert.False(crowd.canFight);
        Assert.True(crowd.blockCaunting);
    }

    [Fact]
    public void A_weight_of_zero_at_the_first_merge_returns_every_unit()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        scene.Step();
        var first = crowd.units[0];
        crowd.blockCaunting = true;
        crowd.totalWeight = 0f;
        crowd.Merge();
        Assert.Empty(crowd.units);
        Assert.Same(first, scene.Pool(1).units[^1]);
        // A crowd without units is still a live object; emptying it does not destroy it.
        Assert.True(crowd.Exists());
    }

    [Fact]
    public void The_designer_aids_add_weight_and_rebuild()
    {
        using var scene = new CrowdScene();
        var crowd = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        scene.Step();
        crowd.AddUnitsButton(6);
        // The button's 6 replaces the starting unit's weight and is not added to it: the result is
        // 1 and 5, not a total of 7.
        Assert.Equal([1, 3], crowd.units.Select(u => u.tier));
        Assert.Equal(6f, crowd.debugTotalWeight);
        crowd.debugTotalWeight = 4f;
        crowd.AddUNits();
        Assert.Equal([2, 2], crowd.units.Select(u => u.tier));
        Assert.Equal(4f, crowd.totalWeight);
    }

    [Fact]
    public void Each_unit_of_a_rebuilt_crowd_is_in_exactly_one_list()
    {
        using var scene = new CrowdScene(poolAmount: 2);
        var crowd = scene.AddCrowd(CrowdType.Player, Vector3.Zero);
        scene.Step();
        // The weights rise and fall so that units travel both ways between crowd and pools. 22
        // needs four tier 3 units and one of tier 2, more of one tier than the poolAmount of 2.
        foreach (var w in new[] { 13f, 4f, 22f, 9f, 3f })
        {
            crowd.blockCaunting = true;
            crowd.totalWeight = w;
            crowd.Merge();
            Assert.Equal(w, crowd.units.Sum(u => u.weight));
            var all = crowd.units.Concat(scene.Controller.unitPools.SelectMany(p => p.units)).ToList();
            // A unit returned twice, or pooled while still in the crowd, would appear twice in the
            // joined list and make the distinct count smaller.
            Assert.Equal(all.Count, all.Distinct().Count());
            Assert.Equal(crowd.units.Count, crowd.unitsColliders.Count);
        }
    }
}
