using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Recorded input, one event a line: "frame kind x y" with kinds down, move, up (pointer 0 at screen pixels,
/// origin bottom left, y up) and key ("frame key NAME", pressed in that frame and released in the next;
/// "frame key NAME down" or "... up" for one edge). Blank lines and lines starting with # are skipped.
/// An event given for frame N is applied at the start of the N-th frame of the run.
/// </summary>
public sealed class InputReplay
{
    readonly SortedDictionary<int, List<InputEvent>> byFrame = new();

    public int Count { get; private set; }
    public int LastFrame => byFrame.Count == 0 ? 0 : byFrame.Keys.Max();

    public static InputReplay Load(string path) => Parse(File.ReadAllLines(path), Path.GetFileName(path));

    /// <summary>Pointer coordinates beyond this many pixels from the origin are refused as no real screen's.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>
    /// Reads the lines; the first bad one gives a <see cref="FormatException"/> naming its line number: an unknown
    /// kind or key, a frame below 1 or before the previous line's, a coordinate that is not a finite number within
    /// <see cref="MaxCoordinate"/>, or words past the end of an event.
    /// </summary>
    public static InputReplay Parse(IEnumerable<string> lines, string source = "replay")
    {
        var r = new InputReplay();
        int n = 0, previous = 1;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            FormatException Bad(string what) => new($"{source} line {n}: {what}");
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame == int.MaxValue)
                throw Bad($"expected \"frame kind x y\" with a frame from 1, got \"{line}\".");
            if (frame < previous) throw Bad($"frame {frame} comes before frame {previous} of an earlier line; events are listed in frame order.");
            previous = frame;
            var kind = parts[1].ToLowerInvariant();
            if (kind == "key")
            {
                if (!Enum.TryParse<KeyCode>(parts[2], true, out var key) || key == KeyCode.None || !Enum.IsDefined(key) || int.TryParse(parts[2], out _))
                    throw Bad($"unknown key \"{parts[2]}\"{(MeantKey(parts[2]) is { } meant ? $" (did you mean {meant}?)" : "")}; the keys are {KeyNames}.");
                if (parts.Length > 4) throw Bad($"expected \"frame key NAME [down|up]\", got \"{line}\".");
                var edge = parts.Length > 3 ? parts[3].ToLowerInvariant() : "press";
                if (edge is not ("down" or "up" or "press")) throw Bad($"a key edge is down or up, got \"{parts[3]}\".");
                if (edge is "down" or "press") r.Add(frame, InputEvent.KeyDown(key));
                if (edge == "press") r.Add(frame + 1, InputEvent.KeyUp(key));
                if (edge == "up") r.Add(frame, InputEvent.KeyUp(key));
                continue;
            }
            if (kind is not ("down" or "move" or "up"))
                throw Bad($"unknown kind \"{parts[1]}\" (down, move, up or key).");
            if (parts.Length != 4
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                throw Bad($"expected \"frame {kind} x y\", got \"{line}\".");
            if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > MaxCoordinate || MathF.Abs(y) > MaxCoordinate)
                throw Bad($"the point ({parts[2]}, {parts[3]}) is not a screen position (finite numbers within {MaxCoordinate:0} pixels).");
            var p = new Vector2(x, y);
            r.Add(frame, kind switch
            {
                "down" => InputEvent.Down(0, p),
                "move" => InputEvent.Move(0, p),
                _ => InputEvent.Up(0, p),
            });
        }
        return r;
    }

    /// <summary>The key names a replay takes, runs of letters, digits and function keys written as ranges.</summary>
    public static string KeyNames { get; } = BuildKeyNames();

    static string BuildKeyNames()
    {
        var names = new List<string>();
        var all = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToList();
        for (int i = 0; i < all.Count; i++)
        {
            // A run of at least three names that differ only in a last letter or number that counts up.
            int j = i;
            while (j + 1 < all.Count && Follows(all[j].ToString(), all[j + 1].ToString())) j++;
            names.Add(j - i >= 2 ? $"{all[i]}-{all[j]}" : all[i].ToString());
            if (j - i >= 2) i = j;
        }
        return string.Join(", ", names);
    }

    static bool Follows(string a, string b)
    {
        int stem = a.TrimEnd("0123456789".ToCharArray()).Length;
        if (stem < a.Length)
            return b.Length > stem && b[..stem] == a[..stem] && int.TryParse(a[stem..], out var x) && int.TryParse(b[stem..], out var y) && y == x + 1;
        return a.Length == 1 && b.Length == 1 && b[0] == a[0] + 1;
    }

    /// <summary>The key a name probably stands for ("Up" is UpArrow, "1" is Alpha1, "Enter" is Return), or null.</summary>
    static string? MeantKey(string name)
    {
        var n = name.ToLowerInvariant();
        string? alias = n switch
        {
            "enter" => "Return", "esc" => "Escape", "back" => "Escape", "shift" => "LeftShift", "ctrl" or "control" => "LeftControl",
            "alt" => "LeftAlt", "del" => "Delete", "ins" => "Insert", "pgup" => "PageUp", "pgdn" => "PageDown",
            _ => null,
        };
        if (alias is not null) return alias;
        foreach (var candidate in new[] { name + "Arrow", "Alpha" + name, "Keypad" + name })
            if (Enum.TryParse<KeyCode>(candidate, true, out var k) && Enum.IsDefined(k) && !int.TryParse(candidate, out _)) return k.ToString();
        return null;
    }

    void Add(int frame, InputEvent e)
    {
        if (!byFrame.TryGetValue(frame, out var list)) byFrame[frame] = list = new List<InputEvent>();
        list.Add(e);
        Count++;
    }

    /// <summary>Queues the events of <paramref name="frame"/>; call it just before running that frame.</summary>
    public void Feed(InputSource source, int frame)
    {
        if (byFrame.TryGetValue(frame, out var list)) foreach (var e in list) source.Enqueue(e);
    }
}
