/*
 * Exercises ZephRandom.Block, a seeded random stream whose seed, step count and regeneration date
 * are kept as one JSON text in Prefs. A test opens a ClockScene, plants a record with Store or
 * removes it, then builds a block and reads the out flag that tells whether a new seed was taken.
 * Time passes by overwriting the game clock, not by waiting. The last tests cover rejected bounds,
 * a damaged record and the registry of blocks.
 */
using System.Text.RegularExpressions;
using Engine;
using Quorvik;
using Quorvik.TimeManager;
using Save.Tests.Clock;
using Xunit;

namespace Save.Tests.Data;

public class RandomBlockTests
{
    static readonly TimeSpan Day = TimeSpan.FromDays(1);

    static string Record(string key) => Prefs.GetString("RandomBlock_" + key);

    /// <summary>
    /// Writes the same JSON shape the block stores itself, so a test can choose the seed, step and
    /// age. The doubled braces are literal ones in the interpolated string.
    /// </summary>
    static void Store(string key, int seed, int step, DateTime date)
        => Prefs.SetString("RandomBlock_" + key,
            $"{{\"seed\":{seed},\"lastStep\":{step},\"lastRegenerationDate\":\"{StoreCulture.DateToText(date)}\"}}");

    [Fact]
    public void Draws_are_the_runtimes_seeded_generator_bit_for_bit()
    {
        using var scene = new ClockScene();
        // Dated now, with a period of one day, the record is kept by the constructor, and the
        // fixed seed makes the expected numbers repeatable.
        Store("exact", 123456789, 0, NTimeManager.CurrentTime);

        var block = new ZephRandom.Block("exact", Day, out bool reached, false);
        Assert.False(reached);
        Assert.Equal(new[] { 1091672793, 381850644, 1335622286, 865414785 }, new[] { block.Next(), block.Next(), block.Next(), block.Next() });

        // Step 0 rewinds the stream, so the bounded draws come from the same samples as above:
        // 1091672793 / 2147483647 is about 0.508, which gives 5 for Next(10) and 0.508... for
        // Value.
        block.SetSeedStep(0);
        Assert.Equal(new[] { 5, 1, 6, 4 }, new[] { block.Next(10), block.Next(10), block.Next(10), block.Next(10) });
        block.SetSeedStep(0);
        Assert.Equal(0.5083497583439339, block.Value());
        Assert.Equal(1, block.LastStep);
    }

    [Fact]
    public void A_new_key_regenerates_and_stores_a_nine_digit_seed_step_and_date()
    {
        using var scene = new ClockScene();
        Prefs.DeleteKey("RandomBlock_fresh");

        var block = new ZephRandom.Block("fresh", Day, out bool reached, false);
        Assert.True(reached);
        Assert.InRange(block.Seed, 100_000_000, 999_999_999);
        Assert.Equal(0, block.LastStep);
        // The clock runs on between construction and this line, so the dates are compared with two
        // seconds of slack, in either direction.
        Assert.True((NTimeManager.CurrentTime - block.LastRegenerationDate).Duration() < TimeSpan.FromSeconds(2));
        Assert.Matches(new Regex("^\\{\"seed\":[1-9][0-9]{8},\"lastStep\":0,\"lastRegenerationDate\":\"\\d{4}-\\d\\d-\\d\\d \\d\\d:\\d\\d:\\d\\d\\.\\d{7}\"\\}$"), Record("fresh"));

        // Next, Value and Range each count as one step, and the record in Prefs follows without a
        // call to Prefs.Save.
        block.Next(); block.Value(); block.Range(0, 3);
        Assert.Contains("\"lastStep\":3,", Record("fresh"));
    }

