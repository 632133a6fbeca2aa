/*
 * Pins down how the random ranges, the time value and the shuffled bag behave at their edges:
 * bounds, reversed or empty input, rounding and cycle borders. Tests that draw random values hold
 * a TestHost until the method ends, while the time tests run without one. Random behaviour is
 * checked by drawing many times and asserting what must or must not turn up, so the draw counts
 * are what keep chance failures unlikely.
 */
using Engine;
using Engine.Testing;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class RangeTests
{
    [Fact]
    public void Int_range_picks_never_reach_the_excluded_end()
    {
        using var host = new TestHost();
        var range = new IntRange(2, 5);
        // With 600 draws over three values, a missing 2, 3 or 4 points to a broken picker rather
        // than bad luck. The end, 5, is never picked, although InRange accepts it below.
        var picks = Enumerable.Range(0, 600).Select(_ => range.GetRandomValue()).ToHashSet();
        Assert.Equal(new[] { 2, 3, 4 }, picks.Order());
        Assert.Equal(3, range.Lenght);
        Assert.True(range.InRange(5));
        Assert.True(range.InRange(2));
        Assert.False(range.InRange(6));
        Assert.False(range.InRange(1));

        // Length is end minus start, here 2 - 5 = -3. No number is both at least 5 and at most 2,
        // so InRange rejects them all, and a draw falls back to the start.
        var reversed = new IntRange(5, 2);
        Assert.Equal(-3, reversed.Lenght);
        Assert.All(Enumerable.Range(-10, 30), v => Assert.False(reversed.InRange(v)));
        Assert.Equal(5, reversed.GetRandomValue());
        Assert.Equal(4, new IntRange(4, 4).GetRandomValue());
        Assert.Equal((0, 0), (new IntRange().start, new IntRange().end));
    }

    [Fact]
    public void Float_range_picks_stay_within_both_bounds()
    {
        using var host = new TestHost();
        var range = new FloatRange(-1f, 1f);
        var picks = Enumerable.Range(0, 600).Select(_ => range.GetRandomValue()).ToList();
        Assert.All(picks, p => Assert.InRange(p, -1f, 1f));
        // Both outer quarters must be reached, so a picker stuck on one value or near the middle
        // fails even though it stays within bounds.
        Assert.Contains(picks, p => p < -0.5f);
        Assert.Contains(picks, p => p > 0.5f);
        Assert.True(range.InRange(1f));
        Assert.Equal(2f, range.Lenght);
        // Unlike the reversed integer range, which returns its start, this one may give any value
        // between the two bounds; InRange still rejects 2.
        var reversed = new FloatRange(3f, 1f);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(reversed.GetRandomValue(), 1f, 3f));
        Assert.False(reversed.InRange(2f));
    }
}

public class TimeObjectTests
{
    record Holder
    {
        public IntRange tiles = new(2, 6);
        public FloatRange speed = new(0.5f, 1.5f);
        public TimeObject wait = new(1.5, TimeObjectType.Minutes);
    }

    [Fact]
    public void Ranges_and_time_values_are_stored_records()
    {
        var json = Engine.RecordJson.ToJson(new Holder());
        // The unit is stored as its number, so renumbering TimeObjectType would change the meaning
        // of saved data. Computed values such as Lenght and TimeSpan must stay out of the text.
        Assert.Equal("{\"tiles\":{\"start\":2,\"end\":6},\"speed\":{\"start\":0.5,\"end\":1.5},\"wait\":{\"value\":1.5,\"type\":2}}", json);
        // The text holds a single 6, the end of tiles, so only that field changes. Another default
        // containing a 6 would be altered too.
        var back = Engine.RecordJson.FromJson<Holder>(json.Replace("6", "9"));
        Assert.Equal((2, 9), (back.tiles.start, back.tiles.end));
        Assert.Equal(TimeSpan.FromSeconds(90), back.wait.TimeSpan);
    }

    /// <summary>
    /// Halves round away from zero: 2.5 ms gives 3, where rounding to even would give 2. 0.0004 s
    /// is 0.4 ms and becomes 0. An undefined unit yields zero whatever the value, even NaN.
    /// </summary>
    [Theory]
    [InlineData(0.0004, TimeObjectType.Seconds, 0L)]
    [InlineData(0.0006, TimeObjectType.Seconds, 1L)]
    [InlineData(-1.5, TimeObjectType.Miliseconds, -2L)]
    [InlineData(2.5, TimeObjectType.Miliseconds, 3L)]
    [InlineData(-0.4, TimeObjectType.Miliseconds, 0L)]
    [InlineData(1.5, TimeObjectType.Minutes, 90_000L)]
    [InlineData(2, TimeObjectType.Hours, 7_200_000L)]
    [InlineData(0.5, TimeObjectType.Days, 43_200_000L)]
    [InlineData(12, (TimeObjectType)9, 0L)]
    [InlineData(double.NaN, (TimeObjectType)9, 0L)]
    public void Converts_to_whole_milliseconds(double value, TimeObjectType type, long milliseconds)
    {
        var time = new TimeObject(value, type);
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), time.TimeSpan);
        TimeSpan converted = time;
        Assert.Equal(time.TimeSpan, converted);
    }

    [Fact]
    public void Values_that_are_no_span()
    {
        // Assert.Throws demands the exact exception type, so NaN and out-of-range values must keep
        // failing differently.
        Assert.Throws<ArgumentException>(() => new TimeObject(double.NaN, TimeObjectType.Seconds).TimeSpan);
        Assert.Throws<OverflowException>(() => new TimeObject(1e300, TimeObjectType.Days).TimeSpan);
        Assert.Throws<OverflowException>(() => new TimeObject(double.NegativeInfinity, TimeObjectType.Miliseconds).TimeSpan);
    }
}

