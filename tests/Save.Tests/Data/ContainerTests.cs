/*
 * Checks three kinds of collection helper: a table addressed by row and column keys, a dictionary
 * that is stored as two lists, and in-place shuffling and swapping. The table keeps its values row
 * by row in one flat array, so a cell lies at row × column count + column. The table and the
 * dictionary are also sent through the record JSON, where keys and values must both come back for
 * lookups to work. Invalid keys, positions and stored data are expected to throw rather than be
 * ignored.
 */
using Engine;
using Xunit;
using ZephFramework;

namespace Save.Tests.Data;

public class BidimensionalArrayTests
{
    const string IndexMessage = "Index was out of range. Must be non-negative and less than the size of the collection.";
    const string DimentionMessage = "Dimention was out of range. Must be non-negative and less than the dimentions of the collection.";

    /// <summary>
    /// Hands back the source array along with the table, so a test can see whether writes reach it.
    /// </summary>
    static (BidimensionalArray<int, string, int> table, int[] values) Table()
    {
        var values = new[] { 1, 2, 3, 4, 5, 6 };
        return (new BidimensionalArray<int, string, int>(values, new[] { "a", "b" }, new[] { 10, 20, 30 }), values);
    }

    [Fact]
    public void Values_are_addressed_by_keys_row_by_row_and_writes_reach_the_callers_array()
    {
        var (t, values) = Table();
        // "b" is row 1 and 20 is column 1, so the cell is at 1 × 3 + 1 = 4, which holds 5.
        Assert.Equal(5, t["b", 20]);
        Assert.Equal(new[] { 4, 5, 6 }, t.GetRowValues(1));
        // Column 2 is read from positions 2 and 5 of the flat array.
        Assert.Equal(new[] { 3, 6 }, t.GetColumnValues(2));
        Assert.Equal(2, t.GetLength(0));
        Assert.Equal(3, t.GetLength(1));
        Assert.Equal(6, t.Length);
        Assert.Equal(2, t.Rank);

        t["a", 10] = 9;
        Assert.Equal(9, values[0]);
        Assert.Same(values, t.InnerList);
        // The conversion reads the current values, so the 9 written above shows up in it.
        Assert.Equal(new[,] { { 9, 2, 3 }, { 4, 5, 6 } }, (int[,])t);
    }

    [Fact]
    public void Missing_keys_positions_and_dimensions_fail_with_the_fixed_messages()
    {
        var (t, values) = Table();
        Assert.Equal(IndexMessage, Assert.Throws<IndexOutOfRangeException>(() => t["c", 10]).Message);
        // Writing to an unknown key throws instead of adding a column; the check of the values
        // below confirms that nothing was changed.
        Assert.Equal(IndexMessage, Assert.Throws<IndexOutOfRangeException>(() => t["a", 40] = 1).Message);
        Assert.Equal(IndexMessage, Assert.Throws<IndexOutOfRangeException>(() => t.GetRowValues(2)).Message);
        Assert.Equal(IndexMessage, Assert.Throws<IndexOutOfRangeException>(() => t.GetColumnValues(-1)).Message);
        Assert.Equal(DimentionMessage, Assert.Throws<IndexOutOfRangeException>(() => t.GetLength(2)).Message);
        Assert.Equal(DimentionMessage, Assert.Throws<IndexOutOfRangeException>(() => t.GetLength(-1)).Message);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, values);

        // A table made without arguments has no dimensions, so even dimension 0 is out of range
        // and enumerating it throws instead of giving no rows.
        var empty = new BidimensionalArray<int, string, int>();
        Assert.Equal(0, empty.Rank);
        Assert.Equal(DimentionMessage, Assert.Throws<IndexOutOfRangeException>(() => empty.GetLength(0)).Message);
        Assert.Throws<IndexOutOfRangeException>(() => { foreach (var _ in empty) { } });
    }

    [Fact]
    public void Enumerating_gives_row_copies_and_starts_over_after_a_reset()
    {
        var (t, _) = Table();
        var rows = new List<int[]>();
        // The rows are kept past their turn in the loop. If the enumerator reused one buffer, both
        // entries would show the last row.
        foreach (var row in t) rows.Add(row);
        Assert.Equal(new[] { new[] { 1, 2, 3 }, new[] { 4, 5, 6 } }, rows);

        var e = t.GetEnumerator();
        // Before the first MoveNext there is no current row; Reset returns to this state, not to
        // the first row.
        Assert.Null(e.Current);
        while (e.MoveNext()) { }
        e.Reset();
        Assert.Null(e.Current);
        Assert.True(e.MoveNext());
        Assert.Equal(new[] { 1, 2, 3 }, e.Current);
    }
}

