using System.Text;

namespace Engine;

/// <summary>A text file among the resources (.txt, .csv, .json): its whole text and its raw bytes.</summary>
public sealed class TextFile : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    readonly byte[] data;
    string? decoded;

    public TextFile(byte[] bytes, string name = "")
    {
        data = bytes ?? [];
        this.name = name;
    }

    public TextFile(string text, string name = "") : this(Encoding.UTF8.GetBytes(text ?? ""), name) => decoded = text ?? "";

    /// <summary>The text, read as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string text => decoded ??= new UTF8Encoding(false).GetString(data.AsSpan(data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0));

    /// <summary>A copy of the file's bytes.</summary>
    public byte[] bytes => (byte[])data.Clone();

    public override string ToString() => text;
}