    [Fact]
    public void The_same_stream_continues_after_a_restart()
    {
        // Both scenes use this one folder, which carries the saved record from the first to the
        // second. The GUID keeps test runs apart.
        var dataPath = Path.Combine(Path.GetTempPath(), "flock-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        try
        {
            int[] firstRun;
            int seed;
            using (var scene = new ClockScene(dataPath))
            {
                Prefs.DeleteKey("RandomBlock_relaunch");
                var block = new ZephRandom.Block("relaunch", Day, out _, false);
                seed = block.Seed;
                firstRun = Enumerable.Range(0, 5).Select(_ => block.Range(0, 1000)).ToArray();
                // Has to come before the scene is disposed, so that the seed and step 5 are there
                // for the second scene.
                Prefs.Save();
            }
            using (var scene = new ClockScene(dataPath))
            {
                var again = new ZephRandom.Block("relaunch", Day, out bool reached, false);
                Assert.False(reached);
                Assert.Equal(seed, again.Seed);
                Assert.Equal(5, again.LastStep);
                // Going back from step 5 to step 3 makes the next two draws the fourth and fifth
                // of the stream, which are firstRun[3..].
                again.SetSeedStep(3);
                Assert.Equal(firstRun[3..], new[] { again.Range(0, 1000), again.Range(0, 1000) });
            }
        }
        finally { Directory.Delete(dataPath, true); }
    }

    [Fact]
    public void A_block_regenerates_once_its_period_has_passed_on_the_game_clock_or_the_clock_went_back()
    {
        using var scene = new ClockScene();
        Store("period", 123456789, 7, NTimeManager.CurrentTime);

        var within = new ZephRandom.Block("period", Day, out bool reached, false);
        Assert.False(reached);
        Assert.Equal(123456789, within.Seed);
        // A little of the day has already run off since the record was stored, hence the five
        // seconds of slack below the full period.
        Assert.InRange(within.LeftTimeForRegeneration, Day - TimeSpan.FromSeconds(5), Day);

        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(25));
        // At 25 hours the 24-hour period is overrun by one, and the time left stops at zero
        // instead of going negative.
        Assert.Equal(TimeSpan.Zero, within.LeftTimeForRegeneration);
        var after = new ZephRandom.Block("period", Day, out reached, false);
        Assert.True(reached);
        Assert.NotEqual(123456789, after.Seed);
        Assert.Equal(0, after.LastStep);

        // The clock now stands before the date stored by the last regeneration. That counts as a
        // period that has ended, so a clock set back cannot stretch the wait.
        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(-1));
        Assert.Equal(TimeSpan.Zero, after.LeftTimeForRegeneration);
        new ZephRandom.Block("period", Day, out reached, false);
        Assert.True(reached);
    }

    [Fact]
    public void A_regeneration_inside_a_draw_restarts_the_stream_on_the_new_seed()
    {
        using var scene = new ClockScene();
        Store("every", 123456789, 0, NTimeManager.CurrentTime);
        // With true as the last argument, a draw itself regenerates the block once the period has
        // passed, with no new construction.
        var block = new ZephRandom.Block("every", Day, out _, true);
        block.Next();

        NTimeManager.OverwriteCurrentTime(TimeSpan.FromDays(2));
        int drawn = block.Next();

        Assert.NotEqual(123456789, block.Seed);
        // The drawn number is the first sample of the new seed, so the regeneration came before
        // the draw. LastStep is 1 because the step taken on the old seed no longer counts.
        Assert.Equal(new System.Random(block.Seed).Next(), drawn);
        Assert.Equal(1, block.LastStep);
    }

    [Fact]
    public void The_date_constructor_measures_the_period_from_the_stored_date()
    {
        using var scene = new ClockScene();
        var stored = NTimeManager.CurrentTime - TimeSpan.FromHours(1);
        Store("dated", 111111111, 0, stored);
        // The end date becomes a period counted from the stored date, not from now: three hours,
        // of which one has passed.
        var block = new ZephRandom.Block("dated", stored + TimeSpan.FromHours(3), out bool reached, false);
        Assert.False(reached);
        Assert.Equal(TimeSpan.FromHours(3), block.TimeBetweenRegeneration);

        DateTime seen = default;
        // The callback is given the stored date and returns the period. Thirty minutes against a
        // record one hour old means a regeneration.
        var byCallback = new ZephRandom.Block("dated", d => { seen = d; return TimeSpan.FromMinutes(30); }, out reached, false);
        Assert.Equal(stored.Ticks, seen.Ticks);
        Assert.True(reached);
    }

    [Fact]
    public void Ranges_and_a_rejected_bound()
    {
        using var scene = new ClockScene();
        Prefs.DeleteKey("RandomBlock_range");
        var block = new ZephRandom.Block("range", Day, out _, false);
        // An empty range returns its bound instead of throwing, while in a normal range the upper
        // bound is never drawn.
        Assert.Equal(5, block.Range(5, 5));
        Assert.All(Enumerable.Range(0, 200).Select(_ => block.Range(0, 10)), v => Assert.InRange(v, 0, 9));

        // A rejected bound must not use up a step, or the stored step would no longer match the
        // numbers handed out.
        int step = block.LastStep;
        Assert.Throws<ArgumentOutOfRangeException>(() => block.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => block.Range(3, 2));
        Assert.Equal(step, block.LastStep);
    }

    [Fact]
    public void A_damaged_record_is_reported_and_the_block_starts_afresh()
    {
        using var scene = new ClockScene();
        // The JSON is cut off in the middle. The block logs an error naming the key, then goes on
        // as it would for a new key.
        Prefs.SetString("RandomBlock_damaged", "{\"seed\":12");
        var block = new ZephRandom.Block("damaged", Day, out bool reached, false);
        Assert.True(reached);
        Assert.InRange(block.Seed, 100_000_000, 999_999_999);
        Assert.Contains(scene.Host.Errors, e => e.Message.Contains("RandomBlock_damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void The_registry_keeps_the_last_block_set_under_a_key()
    {
        using var scene = new ClockScene();
        Assert.Null(ZephRandom.GetBlock("never registered"));
        var first = new ZephRandom.Block("reg", Day, out _, false);
        var second = new ZephRandom.Block("reg", Day, out _, false);
        ZephRandom.SetBlock(first);
        ZephRandom.SetBlock(second);
        Assert.Same(second, ZephRandom.GetBlock("reg"));
    }
}
