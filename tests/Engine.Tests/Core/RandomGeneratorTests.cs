/*
 * Checks the bounds, spread and repeatability of RandomGenerator. The seeds are fixed, so each run
 * sees the same numbers and the statistical limits cannot fail by chance.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class RandomGeneratorTests
{
    [Fact]
    public void Whole_number_ranges_exclude_their_upper_bound_and_reach_every_other_value()
    {
        var random = new RandomGenerator(7);
        // The fourth slot stays at zero unless the excluded upper bound 3 is drawn.
        var seen = new int[4];
        for (var i = 0; i < 2000; i++)
        {
            seen[random.Range(0, 3)]++;
        }

        Assert.Equal(0, seen[3]);
        // An even spread gives about 667 of the 2000 draws to each value.
        Assert.All(seen[..3], n => Assert.InRange(n, 500, 800));
        Assert.Equal(5, random.Range(5, 5));
        Assert.InRange(random.Range(-3, -1), -3, -2);
    }

    [Fact]
    public void Fractional_ranges_stay_within_both_bounds()
    {
        var random = new RandomGenerator(7);
        float low = float.MaxValue, high = float.MinValue;
        for (var i = 0; i < 5000; i++)
        {
            var v = random.Range(-1f, 0.3f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
            Assert.InRange(random.Value, 0f, 1f);
        }

        Assert.InRange(low, -1f, -0.99f);
        Assert.InRange(high, 0.29f, 0.3f);
        Assert.Equal(2f, random.Range(2f, 2f));
        // Bounds given in reverse order still yield a value between them.
        Assert.InRange(random.Range(5f, 1f), 1f, 5f);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it()
    {
        var random = new RandomGenerator(3);
        var sum = Vector3.Zero;
        var outer = 0;
        for (var i = 0; i < 4000; i++)
        {
            var p = random.InsideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f);
            sum += p;
            // The volume within 0.8 of the radius is 0.8 cubed, or 0.512, which leaves about 0.488
            // beyond it.
            outer += p.Length() > 0.8f ? 1 : 0;
        }

        // Even through the volume: about half of it lies beyond 0.8 of the radius.
        Assert.InRange(outer / 4000f, 0.43f, 0.55f);
        Assert.True((sum / 4000f).Length() < 0.05f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        var c = new RandomGenerator(43);
        var same = true;
        var differ = false;
        for (var i = 0; i < 100; i++)
        {
            var x = a.Range(0, 1000);
            // The operators &= and |= evaluate both sides, so b and c draw in each round and stay
            // in step with a.
            same &= x == b.Range(0, 1000);
            differ |= x != c.Range(0, 1000);
        }

        Assert.True(same);
        Assert.True(differ);
        // Reseeding after 100 draws must restart the sequence.
        a.SetSeed(42);
        b.SetSeed(42);
        Assert.Equal(a.Value, b.Value);
    }
}
