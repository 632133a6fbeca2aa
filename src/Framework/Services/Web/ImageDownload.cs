using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Downloads a picture named by the games list. The addresses come from the server, so only http and https are
/// fetched, and a body over <see cref="MaxBytes"/> or a picture larger than <see cref="MaxSide"/> pixels a side
/// (read from the file's header, before decoding) is refused: any of these takes the failure path.
/// </summary>
public static class ImageDownload
{
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxSide = 4096;

    /// <summary>Runs the download; <paramref name="done"/> gets the decoded texture, or null and the error text.</summary>
    public static IEnumerator Run(string? url, Action<Texture?, string?> done)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            done(null, $"Only http and https pictures are downloaded, not \"{LogText.Url(url)}\".");
            yield break;
        }
        var request = WebOperation.Get(url!).Send();
        yield return request;
        if (request.error is { } error) { done(null, error); yield break; }
        var data = request.data ?? [];
        if (Problem(data) is { } problem) { done(null, problem); yield break; }
        var texture = new Texture(1, 1) { name = Path.GetFileNameWithoutExtension(uri.AbsolutePath) };
        if (!texture.LoadImage(data)) { EngineObject.Destroy(texture); done(null, "The downloaded data is not a picture that can be decoded."); yield break; }
        done(texture, null);
    }

    /// <summary>A sprite of the whole texture with its pivot in the middle.</summary>
    public static Sprite WholeSprite(Texture texture) => Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Why the bytes are refused before decoding, or null.</summary>
    public static string? Problem(byte[] data)
    {
        if (data.Length > MaxBytes) return $"The picture is {data.Length} bytes, more than the limit of {MaxBytes}.";
        if (Size(data) is ({ } w, { } h) && (w > MaxSide || h > MaxSide))
            return $"The picture is {w} x {h} pixels, more than the limit of {MaxSide} x {MaxSide}.";
        return null;
    }

    /// <summary>The width and height in a PNG, GIF, BMP or JPEG header; nulls when the format is not one of these.</summary>
    static (int?, int?) Size(byte[] d)
    {
        var s = d.AsSpan();
        if (s.Length >= 24 && s[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            return ((int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(s[16..])), (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(s[20..])));
        if (s.Length >= 10 && s[0] == 'G' && s[1] == 'I' && s[2] == 'F')
            return (BinaryPrimitives.ReadUInt16LittleEndian(s[6..]), BinaryPrimitives.ReadUInt16LittleEndian(s[8..]));
        if (s.Length >= 26 && s[0] == 'B' && s[1] == 'M')
            return (Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(s[18..])), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(s[22..])));
        if (s.Length >= 4 && s[0] == 0xFF && s[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < s.Length)
            {
                if (s[i] != 0xFF) { i++; continue; }
                var marker = s[i + 1];
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                    return (BinaryPrimitives.ReadUInt16BigEndian(s[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(s[(i + 5)..]));
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
                i += 2 + BinaryPrimitives.ReadUInt16BigEndian(s[(i + 2)..]);
            }
        }
        return (null, null);
    }
}
