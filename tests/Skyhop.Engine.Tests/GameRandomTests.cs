/*
 * Checks the bounds and the repeatability of GameRandom. Float draws may return both bounds and
 * accept them in either order, while integer draws leave out the upper one and give the lower one
 * when the range is empty. Fixed seeds make each run draw the same numbers, so a failure can be
 * repeated.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests;

public class GameRandomTests
{
    /// <summary>
    /// Between 1000 and 1000.001 there are only about sixteen float steps, so a draw rounded the
    /// wrong way would land outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 3.5f)]
    [InlineData(1000f, 1000.001f)]
    [InlineData(2f, 2f)]
    [InlineData(5f, -5f)]
    public void A_float_draw_stays_within_its_bounds(float min, float max)
    {
        var random = new GameRandom(7);
        // The bounds may come reversed, as in 5 to -5, so they are sorted before the check.
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        for (int i = 0; i < 20_000; i++)
        {
            float value = random.Range(min, max);
            Assert.True(value >= low && value <= high, $"{value} is outside [{low}, {high}]");
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4f, -2f)]
    public void A_float_draw_reaches_both_bounds(float min, float max)
    {
        // One draw in 2^24 lands on each bound; the seeded sequence gets there well inside this budget.
        var random = new GameRandom(1);
        bool sawMin = false, sawMax = false;
        // The budget is 2^27 draws, eight times 2^24, so about eight hits on each bound are to be
        // expected; the loop stops once both have been seen.
        for (int i = 0; i < 1 << 27 && !(sawMin && sawMax); i++)
        {
            float value = random.Range(min, max);
            sawMin |= value == min;
            sawMax |= value == max;
        }
        Assert.True(sawMin, "never drew the lower bound");
        Assert.True(sawMax, "never drew the upper bound");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void An_integer_draw_includes_the_lower_bound_and_excludes_the_upper(int min, int max)
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++) seen.Add(random.Range(min, max));

        // The set must hold exactly min to max - 1: for -2 and 2 that is -2, -1, 0 and 1. A
        // missing value fails as surely as an extra one.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    public void An_empty_integer_range_gives_its_lower_bound(int min, int max, int expected)
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 100; i++) Assert.Equal(expected, random.Range(min, max));
    }

    [Fact]
    public void The_widest_integer_range_stays_within_it()
    {
        var random = new GameRandom(11);
        bool sawNegative = false, sawPositive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range is 2^32 - 1, which does not fit in an int; worked out as one
            // it would wrap to -1 and look like an empty range.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            sawNegative |= value < 0;
            sawPositive |= value > 0;
        }
        Assert.True(sawNegative && sawPositive);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static List<float> Draws(ulong seed)
        {
            var world = new World(new WorldOptions { Seed = seed });
            var draws = new List<float>();
            // Float and integer draws take turns, so the sequence is compared across both kinds;
            // integers below 1000 convert to float exactly.
            for (int i = 0; i < 50; i++) draws.Add(i % 2 == 0 ? world.Random.Range(-10f, 10f) : world.Random.Range(0, 1000));
            return draws;
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
        // Zero has to count as a seed of its own, not fall together with its neighbour.
        Assert.NotEqual(Draws(0), Draws(1));
    }

    [Fact]
    public void Reseeding_starts_the_sequence_over()
    {
        var random = new GameRandom(9);
        uint[] first = [random.NextUInt(), random.NextUInt(), random.NextUInt()];
        // Three draws have already moved the state on, so the same numbers come back only if
        // reseeding replaces it entirely.
        random.Reseed(9);
        uint[] again = [random.NextUInt(), random.NextUInt(), random.NextUInt()];
        Assert.Equal(first, again);
    }
}