public class SerializableDictionaryTests
{
    /// <summary>
    /// The names field has to stay first, because the JSON check below compares the start of the
    /// text.
    /// </summary>
    [Serializable]
    public class Holder
    {
        public ZephSerializableDictionary<int, string> names = new();
        public BidimensionalArray<int, string, int> table = new();
    }

    [Fact]
    public void The_record_json_stores_and_loads_the_pairs_through_the_two_lists()
    {
        var holder = new Holder();
        holder.names[1] = "one";
        holder.names[2] = "two";
        holder.names[3] = "three";

        var json = RecordJson.ToJson(holder);
        Assert.StartsWith("{\"names\":{\"keys\":[1,2,3],\"values\":[\"one\",\"two\",\"three\"]}", json);

        var back = RecordJson.FromJson<Holder>(json);
        Assert.Equal(new Dictionary<int, string> { [1] = "one", [2] = "two", [3] = "three" }, back.names);
    }

    [Fact]
    public void Lists_of_different_lengths_or_a_repeated_key_fail_on_load()
    {
        // Three keys with two values stop the load; the surplus key is not dropped or given a
        // default.
        var e = Assert.Throws<InvalidOperationException>(() =>
            RecordJson.FromJson<Holder>("{\"names\":{\"keys\":[1,2,3],\"values\":[\"one\",\"two\"]}}"));
        Assert.Equal("there are 3 keys and 2 values after deserialization. Make sure that both key and value types are serializable.", e.Message);

        // Key 1 appears twice. The load throws rather than letting "c" replace "a".
        Assert.Throws<ArgumentException>(() =>
            RecordJson.FromJson<Holder>("{\"names\":{\"keys\":[1,2,1],\"values\":[\"a\",\"b\",\"c\"]}}"));
    }

    [Fact]
    public void A_table_survives_the_record_json()
    {
        var holder = new Holder { table = new BidimensionalArray<int, string, int>(new[] { 1, 2, 3, 4, 5, 6 }, new[] { "a", "b" }, new[] { 10, 20, 30 }) };
        var back = RecordJson.FromJson<Holder>(RecordJson.ToJson(holder));
        // Finding the cell by its keys shows that the row and column keys were stored along with
        // the values.
        Assert.Equal(5, back.table["b", 20]);
        Assert.Equal(2, back.table.Rank);
        Assert.Equal(3, back.table.GetLength(1));
    }
}

public class ListShuffleTests
{
    [Fact]
    public void Shuffle_permutes_the_whole_list()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting the shuffled list must give 0 to 49 again, which shows that no item was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // A shuffle could in theory leave the order as it was, but with 50 items the chance is 1
        // in 50!, too small to matter.
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        // Lists with nothing to exchange must pass through without an exception.
        var none = new List<int>();
        none.Shuffle();
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal(new[] { 7 }, one);
    }

    [Fact]
    public void Shuffle_with_keep_leaves_the_first_items_in_place()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle(10);
        Assert.Equal(Enumerable.Range(0, 10), list.Take(10));
        // The other 40 items may only move among themselves, so sorting them gives 10 to 49.
        Assert.Equal(Enumerable.Range(10, 40), list.Skip(10).Order());
        Assert.NotEqual(Enumerable.Range(10, 40), list.Skip(10));

        var three = new List<int> { 1, 2, 3 };
        // Keeping 2 of 3 items leaves just one to shuffle, so the result is certain.
        three.Shuffle(2);
        Assert.Equal(new[] { 1, 2, 3 }, three);
        Assert.Throws<ArgumentOutOfRangeException>(() => three.Shuffle(-1));

        // keep 0 is a whole-list shuffle
        var array = Enumerable.Range(0, 50).ToArray();
        // The same shuffle works in place on an array, not only on a list.
        array.Shuffle(0);
        Assert.NotEqual(Enumerable.Range(0, 50), array);
    }

    [Fact]
    public void Swap_exchanges_two_positions()
    {
        var list = new List<string> { "a", "b", "c" };
        list.Swap(0, 2);
        Assert.Equal(new[] { "c", "b", "a" }, list);
        list.Swap(1, 1);
        Assert.Equal(new[] { "c", "b", "a" }, list);
        // Index 3 equals the count, so it is the first position past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(0, 3));
    }
}
