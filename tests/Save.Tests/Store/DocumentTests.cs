/*
 * Checks how the save store turns its values into one JSON text, kept in Prefs under CollectionN,
 * and reads that text back. A StoreFixture stands for one run of the store: a test puts values in
 * through SaveManager, or plants a document text in Prefs, then compares the stored text, the
 * values read and the log. The first SaveManager call of a run loads the document, so a planted
 * text has to be in Prefs before it. Tests that need several runs hand one SharedDataPath to
 * successive fixtures, so that a run loads what the one before it stored. The escaping test stands
 * apart and calls SaveDocument directly.
 */
using System.Globalization;
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class DocumentTests
{
    [Fact]
    public void A_fresh_install_stores_an_empty_document_and_reads_every_default()
    {
        using var f = new StoreFixture();
        SaveManager.Initialize();
        Assert.Equal("[]", f.Document);
        // The fallback 7 differs from the defined default 100 on purpose: getting 100 shows that
        // the definition's default wins over the caller's argument, and def tells that the value
        // was not a saved one.
        Assert.Equal(100, SaveManager.GetPersistentVariable(CoinsId, out bool def, 7));
        Assert.True(def);
        Assert.Equal(1.5f, SaveManager.GetPersistentVariable("Economy", "Ratio", 0f));
        // Here too the fallbacks (the present time, and true below) differ from the defined
        // defaults, so a read that returned its fallback would fail.
        Assert.Equal(DateTime.MinValue, SaveManager.GetPersistentVariable("User", "Date", DateTime.Now));
        Assert.False(SaveManager.GetPersistentVariable("Tutorial", "Finished_1", true));
    }

    [Fact]
    public void The_document_is_the_exact_compact_array_in_first_write_order_and_reads_back()
    {
        // Declared outside both fixtures, so the stored document outlives the first run and the
        // second one can load it.
        using var data = new SharedDataPath();
        var record = new TrackedRecord { count = 3, label = "ab" };
        using (var f = new StoreFixture(data))
        {
            // An entry's place in the document is set by its first write. The values are written
            // in an order that is neither by name nor by GUID, so sorting of any kind would break
            // the comparison below.
            SaveManager.SetPersistentVariable(CoinsId, 42);                       // B first
            SaveManager.SetPersistentVariable("User", "Name", "Zoë \"Z\"\nnext"); // then A
            SaveManager.SetPersistentVariable(Tracked, record);
            SaveManager.SetPersistentVariable("User:Date", new DateTime(2021, 3, 1, 10, 0, 0));
            SaveManager.SetPersistentVariable(Guid.Parse(TutorCoinsText), -7);
            // Goes past the typed setter to store a null text, which the document must hold as a
            // JSON null and not as an empty string.
            SaveManager.SaveScritableFile.SetVariableValue(Guid.Parse(Rate), null);
            SaveManager.SetPersistentVariable(CoinsId, 43);                       // B again keeps its place
            SaveManager.Serialize();

            // The comparison is exact: value comes before IdVariable, there is no white space, and
            // ë stays as it is while quotes and the line break are escaped. The record is JSON
            // text held inside a JSON string, so its own quotes are escaped once more.
            Assert.Equal(
                "[{\"value\":\"43\",\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000001\"}," +
                "{\"value\":\"Zoë \\\"Z\\\"\\nnext\",\"IdVariable\":\"c3ef3f30-2d12-47bb-824d-eb53d1d46b3a\"}," +
                "{\"value\":\"{\\\"count\\\":3,\\\"label\\\":\\\"ab\\\"}\",\"IdVariable\":\"55b5d14c-a040-4688-b69f-983cd55e35a8\"}," +
                "{\"value\":\"2021-03-01 10:00:00.0000000\",\"IdVariable\":\"2b193a9e-4e8b-48db-afc0-2e3c5e04a768\"}," +
                "{\"value\":\"-7\",\"IdVariable\":\"9c1d2e3f-0000-4000-8000-0000000000aa\"}," +
                "{\"value\":null,\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000003\"}]",
                f.Document);
            Assert.False(SaveController.dirty);
        }

        // A new run on the same data, so the values below come from the stored text and not from
        // memory.
        using (new StoreFixture(data))
        {
            Assert.Equal(43, SaveManager.GetPersistentVariable(CoinsId, 0));
            Assert.Equal("Zoë \"Z\"\nnext", SaveManager.GetPersistentVariable("User", "Name", ""));
            var back = SaveManager.GetPersistentVariable<TrackedRecord>(Tracked, null!);
            Assert.Equal((3, "ab"), (back.count, back.label));
            Assert.Equal(new DateTime(2021, 3, 1, 10, 0, 0), SaveManager.GetPersistentVariable(Date, DateTime.MinValue));
            Assert.Equal(-7, SaveManager.GetPersistentVariable(Guid.Parse(TutorCoinsText), 0));
            // Written as null: reads its default again and counts as not saved.
            Assert.Equal(0.25, SaveManager.GetPersistentVariable(Rate, out bool def, 9.0));
            Assert.True(def);
            Assert.False(SaveManager.GetPersistentVariableBase(Rate)!.saved);
        }
    }

    // The document is written by hand; its texts must come out byte for byte as System.Text.Json's writer
    // (relaxed encoder) writes them, for every UTF-16 unit alone and amid others, pairs and lone surrogates.
    [Fact]
    public void Every_text_is_escaped_exactly_as_the_json_writer_escapes_it()
    {
        // The long texts grow when written: 40000 quotes become 80000 bytes with their
        // backslashes, and 30000 é become 60000 bytes of UTF-8. An output buffer sized by the
        // count of characters would be too small for them. The 5000 plain letters put the first
        // character that needs an escape far into the text.
        var texts = new List<string?> { null, "", "plain 123", "\"", "\\", "{\"a\":\"b\\\\c\"}", "🐔", "a🐔\"b", "\ud83d", "x\udc14y", new string('q', 5000) + "\"é", new string('"', 40000), new string('é', 30000) };
        // The counter is an int because a char would wrap from 0xFFFF to 0 and the loop would
        // never end.
        for (int c = 0; c <= 0xFFFF; c++)
        {
            // Each unit is tried twice: between plain letters, and right before characters that
            // need escapes themselves. The units D800 to DFFF are lone surrogates here, as no
            // partner follows them.
            texts.Add("a" + (char)c + "b");
            texts.Add("a" + (char)c + "\\\"");
        }
        const string id = "55b5d14c-a040-4688-b69f-983cd55e35a8";
        var options = new System.Text.Json.JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
        int mismatches = 0;
        string? first = null;
        foreach (var text in texts)
        {
            string? expected, actual;
            try
            {
                var b = new System.Buffers.ArrayBufferWriter<byte>();
                // The writer has to be disposed before the buffer is read, since disposing flushes
                // what it still holds.
                using (var w = new System.Text.Json.Utf8JsonWriter(b, options))
                {
                    w.WriteStartArray();
                    w.WriteStartObject();
                    if (text is null) w.WriteNull("value");
                    else w.WriteString("value", text);
                    w.WriteString("IdVariable", id);
                    w.WriteEndObject();
                    w.WriteEndArray();
                }
                expected = Convert.ToHexString(b.WrittenSpan);
            }
            catch (ArgumentException e) { expected = e.GetType().Name; }
            // When a writer throws an ArgumentException, the name of the exception type stands as
            // its result. The two therefore have to refuse the same texts, and with the same type
            // of exception.
            try { actual = Convert.ToHexString(SaveDocument.WriteUtf8(new[] { (id, text) })); }
            catch (ArgumentException e) { actual = e.GetType().Name; }
            // The && lets the count rise only on a difference, and the count before the increment
            // is 0 just once, so only the first difference is described. The text is shown as hex
            // units because control characters and lone surrogates would not print.
            if (expected != actual && mismatches++ == 0) first = $"text {string.Join(" ", (text ?? "").Select(ch => ((int)ch).ToString("X4")))}: {expected} / {actual}";
        }
        Assert.True(mismatches == 0, $"{mismatches} texts differ, first {first}");
        // The loop compares the bytes of single entries. This covers the string form, and the
        // comma between two entries.
        var two = SaveDocument.Write(new[] { (id, (string?)"1"), (id, null) });
        Assert.Equal($"[{{\"value\":\"1\",\"IdVariable\":\"{id}\"}},{{\"value\":null,\"IdVariable\":\"{id}\"}}]", two);
    }

    [Fact]
    public void Stored_numbers_and_dates_ignore_the_culture_of_the_thread_that_makes_them()
    {
        using var f = new StoreFixture();
        // Start-up sets the culture of the thread it runs on, as the next test shows. It has to
        // happen before the comma culture is put in place, or the first write would start the
        // store and replace that culture.
        SaveManager.Initialize();
        // The invariant culture is read-only; its clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = comma;
            SaveManager.SetPersistentVariable("Economy", "Ratio", 2.5f);
            var worker = new Thread(() =>
            {
                // Set on the worker itself, so the test does not depend on which culture a new
                // thread starts with.
                CultureInfo.CurrentCulture = comma;
                SaveManager.SetPersistentVariable("Economy", "Rate", 0.125);
                SaveManager.SetPersistentVariable("User", "Date", new DateTime(2021, 3, 1, 10, 0, 0));
            });
            worker.Start();
            // Join makes sure the worker's writes are done before they are read, and the time
            // limit turns a hang into a failure.
            Assert.True(worker.Join(5000));

            // Value is the stored text itself, so these lines check the writing apart from the
            // parsing.
            Assert.Equal("2.5", SaveManager.GetPersistentVariableBase("Economy", "Ratio")!.Value);
            Assert.Equal("0.125", SaveManager.GetPersistentVariableBase("Economy", "Rate")!.Value);
            Assert.Equal("2021-03-01 10:00:00.0000000", SaveManager.GetPersistentVariableBase("User", "Date")!.Value);
            // The comma culture is still active, so the reading is tested too: with "." as its
            // group separator, parsing "2.5" by that culture would give 25.
            Assert.Equal(2.5f, SaveManager.GetPersistentVariable("Economy", "Ratio", 0f));
            Assert.Equal(new DateTime(2021, 3, 1, 10, 0, 0), SaveManager.GetPersistentVariable("User", "Date", DateTime.MinValue));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Start_up_makes_the_store_culture_the_starting_threads_culture()
    {
        using var f = new StoreFixture();
        SaveManager.Initialize();
        // ToString without a format joins the culture's short date and long time patterns, so the
        // result shows that both are the store's.
        Assert.Equal("2021-03-01 10:00:00.0000000", new DateTime(2021, 3, 1, 10, 0, 0).ToString());
        Assert.Equal("yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.CurrentCulture.DateTimeFormat.FullDateTimePattern);
    }

    [Fact]
    public void An_entry_no_definition_has_is_kept_through_later_saves()
    {
        using var f = new StoreFixture();
        const string stranger = "{\"value\":\"x\",\"IdVariable\":\"11111111-2222-3333-4444-555555555555\"}";
        Prefs.SetString("CollectionN", "[" + stranger + "]");
        SaveManager.SetPersistentVariable(CoinsId, 5);
        SaveManager.Serialize();
        // The unknown entry was loaded first and keeps its place; the new value is added after it.
        Assert.Equal("[" + stranger + ",{\"value\":\"5\",\"IdVariable\":\"" + Coins + "\"}]", f.Document);
        Assert.Equal(f.Document, SaveManager.MakeBackup());
    }

    [Fact]
    public void A_document_written_with_other_member_cases_or_as_null_reads()
    {
        using (var f = new StoreFixture())
        {
            Prefs.SetString("CollectionN", "[{\"IDVARIABLE\":\"" + Coins + "\",\"Value\":\"8\"}]");
            Assert.Equal(8, SaveManager.GetPersistentVariable(CoinsId, 0));
        }
        using (var f = new StoreFixture())
        {
            // The JSON literal null counts as an empty store and not as damage, so the default is
            // read and no error is logged.
            Prefs.SetString("CollectionN", "null");
            Assert.Equal(100, SaveManager.GetPersistentVariable(CoinsId, 0));
            Assert.Empty(f.Host.Errors);
        }
    }

    /// <summary>
    /// The keys end in a time stamp of fixed width, so ordinal order is also the order of time,
    /// oldest first.
    /// </summary>
    static string[] UnreadableCopies() =>
        Prefs.Store.Keys.Where(k => k.StartsWith("CollectionN_Unreadable_", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"value\":\"1\"}")]
    [InlineData("[{\"value\":\"1\",\"IdVariable\":\"nope\"},{\"value\":\"2\",\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000001\"}]")]
    public void An_unreadable_document_is_kept_aside_and_the_store_still_starts(string stored)
    {
        using var f = new StoreFixture();
        Prefs.SetString("CollectionN", stored);
        // Loading sets the damaged text aside before a save can replace it. In the third case the
        // first entry has an id that is no GUID, while the second one is sound and must still be
        // taken.
        SaveManager.Initialize();
        Assert.Contains(f.Host.Errors, e => e.Message.Contains("could not be read whole"));
        var kept = Assert.Single(UnreadableCopies());
        Assert.Equal("CollectionN_Unreadable_20260301T100000000Z", kept); // the time of the damage, UTC
        Assert.Equal(stored, Prefs.GetString(kept));
        // What could be read is kept: the sound entry of the third case.
        Assert.Equal(stored.Contains("\"2\"") ? 2 : 100, SaveManager.GetPersistentVariable(CoinsId, 0));
        // A write and a save replace the document under CollectionN; the copy must stay as it was.
        SaveManager.SetPersistentVariable("System", "Level", 4);
        SaveManager.Serialize();
        Assert.Equal(stored, Prefs.GetString(kept));
        // The values of the document stay out of the log.
        Assert.DoesNotContain(f.Host.Logs, e => e.Message.Contains("nope") || e.Message.Contains("not json"));
    }

    [Fact]
    public void A_second_damage_keeps_the_first_copy_and_only_the_newest_copies_stay()
    {
        using var data = new SharedDataPath();
        var damaged = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            using var f = new StoreFixture(data);
            // Every run moves its clock a minute further than the run before, so the keys of the
            // copies sort in the order of the damage.
            f.Advance(i * 60_000.0);
            var text = "{damage " + i;
            damaged.Add(text);
            Prefs.SetString("CollectionN", text);
            SaveManager.Initialize();
            if (i == 1)
            {
                var two = UnreadableCopies();
                Assert.Equal(damaged, two.Select(k => Prefs.GetString(k)));
            }
        }
        using (new StoreFixture(data))
        {
            var copies = UnreadableCopies();
            // Seven runs made a copy each and five stay, so texts 0 and 1 are gone and texts 2 to
            // 6 remain in order.
            Assert.Equal(5, copies.Length);
            Assert.Equal(damaged.Skip(2), copies.Select(k => Prefs.GetString(k)));
        }
    }

    [Fact]
    public void A_document_whose_guids_are_upper_case_or_braced_is_saved_again_in_the_lower_case_form()
    {
        using var data = new SharedDataPath();
        var upper = Coins.ToUpperInvariant();
        var braced = "{" + Level + "}";
        using (var f = new StoreFixture(data))
        {
            Prefs.SetString("CollectionN", "[{\"value\":\"5\",\"IdVariable\":\"" + upper + "\"},{\"value\":\"2\",\"IdVariable\":\"" + braced + "\"}]");
            Assert.Equal(5, SaveManager.GetPersistentVariable(CoinsId, 0));
            SaveManager.SetPersistentVariable(CoinsId, 6);
        } // the run ends and stores what is pending
        using (var f = new StoreFixture(data))
        {
            // Only Coins was written, yet the id of Level is in the plain form too, because a save
            // writes the whole document anew.
            Assert.Equal("[{\"value\":\"6\",\"IdVariable\":\"" + Coins + "\"},{\"value\":\"2\",\"IdVariable\":\"" + Level + "\"}]", f.Document);
            Assert.Equal(2, SaveManager.GetPersistentVariable("System", "Level", 0));
        }
    }

    [Fact]
    public void Stored_values_that_do_not_read_as_their_type_are_set_aside_at_load_and_the_variables_read_their_defaults()
    {
        using var data = new SharedDataPath();
        // Every text fails for the type of its variable. 99999999999 is a whole number but lies
        // above the int limit of 2147483647, and the record's JSON breaks off in the middle.
        var bad = new (string id, string text)[]
        {
            (Coins, "a lot"), (Level, "99999999999"), (Ratio, "1.5.7"), (Date, "yesterday"), (Tracked, "{\"count\":"),
            (TutEnd, "maybe"),
        };
        var document = "[" + string.Join(",", bad.Select(b => "{\"value\":" + JsonText(b.text) + ",\"IdVariable\":\"" + b.id + "\"}")) +
            ",{\"value\":\"7\",\"IdVariable\":\"" + Days + "\"}]";
        // The first run loads all the bad texts. The second one loads what the first stored at its
        // end, where only Coins is bad again, through the last line of the loop.
        for (int start = 0; start < 2; start++)
        {
            using var f = new StoreFixture(data);
            if (start == 0) Prefs.SetString("CollectionN", document);
            // Typed reads of the own type, as the scenes make at start-up: none fails.
            Assert.Equal(100, SaveManager.GetPersistentVariable(CoinsId, out bool def, 7));
            Assert.True(def);
            Assert.Equal(0, SaveManager.GetPersistentVariable("System", "Level", 7));
            Assert.Equal(1.5f, SaveManager.GetPersistentVariable(Ratio, 0f));
            Assert.Equal(DateTime.MinValue, SaveManager.GetPersistentVariable(Date, DateTime.Now));
            Assert.Null(SaveManager.GetPersistentVariable<TrackedRecord>(Tracked, null!));
            Assert.False(SaveManager.GetPersistentVariableBase(TutEnd)!.GetValue<bool>());
            Assert.Equal(7, SaveManager.GetPersistentVariable("User", "Days", 0));

            // One warning a variable, naming it and not its value; the document as it was is kept aside.
            var warnings = f.Host.Warnings.Where(e => e.Message.Contains("does not read as")).ToList();
            var expected = start == 0 ? bad.Select(b => b.id).ToArray() : [Coins];
            // The inner Single fails unless a message names exactly one of the ids, and a second
            // warning for a variable would make the sorted lists differ.
            Assert.Equal(expected.Order(), warnings.Select(w => bad.Single(b => w.Message.Contains(b.id)).id).Order());
            foreach (var (_, text) in bad) Assert.DoesNotContain(f.Host.Logs, e => e.Message.Contains(text));
            Assert.Empty(f.Host.Errors);
            var kept = Prefs.Store.Keys.Where(k => k.StartsWith("CollectionN_Unreadable_")).Order().ToList();
            Assert.Equal(start + 1, kept.Count);
            // In the second run Days comes first: the bad Coins entry was dropped at load, so the
            // later write added Coins anew at the end. The last key in sort order is the copy this
            // run made.
            Assert.Equal(start == 0 ? document : "[{\"value\":\"7\",\"IdVariable\":\"" + Days + "\"},{\"value\":\"a lot\",\"IdVariable\":\"" + Coins + "\"}]",
                Prefs.GetString(kept[^1]));
            Assert.Contains(warnings, w => w.Message.EndsWith($"kept under \"{kept[^1]}\""));

            // A good write mends the variable.
            SaveManager.SetPersistentVariable(CoinsId, 3);
            Assert.Equal(3, SaveManager.GetPersistentVariable(CoinsId, 0));
            SaveManager.SaveScritableFile.SetVariableValue(CoinsId, "a lot"); // as the QA editor can; stored at the run's end
        }
    }

    /// <summary>
    /// Gives the text as a quoted JSON string, so that quotes inside it, as in the broken record,
    /// do not break the document around it.
    /// </summary>
    static string JsonText(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
