/*
 * Migrates an older save document into the store by joining it to a mapping asset on collection
 * name and variable name. OnParse first has Read turn the JSON text into an OldSave, then looks up
 * each pair of names in the mapping and writes the saved text under the GUID found there. Read and
 * its helpers reject a wrong layout with a FormatException, which OnParse turns into a logged
 * error and false. A GUID that SaveManager does not know is passed over.
 */
using System.Text.Json;
using Engine;
using Quorvik.ZephFramework;

/// <summary>Copies the values of an older save document into the store, mapped to GUIDs by the mapping asset.</summary>
public static class OldSaveParser
{
    /// <summary>
    /// Writes each old value whose collection and name the mapping gives a defined GUID. Returns false, and
    /// changes nothing, when the old document is not the old layout (so the caller keeps it for a later try).
    /// </summary>
    public static bool OnParse(string JSON, OldSave OldSaveCollection)
    {
        OldSave old;
        try
        {
            // The document is read to its end before the first write, so a layout error in its
            // last entry still leaves the store untouched.
            old = Read(JSON);
        }
        catch (FormatException e)
        {
            Log.Error($"The old save \"Collection\" was not migrated: {e.Message}");
            return false;
        }
        Log.Info("JSON:" + JSON);
        Log.Info("Save: " + old);

        var map = OldSaveCollection.DataBase ?? new OldSave.Database();
        var store = SaveManager.SaveScritableFile;
        for (int i = 0; i < old.DataBase.m_keys.Count; i++)
        {
            var c = old.DataBase.m_keys[i];
            var oldCollection = old.DataBase.m_values[i].Collection;
            for (int b = 0; b < oldCollection.m_keys.Count; b++)
            {
                var v = oldCollection.m_keys[b];
                var mi = map.m_keys?.IndexOf(c) ?? -1;
                // Read compared the list lengths of the old save only, so the mapping's positions
                // are tested here: with two names but one collection, the second name gives mi =
                // 1, 1 < 1 fails, and the variable is skipped with a warning.
                var mappedCollection = mi >= 0 && map.m_values is { } mv && mi < mv.Count ? mv[mi]?.Collection : null;
                if (mappedCollection is null)
                {
                    Log.Warning($"The Collection \"{c}:{v}\" don't exist in NewCollection File (Or not parse Guid assigned)");
                    continue;
                }
                var mb = mappedCollection.m_keys?.IndexOf(v) ?? -1;
                var entry = mb >= 0 && mappedCollection.m_values is { } ev && mb < ev.Count ? ev[mb] : null;
                if (entry is null)
                {
                    Log.Warning($"The Variable \"{c}:{v}\" don't exist in NewCollection File (Or not parse Guid assigned)");
                    continue;
                }
                // An entry without a readable GUID is skipped without a warning. The text is
                // stored raw, null included, and if two old names map to one GUID the later one
                // wins.
                if (Guid.TryParse(entry.idData, out var id) && SaveManager.ExistPersistentVariable(id))
                    store.SetVariableValue(id, oldCollection.m_values[b].defaultData);
            }
        }
        // True means the document was readable, even if no value found a GUID; the values written
        // are now pending on the store's save timer.
        return true;
    }

    /// <summary>Reads the old layout, checking that every pair of parallel lists has one entry per name.</summary>
    static OldSave Read(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // Both positions count from zero, hence the + 1.
            throw new FormatException($"it is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }
        using (doc)
        {
            var old = DataAsset.Create<OldSave>("Collection");
            var db = Member(doc.RootElement, "DataBase", JsonValueKind.Object, "the document");
            old.DataBase.m_keys = Texts(Member(db, "m_keys", JsonValueKind.Array, "DataBase"), "DataBase.m_keys");
            var values = Member(db, "m_values", JsonValueKind.Array, "DataBase");
            // Must precede the loop, which takes each collection's name from m_keys by position.
            if (values.GetArrayLength() != old.DataBase.m_keys.Count)
                throw new FormatException("DataBase has a different number of collection names and collections");
            int i = 0;
            foreach (var mv in values.EnumerateArray())
            {
                var where = $"collection \"{old.DataBase.m_keys[i++]}\"";
                var col = Member(mv, "Collection", JsonValueKind.Object, where);
                var collection = new OldSave.Collection { m_keys = Texts(Member(col, "m_keys", JsonValueKind.Array, where), where) };
                var entries = Member(col, "m_values", JsonValueKind.Array, where);
                if (entries.GetArrayLength() != collection.m_keys.Count)
                    throw new FormatException(where + " has a different number of variable names and values");
                foreach (var e in entries.EnumerateArray())
                {
                    // Optional enumerates the element's members, which throws
                    // InvalidOperationException on a non-object, and OnParse catches only
                    // FormatException.
                    if (e.ValueKind != JsonValueKind.Object) throw new FormatException(where + " has a value that is not an object");
                    // Type is read leniently: missing, not a number, 3.5 or beyond int all give 0,
                    // whereas a wrong kind of text member rejects the document.
                    collection.m_values.Add(new OldSave.MValue2
                    {
                        Type = Optional(e, "Type") is { ValueKind: JsonValueKind.Number } t && t.TryGetInt32(out var n) ? n : 0,
                        defaultData = OptionalText(e, "defaultData", where),
                        idData = OptionalText(e, "idData", where),
                    });
                }
                old.DataBase.m_values.Add(new OldSave.MValue { Collection = collection });
            }
            return old;
        }
    }

    /// <summary>
    /// The first member matching in any letter case wins: {"TYPE":1,"Type":2} gives 1. A null
    /// result means absent; a JSON null comes back as an element.
    /// </summary>
    static JsonElement? Optional(JsonElement obj, string name)
    {
        foreach (var p in obj.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    static JsonElement Member(JsonElement obj, string name, JsonValueKind kind, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException(where + " is not an object");
        if (Optional(obj, name) is { } e && e.ValueKind == kind) return e;
        throw new FormatException($"{where} has no {name}");
    }

    static string? OptionalText(JsonElement obj, string name, string where) => Optional(obj, name) switch
    {
        null => null,
        { ValueKind: JsonValueKind.Null } => null,
        { ValueKind: JsonValueKind.String } s => s.GetString(),
        _ => throw new FormatException($"{where} has a {name} that is not a text"),
    };

    /// <summary>
    /// Keeps order, duplicates and empty names, because a name's position is what ties it to its
    /// value.
    /// </summary>
    static List<string> Texts(JsonElement array, string where)
    {
        var list = new List<string>();
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw new FormatException(where + " holds a name that is not a text");
            list.Add(e.GetString()!);
        }
        return list;
    }
}
