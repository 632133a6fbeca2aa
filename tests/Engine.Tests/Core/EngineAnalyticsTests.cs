/*
 * Checks how analytics events are kept, both in the Events list and as one JSON line per event in
 * engine-analytics.jsonl under the host's data path. EngineAnalytics is static, so each test makes
 * a TestHost first and reads the file while that host is still open. The last two tests turn to
 * the settings: the startup switch and the user id must be found again by a second host on the
 * same folder, and a failed write must not stop the run.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class EngineAnalyticsTests
{
    [Fact]
    public void Events_are_recorded_in_order_and_dropped_while_disabled()
    {
        using var host = new TestHost();
        Assert.Equal(AnalyticsResult.Ok, EngineAnalytics.CustomEvent("LevelStart"));
        Assert.Equal(AnalyticsResult.Ok, EngineAnalytics.CustomEvent("LevelWin", new Dictionary<string, object?> { ["level"] = "L1" }));
        // Not set back afterwards: the other tests record events without touching this switch, so
        // they count on a new host starting enabled.
        EngineAnalytics.enabled = false;
        Assert.Equal(AnalyticsResult.AnalyticsDisabled, EngineAnalytics.CustomEvent("Dropped"));
        Assert.Equal(new[] { "LevelStart", "LevelWin" }, EngineAnalytics.Events.Select(e => e.Name));
        Assert.Equal("L1", EngineAnalytics.Events[1].Parameters.Single().Value);
        // The dropped event must be missing here as well as in the list. The host has not been
        // closed, so a line must be on disk when CustomEvent returns.
        var lines = File.ReadAllLines(Path.Combine(host.DataPath, "engine-analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"LevelWin\"", lines[1]);
    }

    [Fact]
    public void The_event_log_line_holds_the_name_time_position_and_parameters_as_text()
    {
        using var host = new TestHost();
        EngineAnalytics.CustomEvent("LevelStart");
        EngineAnalytics.CustomEvent("Hit", new System.Numerics.Vector3(1.5f, -2f, 0.25f));
        // A quoted and accented string, a number and a null: the number is expected back as the
        // text "3", while null stays a JSON null and its key is kept.
        EngineAnalytics.CustomEvent("Shop", new Dictionary<string, object?> { ["item"] = "hat \"gold\" \u00e9", ["count"] = 3, ["none"] = null });
        var lines = File.ReadAllLines(Path.Combine(host.DataPath, "engine-analytics.jsonl")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal("LevelStart", lines[0].GetProperty("name").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, lines[0].GetProperty("position").ValueKind);
        Assert.Empty(lines[0].GetProperty("parameters").EnumerateObject());
        // Without RoundtripKind, a time written with a trailing Z would be turned into local time
        // and could differ from the recorded one.
        Assert.Equal(EngineAnalytics.Events[0].At, DateTime.Parse(lines[0].GetProperty("at").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind));
        Assert.Equal(new[] { 1.5f, -2f, 0.25f }, lines[1].GetProperty("position").EnumerateArray().Select(x => x.GetSingle()));
        var pars = lines[2].GetProperty("parameters");
        Assert.Equal(new[] { "item", "count", "none" }, pars.EnumerateObject().Select(p => p.Name));
        Assert.Equal("hat \"gold\" \u00e9", pars.GetProperty("item").GetString());
        Assert.Equal("3", pars.GetProperty("count").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, pars.GetProperty("none").ValueKind);
    }

    // The log line is written by hand; readers of the log got the JSON library's default writer's text before, and
    // still get it character for character, escapes included.
    [Theory]
    [InlineData("plain", "text")]
    [InlineData("quote \" back\\slash", "<b>&'+`</b>")]
    [InlineData("lines", "a\nb\r\tc\b\f\u0001\u001f\u007f")]
    [InlineData("accents \u00e9", "\u20ac \ud83d\ude00 \u05e9\u0627 \u65e5")]
    [InlineData("lone", "x\ud800y\udc00")]
    public void The_event_log_line_is_the_json_writers_own_text(string key, string value)
    {
        using var host = new TestHost();
        // Floats whose text is easy to get wrong: a fraction with no exact binary form, a negative
        // zero and a number large enough to need an exponent.
        var position = new System.Numerics.Vector3(1.1f, -0f, 1e20f);
        EngineAnalytics.CustomEvent("Shop", position);
        // The key is used as event name and as parameter name, so the escaping is checked in both
        // places.
        EngineAnalytics.CustomEvent(key, new Dictionary<string, object?> { [key] = value, ["n"] = null, ["count"] = 3 });
        var lines = File.ReadAllLines(Path.Combine(host.DataPath, "engine-analytics.jsonl"));

        Assert.Equal(Reference("Shop", EngineAnalytics.Events[0].At, position, []), lines[0]);
        Assert.Equal(Reference(key, EngineAnalytics.Events[1].At, null, [(key, value), ("n", null), ("count", "3")]), lines[1]);

        // Builds the expected line with Utf8JsonWriter and its default options. Whole strings are
        // compared, so the order name, at, position, parameters and the absence of spaces are
        // checked too.
        static string Reference(string name, DateTime at, System.Numerics.Vector3? p, (string, string?)[] pars)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            // The writer holds output back until it is flushed, so it is disposed before the
            // buffer is read.
            using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("at", at.ToString("O"));
                if (p is { } v) { w.WriteStartArray("position"); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray(); }
                else w.WriteNull("position");
                w.WriteStartObject("parameters");
                foreach (var (k, x) in pars) w.WriteString(k, x);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_logged_as_text_and_the_event_is_kept()
    {
        using var host = new TestHost();
        EngineAnalytics.CustomEvent("Fell", new System.Numerics.Vector3(float.NaN, float.PositiveInfinity, 1f));
        var line = System.Text.Json.JsonDocument.Parse(File.ReadAllLines(Path.Combine(host.DataPath, "engine-analytics.jsonl")).Single()).RootElement;
        Assert.Equal("Fell", line.GetProperty("name").GetString());
        // JSON has no number for NaN or infinity, so those two are expected as strings while the 1
        // stays a number.
        Assert.Equal("[\"NaN\",\"Infinity\",1]", line.GetProperty("position").GetRawText());
    }

    [Fact]
    public void The_start_switch_and_user_id_are_kept_across_runs()
    {
        // The test names the folder itself so that two hosts in turn can use it, as two runs of a
        // program would; the finally removes it.
        var dir = Path.Combine(Path.GetTempPath(), "flock-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            string id;
            using (new TestHost(dataPath: dir))
            {
                EngineAnalytics.initializeOnStartup = false;
                // The id is only read here, not set, yet the second run must show the same one.
                id = EngineAnalytics.userId;
            }
            using (new TestHost(dataPath: dir))
            {
                Assert.False(EngineAnalytics.initializeOnStartup);
                Assert.Equal(id, EngineAnalytics.userId);
                Assert.True(EngineAnalytics.enabled); // the run-time switch is not stored
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_settings_write_that_fails_warns_and_leaves_no_temporary_file_behind()
    {
        using var host = new TestHost();
        // A folder where the settings file belongs: every write of it fails.
        Directory.CreateDirectory(Path.Combine(host.DataPath, "engine-analytics.json", "inside"));
        EngineAnalytics.initializeOnStartup = false;
        // The value is thrown away because only the read matters: it must not throw when the
        // settings cannot be written.
        _ = EngineAnalytics.userId;

        Assert.Contains(host.Warnings, w => w.Message.Contains("settings could not be saved"));
        Assert.Empty(Directory.GetFiles(host.DataPath, "*.tmp", SearchOption.AllDirectories));
        Assert.False(EngineAnalytics.initializeOnStartup);   // the run goes on with the values in memory
    }
}
