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

    /// <summary>Reads the lines; a malformed line gives a <see cref="FormatException"/> naming the line.</summary>
    public static InputReplay Parse(IEnumerable<string> lines, string source = "replay")
    {
        var r = new InputReplay();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new FormatException($"{source} line {n}: expected \"frame kind x y\" with a frame from 1, got \"{line}\".");
            var kind = parts[1].ToLowerInvariant();
            if (kind == "key")
            {
                if (!Enum.TryParse<KeyCode>(parts[2], true, out var key) || key == KeyCode.None)
                    throw new FormatException($"{source} line {n}: unknown key \"{parts[2]}\".");
                var edge = parts.Length > 3 ? parts[3].ToLowerInvariant() : "press";
                if (edge is "down" or "press") r.Add(frame, InputEvent.KeyDown(key));
                if (edge == "press") r.Add(frame + 1, InputEvent.KeyUp(key));
                if (edge == "up") r.Add(frame, InputEvent.KeyUp(key));
                if (edge is not ("down" or "up" or "press")) throw new FormatException($"{source} line {n}: a key edge is down or up, got \"{parts[3]}\".");
                continue;
            }
            if (parts.Length < 4
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                throw new FormatException($"{source} line {n}: expected \"frame {kind} x y\", got \"{line}\".");
            var p = new Vector2(x, y);
            r.Add(frame, kind switch
            {
                "down" => InputEvent.Down(0, p),
                "move" => InputEvent.Move(0, p),
                "up" => InputEvent.Up(0, p),
                _ => throw new FormatException($"{source} line {n}: unknown kind \"{parts[1]}\" (down, move, up or key)."),
            });
        }
        return r;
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
