/*
 * Checks the helpers that pick a random element or a random number outside an exclusion list. Most
 * tests pass a scripted source, which returns prepared draws and records the requested ranges, so
 * both the mapping from draw to result and the range itself can be checked. The others use the
 * seeded RandomSource to show repeatable picks, full coverage of the allowed values and failure on
 * empty input.
 */
using Engine.Maths;
using Game.Code.Utilities;

namespace Tests.Game.Utilities;

public class RandomPickTests
{
    /// <summary>Hands out prepared integer draws and checks the range each was asked for.</summary>
    private sealed class ScriptedRandom(params int[] draws) : IRandomSource
    {
        /// <summary>
        /// Index of the next prepared draw; asking for more draws than were prepared runs off the
        /// array and fails the test.
        /// </summary>
        private int _next;
        public List<(int Min, int Max)> Ranges { get; } = new();

        public int Range(int minInclusive, int maxExclusive)
        {
            Ranges.Add((minInclusive, maxExclusive));
            return draws[_next++];
        }

        /// <summary>
        /// The remaining members throw, so a helper that drew anything but an integer would fail
        /// here.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) => throw new NotSupportedException();
        public float Value => throw new NotSupportedException();
        public System.Numerics.Vector2 InsideUnitCircle() => throw new NotSupportedException();
        public System.Numerics.Vector3 InsideUnitSphere() => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    public void PickRandom_draws_a_position_below_the_count(int draw, string expected)
    {
        // Two draws, one for each of the two picks below.
        var random = new ScriptedRandom(draw, draw);
        string[] items = ["a", "b", "c"];

        Assert.Equal(expected, items.PickRandom(random));
        // Where hides the array, so this pick works on a plain sequence without an indexer.
        Assert.Equal(expected, MyUtils.PickRandom(items.Where(_ => true), random));
        Assert.All(random.Ranges, r => Assert.Equal((0, 3), r));
    }

    [Fact]
    public void PickRandom_of_an_empty_sequence_fails()
    {
        // ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => Array.Empty<int>().PickRandom(new RandomSource(1)));
        Assert.ThrowsAny<ArgumentException>(() => Enumerable.Empty<int>().PickRandom(new RandomSource(1)));
    }

    [Fact]
    public void The_same_seed_picks_the_same_sequence()
    {
        int[] items = [1, 2, 3, 4, 5, 6, 7, 8];
        var (a, b) = (new RandomSource(42), new RandomSource(42));

        var first = Enumerable.Range(0, 20).Select(_ => items.PickRandom(a)).ToList();
        var second = Enumerable.Range(0, 20).Select(_ => items.PickRandom(b)).ToList();

        Assert.Equal(first, second);
        // Without this, a pick that returned the same element each time would pass as repeatable.
        Assert.True(first.Distinct().Count() > 1);
    }

    /// <summary>
    /// With n = 5 and 1 and 3 excluded, the allowed values are 0, 2 and 4, so draw 1 gives 2. When
    /// all values are excluded, the result is n itself, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 3 }, 0, 0)]
    [InlineData(5, new[] { 1, 3 }, 1, 2)]
    [InlineData(5, new[] { 1, 3 }, 2, 4)]
    [InlineData(4, new int[0], 3, 3)]
    [InlineData(4, new[] { 0, 1 }, 0, 2)]
    [InlineData(3, new[] { 0, 1, 2 }, 0, 3)]
    public void RandomExceptList_skips_the_excluded_values(int n, int[] excluded, int draw, int expected)
    {
        var random = new ScriptedRandom(draw);

        Assert.Equal(expected, MyUtils.RandomExceptList(n, excluded, random));
        // The draw counts only allowed values, so its upper bound is n less the exclusions: 3 in
        // the first row, 0 in the last.
        Assert.Equal((0, n - excluded.Length), random.Ranges[0]);
    }

    [Fact]
    public void RandomExceptList_with_the_real_source_reaches_every_allowed_value_and_no_excluded_one()
    {
        var random = new RandomSource(3);

        // The fixed seed makes these 200 draws the same on each run, so the coverage check cannot
        // fail by chance.
        var drawn = Enumerable.Range(0, 200).Select(_ => MyUtils.RandomExceptList(5, [1, 3], random)).ToHashSet();

        Assert.Equal([0, 2, 4], drawn.Order());
        Assert.Equal(3, MyUtils.RandomExceptList(3, [0, 1, 2], random));
    }
}