public class ShuffledCollectionTests
{
    /// <summary>
    /// ToList performs the draws at once and only once; a lazy sequence would advance the bag again
    /// at each enumeration.
    /// </summary>
    static List<T> Draw<T>(ShuffledCollection<T> bag, int count) => Enumerable.Range(0, count).Select(_ => bag.GetNextElement()).ToList();

    [Fact]
    public void Each_cycle_hands_out_every_element_once()
    {
        using var host = new TestHost();
        var bag = new ShuffledCollection<string>(new[] { "a", "b", "c", "d" });
        Assert.Equal(4, bag.LeftElements);
        for (int cycle = 0; cycle < 20; cycle++)
        {
            var drawn = Draw(bag, 4);
            Assert.Equal(new[] { "a", "b", "c", "d" }, drawn.Order());
            // List still shows the finished cycle's order here, so the reshuffle must wait for the
            // next draw instead of following the last one.
            Assert.Equal(drawn, bag.List);
            Assert.Equal(0, bag.LeftElements);
        }
    }

    [Fact]
    public void With_prevention_no_cycle_starts_with_the_element_that_ended_the_last()
    {
        using var host = new TestHost();
        var prevented = new ShuffledCollection<int>(new[] { 1, 2, 3 }, true);
        var free = new ShuffledCollection<int>(new[] { 1, 2, 3 });
        var a = Draw(prevented, 1500);
        var b = Draw(free, 1500);
        int repeatsPrevented = 0, repeatsFree = 0;
        // Each i that is a multiple of 3 opens a cycle and i - 1 closes the one before, giving 499
        // borders to compare.
        for (int i = 3; i < 1500; i += 3)
        {
            if (a[i] == a[i - 1]) repeatsPrevented++;
            if (b[i] == b[i - 1]) repeatsFree++;
        }
        Assert.Equal(0, repeatsPrevented);
        Assert.True(repeatsFree > 0);
    }

    [Fact]
    public void Numeric_bags_treat_zero_as_the_last_element_before_the_first_draw()
    {
        using var host = new TestHost();
        // A new bag is built for each draw, so only first draws are sampled. Zero, the default
        // int, counts as already drawn and cannot come first.
        var starts = Enumerable.Range(0, 300).Select(_ => new ShuffledCollection<int>(new[] { -5, 0, 5 }, true).GetNextElement()).ToList();
        Assert.DoesNotContain(0, starts);
        Assert.Contains(-5, starts);
        Assert.Contains(5, starts);
        // This query is lazy: the draws happen inside Assert.Contains, while the host is still
        // alive.
        var freeStarts = Enumerable.Range(0, 300).Select(_ => new ShuffledCollection<int>(new[] { -5, 0, 5 }).GetNextElement());
        Assert.Contains(0, freeStarts);

        var objects = Enumerable.Range(0, 300).Select(_ => new ShuffledCollection<string?>(new string?[] { "x", null, "y" }, true).GetNextElement());
        Assert.Contains(null, objects); // no element is "last" before an object bag's first draw
    }

    [Fact]
    public void Duplicates_count_as_one_element_for_the_prevention()
    {
        using var host = new TestHost();
        // After a cycle ending in 7 the redraw avoids only the first 7, so the second 7 may still open the next cycle.
        var bag = new ShuffledCollection<int>(new[] { 7, 7, 8 }, true);
        var drawn = Draw(bag, 3000);
        // Only pairs across a cycle border count; neighbouring sevens within one cycle, as in 8,
        // 7, 7, prove nothing.
        bool sevenAfterSeven = false;
        for (int i = 3; i < drawn.Count; i += 3)
            if (drawn[i - 1] == 7 && drawn[i] == 7) sevenAfterSeven = true;
        Assert.True(sevenAfterSeven);
    }

    [Fact]
    public void A_single_element_bag_with_prevention_repeats_its_element()
    {
        using var host = new TestHost();
        var bag = new ShuffledCollection<string>(new[] { "only" }, true);
        Assert.Equal(new[] { "only", "only", "only" }, Draw(bag, 3));
        // Zero already counts as the last element before the first draw, so prevention has to give
        // way from the very start here, not just on the second cycle.
        var zero = new ShuffledCollection<int>(new[] { 0 }, true);
        Assert.Equal(new[] { 0, 0 }, Draw(zero, 2));
    }

    [Fact]
    public void An_empty_bag_fails_and_a_list_bag_uses_the_callers_list()
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShuffledCollection<int>(Array.Empty<int>()).GetNextElement());

        var list = new List<string> { "a", "b" };
        var bag = new ShuffledCollection<string>(list);
        Draw(bag, 2);
        // The change is made between cycles and must show in the next one, because the bag draws
        // from the list it was given.
        list[0] = "z";
        Assert.Equal(new[] { "b", "z" }, Draw(bag, 2).Order());
        var copied = new[] { "a", "b" };
        var arrayBag = new ShuffledCollection<string>(copied);
        copied[0] = "z";
        // This uses up the first cycle, so the assertion also proves that a reshuffle does not
        // read the changed array again.
        Draw(arrayBag, 2);
        Assert.Equal(new[] { "a", "b" }, Draw(arrayBag, 2).Order());
    }
}
