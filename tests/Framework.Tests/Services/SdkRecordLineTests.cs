/*
 * Checks the file that SdkRecorder writes into the host's data folder, one JSON object per line,
 * against the calls recorded. Each test creates a TestHost first, because its data path is where
 * the file is read from, then records calls and parses the lines back.
 */
using System.Text.Json;
using Engine.Testing;
using Platform;
using Xunit;

namespace Framework.Tests.Services;

public class SdkRecordLineTests
{
    [Fact]
    public void Each_call_is_one_json_line_with_its_arguments_as_name_value_pairs_in_order()
    {
        using var host = new TestHost();
        SdkRecorder.Record("Cloud", "Init");
        SdkRecorder.Record("Cloud", "LogEvent",
            ("name", "level \"3\" \u00e9"), ("count", 3), ("big", 5_000_000_000L), ("rate", 0.5), ("scale", 1.25f), ("on", true), ("none", null),
            ("parameters", new[] { new KeyValuePair<string, object?>("a", 1), new KeyValuePair<string, object?>("b", null) }),
            ("when", TimeSpan.FromMinutes(2)));

        var lines = File.ReadAllLines(Path.Combine(host.DataPath, SdkRecorder.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(2, lines.Length);
        // Property order is part of the format, so the names are compared as a sequence. A call
        // without arguments still has an empty args array.
        Assert.Equal(["sdk", "call", "at", "args"], lines[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("Init", lines[0].GetProperty("call").GetString());
        Assert.Empty(lines[0].GetProperty("args").EnumerateArray());
        Assert.Equal(SdkRecorder.Calls()[1].At, lines[1].GetProperty("at").GetDateTime());

        // Each argument is a two-element array of name and value; the dictionary would throw on a
        // repeated name.
        var args = lines[1].GetProperty("args").EnumerateArray().ToDictionary(a => a[0].GetString()!, a => a[1]);
        Assert.Equal("level \"3\" \u00e9", args["name"].GetString());
        Assert.Equal(3, args["count"].GetInt32());
        Assert.Equal(5_000_000_000L, args["big"].GetInt64());
        Assert.Equal(0.5, args["rate"].GetDouble());
        Assert.Equal(1.25f, args["scale"].GetSingle());
        Assert.True(args["on"].GetBoolean());
        Assert.Equal(JsonValueKind.Null, args["none"].ValueKind);
        // Nested pairs take the same array form, and a null value stays a JSON null.
        Assert.Equal("[[\"a\",1],[\"b\",null]]", args["parameters"].GetRawText());
        Assert.Equal("00:02:00", args["when"].GetString());
    }

    [Fact]
    public void Numbers_json_cannot_hold_are_recorded_as_text()
    {
        using var host = new TestHost();
        SdkRecorder.Record("Cloud", "LogEvent", ("rate", double.NaN), ("scale", float.NegativeInfinity), ("ok", 2.5));
        var line = JsonDocument.Parse(File.ReadAllLines(Path.Combine(host.DataPath, SdkRecorder.FileName)).Single()).RootElement;
        // JSON has no number for NaN or the infinities, so those become strings while 2.5 stays a
        // number.
        Assert.Equal("[[\"rate\",\"NaN\"],[\"scale\",\"-Infinity\"],[\"ok\",2.5]]", line.GetProperty("args").GetRawText());
        Assert.Single(SdkRecorder.Calls());
    }
}
