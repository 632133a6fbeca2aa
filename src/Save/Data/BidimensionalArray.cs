using System.Collections;
using Engine;

namespace ZephFramework;

/// <summary>
/// A table of values addressed by a row key and a column key, kept row by row in one flat array so that data assets
/// can store it: the value of row r and column c is at c + r × (number of columns).
/// </summary>
/// <example><c>var t = new BidimensionalArray&lt;int, string, int&gt;(values, new[] { "a", "b" }, new[] { 10, 20, 30 }); int v = t["b", 20];</c></example>
[Serializable]
public class BidimensionalArray<T, ROW, COL>
{
    internal const string IndexMessage = "Index was out of range. Must be non-negative and less than the size of the collection.";
    internal const string DimentionMessage = "Dimention was out of range. Must be non-negative and less than the dimentions of the collection.";

    [SerializeField] T[] innerList;
    [SerializeField] int rank;
    [SerializeField] List<ROW> rows;
    [SerializeField] List<COL> columns;

    /// <summary>Wraps <paramref name="list"/> itself (writes go into the caller's array); the keys are copied.</summary>
    public BidimensionalArray(T[] list, ROW[] rows, COL[] columns)
    {
        innerList = list;
        this.rows = new List<ROW>(rows);
        this.columns = new List<COL>(columns);
        rank = 2;
    }

    public BidimensionalArray()
    {
        innerList = Array.Empty<T>();
        rows = new List<ROW>();
        columns = new List<COL>();
        rank = 0;
    }

    public T this[ROW i, COL j]
    {
        get => innerList[FlatIndex(i, j)];
        set => innerList[FlatIndex(i, j)] = value;
    }

    int FlatIndex(ROW i, COL j)
    {
        int r = rows.IndexOf(i), c = columns.IndexOf(j);
        if (r < 0 || c < 0) throw new IndexOutOfRangeException(IndexMessage);
        int at = c + r * columns.Count;
        if (at >= innerList.Length) throw new IndexOutOfRangeException(IndexMessage);
        return at;
    }

    public int Length => innerList.Length;
    public T[] InnerList => innerList;
    public int Rank => rank;

    /// <summary>A copy of the values of the row at position <paramref name="row"/>.</summary>
    public T[] GetRowValues(int row)
    {
        if (row < 0 || row >= rows.Count) throw new IndexOutOfRangeException(IndexMessage);
        int n = columns.Count;
        if ((row + 1) * n > innerList.Length) throw new IndexOutOfRangeException(IndexMessage);
        var result = new T[n];
        Array.Copy(innerList, row * n, result, 0, n);
        return result;
    }

    /// <summary>A copy of the values of the column at position <paramref name="column"/>, first row first.</summary>
    public T[] GetColumnValues(int column)
    {
        if (column < 0 || column >= columns.Count) throw new IndexOutOfRangeException(IndexMessage);
        int n = columns.Count;
        var result = new T[rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            int at = column + r * n;
            if (at >= innerList.Length) throw new IndexOutOfRangeException(IndexMessage);
            result[r] = innerList[at];
        }
        return result;
    }

    /// <summary>Rows for 0, columns for 1; any other dimension (and every dimension of an empty table) fails.</summary>
    public int GetLength(int dimention)
    {
        if (dimention < 0 || dimention >= rank) throw new IndexOutOfRangeException(DimentionMessage);
        return dimention == 0 ? rows.Count : columns.Count;
    }

    public BidimensionalArrayEnumerator<T, ROW, COL> GetEnumerator() => new(this);

    /// <summary>A plain [rows, columns] array with the same values.</summary>
    public static explicit operator T[,](BidimensionalArray<T, ROW, COL> table)
    {
        int nr = table.rows.Count, nc = table.columns.Count;
        if (nr * nc > table.innerList.Length) throw new IndexOutOfRangeException(IndexMessage);
        var result = new T[nr, nc];
        for (int r = 0; r < nr; r++)
            for (int c = 0; c < nc; c++)
                result[r, c] = table.innerList[c + r * nc];
        return result;
    }
}

/// <summary>Steps through a table's rows, each as a new array.</summary>
public sealed class BidimensionalArrayEnumerator<T, X, Y> : IEnumerator<T[]>
{
    readonly BidimensionalArray<T, X, Y> _ts;
    int _index;

    public BidimensionalArrayEnumerator(BidimensionalArray<T, X, Y> table) => _ts = table;

    public T[] Current { get; private set; } = null!;
    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_index >= _ts.GetLength(0)) return false;
        Current = _ts.GetRowValues(_index);
        _index++;
        return true;
    }

    public void Reset()
    {
        _index = 0;
        Current = null!;
    }

    public void Dispose() { }
}
