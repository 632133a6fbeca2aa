/*
 * Pins down the text format that RecordJson writes and how forgiving it is when reading. Small
 * nested record types each exercise one set of rules: which fields are stored, how numbers and
 * nulls look, and what a bad or missing member does. Most tests compare the exact text first and
 * then read it back, so a change in either direction shows up. Text that is no object is refused,
 * whereas a single unsuitable member is skipped.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Json;

public sealed class RecordJsonTests
{
    /// <summary>
    /// The gap before Backup matters: its value is 4 but its position is 2, so a written 4 shows
    /// that the number is stored, not the index or the name.
    /// </summary>
    public enum SnapType { Manual = 0, Auto = 1, Backup = 4 }

    [Serializable]
    public class BaseRecord
    {
        public int idServer = 1;
    }

    /// <summary>
    /// Holds one field of each sort that must be stored and one of each that must be left out. A
    /// new kind of field in the format belongs here, together with the expected text of the
    /// declaration order test.
    /// </summary>
    [Serializable]
    public class SnapShot : BaseRecord
    {
        public int branch;
        public long timestamp;
        public string? file;
        public SnapType type;
        /// <summary>
        /// Private, yet stored because of the attribute, and under the field's name rather than
        /// that of the Author property.
        /// </summary>
        [SerializeField] string author = "me";
        public bool important;
        public string Property { get; set; } = "never written";
        [NonSerialized] public int skippedSystem = 5;
        [NonSerializedField] public int skippedEngine = 6;
        public static int skippedStatic = 7;
        public readonly int skippedReadonly = 8;
        public const int SkippedConst = 9;
        public DateTime lastSnapshot; // dates are not stored
        public Dictionary<string, int> map = new(); // nor are dictionaries

        public string Author { get => author; set => author = value; }
    }

    [Fact]
    public void Writes_stored_fields_in_declaration_order_base_first_and_nothing_else()
    {
        var s = new SnapShot { idServer = 3, branch = 2, timestamp = 5, file = "f", type = SnapType.Backup, important = true };
        // idServer comes first because base fields precede those of the derived class. Exact
        // equality also proves the absences: properties, static, readonly and const fields, both
        // opt-out attributes, dates and dictionaries.
        Assert.Equal("""{"idServer":3,"branch":2,"timestamp":5,"file":"f","type":4,"author":"me","important":true}""", RecordJson.ToJson(s));
    }

    [Theory]
    [InlineData(637_500_000_000_000_001L)] // date ticks, beyond what a double holds exactly
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(9_007_199_254_740_993L)] // 2^53 + 1
    public void Sixty_four_bit_integers_are_exact(long ticks)
    {
        var json = RecordJson.ToJson(new SnapShot { timestamp = ticks });
        // The comma after the number is part of the match, so extra digits at the end would be
        // noticed.
        Assert.Contains($"\"timestamp\":{ticks},", json);
        Assert.Equal(ticks, RecordJson.FromJson<SnapShot>(json).timestamp);
    }

    [Serializable]
    public class Unsigned { public ulong big; public uint mid; public byte small; }

    [Fact]
    public void Unsigned_integers_are_exact_and_out_of_range_values_are_ignored()
    {
        var json = RecordJson.ToJson(new Unsigned { big = ulong.MaxValue, mid = uint.MaxValue, small = 255 });
        Assert.Equal("""{"big":18446744073709551615,"mid":4294967295,"small":255}""", json);
        Assert.Equal(ulong.MaxValue, RecordJson.FromJson<Unsigned>(json).big);
        // 256 is one above what a byte holds and -1 is below a uint, so both fields keep their
        // default of 0. The valid member after them is still read: a bad value does not stop the
        // rest.
        var bad = RecordJson.FromJson<Unsigned>("""{"small":256,"mid":-1,"big":3}""");
        Assert.Equal(0, bad.small);
        Assert.Equal(0u, bad.mid);
        Assert.Equal(3ul, bad.big);
    }

    [Fact]
    public void A_null_text_is_written_as_empty()
    {
        var json = RecordJson.ToJson(new SnapShot { file = null, Author = null! });
        Assert.Contains("\"file\":\"\"", json);
        Assert.Contains("\"author\":\"\"", json);
    }

    [Serializable]
    public class Texts { public string value = ""; }

    /// <summary>
    /// The expected texts are raw literals, so \n and \t there are a backslash and a letter.
    /// Accents, angle brackets, ampersands and apostrophes must pass through unescaped.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", """{"value":"{\"a\":1}"}""")]
    [InlineData("back\\slash", """{"value":"back\\slash"}""")]
    [InlineData("line\nbreak\ttab", """{"value":"line\nbreak\ttab"}""")]
    [InlineData("ñtigrobloom <b>+</b> 'x' &", """{"value":"ñtigrobloom <b>+</b> 'x' &"}""")]
    public void Escapes_only_what_json_requires(string value, string expected)
    {
        var json = RecordJson.ToJson(new Texts { value = value });
        Assert.Equal(expected, json);
        Assert.Equal(value, RecordJson.FromJson<Texts>(json).value);
    }

    /// <summary>
    /// The defaults differ from what the types would give by themselves (-1 instead of 0, "unset"
    /// instead of null), so a field that was left alone can be told from one that was reset.
    /// </summary>
    [Serializable]
    public class WithDefaults
    {
        public int success = -1;
        public string reply = "unset";
        public List<int>? bundles;
        public int notStored = 77;
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_defaults_for_missing_ones()
    {
        // The unknown message member holds nested objects and arrays that must be skipped whole
        // for reply to be reached. Success with a capital counts as unknown too.
        var r = RecordJson.FromJson<WithDefaults>("""{"message":{"nested":[1,2,{"x":null}]},"reply":"ok","extra":true,"Success":5}""");
        Assert.Equal("ok", r.reply);
        Assert.Equal(-1, r.success); // names match exactly
        Assert.Null(r.bundles); // a missing list stays none
        Assert.Equal(77, r.notStored);
    }

    [Fact]
    public void Members_of_the_wrong_kind_are_ignored()
    {
        // Each member is valid JSON of an unsuitable kind: an object for a number, an array for a
        // text and a text for a list.
        var r = RecordJson.FromJson<WithDefaults>("""{"success":{"a":1},"reply":[1],"bundles":"x"}""");
        Assert.Equal(-1, r.success);
        Assert.Equal("unset", r.reply);
        Assert.Null(r.bundles);
    }

    /// <summary>
    /// Covers empty text, valid JSON that is not an object, an object cut off after a name, and
    /// single quotes. Assert.Throws wants exactly FormatException, so a parser's own exception type
    /// must not come through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("{\"success\":")]
    [InlineData("{'success':1}")]
    public void Text_that_is_not_an_object_throws_a_format_error(string json)
    {
        Assert.Throws<FormatException>(() => RecordJson.FromJson<WithDefaults>(json));
    }

    [Serializable]
    public class Bundle { public string reward_type = ""; public int quantity; }

    /// <summary>
    /// Gathers the composite shapes: lists and arrays of records, a nullable record, structs, an
    /// enum array and texts. The collections start empty rather than null.
    /// </summary>
    [Serializable]
    public class Answer
    {
        public int success;
        public List<Bundle> bundles = new();
        public Bundle[] array = [];
        public Bundle? single;
        public Color tint = Color.white;
        public Vector3 at;
        public float ratio;
        public double precise;
        public SnapType[] kinds = [];
        public List<string> names = new();
    }

    [Fact]
    public void Nested_records_lists_arrays_and_structs_round_trip()
    {
        var a = new Answer
        {
            success = 1,
            bundles = [new Bundle { reward_type = "coins", quantity = 50 }, new Bundle { reward_type = "hat", quantity = 1 }],
            array = [new Bundle { reward_type = "gem", quantity = 2 }],
            single = null,
            tint = new Color(1, 0.5f, 0.25f, 1),
            at = new Vector3(1.5f, -2, 0),
            ratio = 0.1f,
            precise = 1e20,
            kinds = [SnapType.Auto, SnapType.Backup],
            names = ["a", null!],
        };
        var json = RecordJson.ToJson(a);
        // The nulls differ by type: a null record is written as null, but a null text inside a
        // list becomes an empty text. The float 0.1 is written in its short form, without the
        // digits a widening to double would add.
        Assert.Equal("""{"success":1,"bundles":[{"reward_type":"coins","quantity":50},{"reward_type":"hat","quantity":1}],"array":[{"reward_type":"gem","quantity":2}],"single":null,"tint":{"r":1,"g":0.5,"b":0.25,"a":1},"at":{"X":1.5,"Y":-2,"Z":0},"ratio":0.1,"precise":1E+20,"kinds":[1,4],"names":["a",""]}""", json);

        var back = RecordJson.FromJson<Answer>(json);
        // Records have no value equality, so the copy is written again and the texts are compared.
        Assert.Equal(RecordJson.ToJson(back), json);
        Assert.Equal(50, back.bundles[0].quantity);
        Assert.Equal(SnapType.Backup, back.kinds[1]);
        Assert.Equal(0.1f, back.ratio);
        Assert.Null(back.single);
    }

    [Fact]
    public void Null_lists_are_written_as_empty_arrays()
    {
        Assert.Contains("\"bundles\":[]", RecordJson.ToJson(new WithDefaults()));
    }

    [Fact]
    public void Non_finite_floats_are_written_as_texts_and_read_back()
    {
        // JSON has no number for NaN or the infinities, so they travel as quoted texts, and
        // reading has to accept a text for a float or double field.
        var json = RecordJson.ToJson(new Answer { ratio = float.NaN, precise = double.NegativeInfinity });
        Assert.Contains("\"ratio\":\"NaN\"", json);
        Assert.Contains("\"precise\":\"-Infinity\"", json);
        var back = RecordJson.FromJson<Answer>(json);
        Assert.True(float.IsNaN(back.ratio));
        Assert.Equal(double.NegativeInfinity, back.precise);
    }

    [Fact]
    public void Overwrite_fills_an_existing_object_and_leaves_the_rest()
    {
        // Both fields that the text lacks are set away from their defaults first; otherwise
        // resetting them could not be told from leaving them alone.
        var target = new WithDefaults { success = 9, notStored = 1 };
        RecordJson.FromJsonOverwrite("""{"reply":"filled"}""", target);
        Assert.Equal(9, target.success);
        Assert.Equal("filled", target.reply);
        Assert.Equal(1, target.notStored);
    }

    [Fact]
    public void Pretty_printing_indents_and_reads_back()
    {
        var json = RecordJson.ToJson(new Bundle { reward_type = "x", quantity = 2 }, prettyPrint: true);
        // Line ends are normalised first, so the test holds on systems that write \r\n. The indent
        // is four spaces.
        Assert.Equal("{\n    \"reward_type\": \"x\",\n    \"quantity\": 2\n}", json.Replace("\r\n", "\n"));
        Assert.Equal(2, RecordJson.FromJson<Bundle>(json).quantity);
    }

    /// <summary>
    /// Shows how a dictionary, which is not stored, can be carried by two parallel lists: filled
    /// from the map just before writing, zipped back into it after reading. Keys and values must
    /// keep the same order.
    /// </summary>
    [Serializable]
    public class PairMap : IRecordCallbacks
    {
        public List<int> keys = new();
        public List<string> values = new();
        public Dictionary<int, string> map = new();
        public int afterReads;

        public void OnBeforeWrite() { keys = map.Keys.ToList(); values = map.Values.ToList(); }
        public void OnAfterRead() { map = keys.Zip(values).ToDictionary(p => p.First, p => p.Second); afterReads++; }
    }

    [Fact]
    public void Callbacks_run_before_writing_and_after_reading()
    {
        var m = new PairMap();
        m.map[3] = "c";
        m.map[1] = "a";
        var json = RecordJson.ToJson(m);
        // afterReads is 0 because writing runs only the first callback. Reading restores that 0
        // and then runs the second one, which makes it 1; it must run after the lists are filled,
        // or the map would come out empty.
        Assert.Equal("""{"keys":[3,1],"values":["c","a"],"afterReads":0}""", json);
        var back = RecordJson.FromJson<PairMap>(json);
        Assert.Equal("a", back.map[1]);
        Assert.Equal(1, back.afterReads);
    }

    [Fact]
    public void Only_objects_are_written()
    {
        // Null gives an empty text instead of an error, while a number or a bare list is refused,
        // since neither is a record with fields.
        Assert.Equal("", RecordJson.ToJson(null));
        Assert.Throws<ArgumentException>(() => RecordJson.ToJson(42));
        Assert.Throws<ArgumentException>(() => RecordJson.ToJson(new List<int>()));
    }
}
