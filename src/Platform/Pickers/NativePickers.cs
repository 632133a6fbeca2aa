using System.Numerics;
using Engine;

namespace Platform;

/// <summary>The words a picker shows; the caller passes them in its own language.</summary>
public sealed record PickerTexts(string Title, string Accept, string Cancel, string First, string Second, string Third)
{
    public static readonly PickerTexts Date = new("Date", "OK", "Cancel", "Year", "Month", "Day");
    public static readonly PickerTexts Time = new("Time", "OK", "Cancel", "Hour", "Minute", "");
}

/// <summary>
/// The phone's date and time pickers, as in-window dialogs: each opens over everything on a canvas of its own,
/// shows the given date (year, month, day) or time (hour, minute) with a stepper per part, and reports a pick
/// through <c>onPicked</c> or a close through <c>onClosed</c>, once, on the main thread. One picker is open at a
/// time: opening another closes the first (reported as a close). Every opening is recorded
/// (<see cref="SdkRecorder"/>, sdk "Pickers").
/// </summary>
public static class NativePickers
{
    public const string Sdk = "Pickers";
    /// <summary>Drawn over every other canvas, dropdown lists included.</summary>
    public const int SortingOrder = 32000;

    sealed class State { public PickerDialog? Open; }
    static State S => GameLoop.Current.GetService(static () => new State());

    /// <summary>The picker on screen, or null.</summary>
    public static PickerDialog? Open => S.Open.IsAlive() && S.Open!.gameObject.activeInHierarchy ? S.Open : null;

    public static PickerDialog ShowDatePicker(int year, int month, int day, Action<DateTime> onPicked, Action? onClosed = null, PickerTexts? texts = null)
    {
        SdkRecorder.Record(Sdk, "ShowDatePicker", ("year", year), ("month", month), ("day", day));
        year = Math.Clamp(year, 1, 9999);
        month = Math.Clamp(month, 1, 12);
        day = Math.Clamp(day, 1, DateTime.DaysInMonth(year, month));
        return Show(PickerKind.Date, [year, month, day], onPicked, onClosed, texts ?? PickerTexts.Date);
    }

    public static PickerDialog ShowTimePicker(int hour, int minute, Action<DateTime> onPicked, Action? onClosed = null, PickerTexts? texts = null)
    {
        SdkRecorder.Record(Sdk, "ShowTimePicker", ("hour", hour), ("minute", minute));
        return Show(PickerKind.Time, [Math.Clamp(hour, 0, 23), Math.Clamp(minute, 0, 59)], onPicked, onClosed, texts ?? PickerTexts.Time);
    }

    static PickerDialog Show(PickerKind kind, int[] parts, Action<DateTime> onPicked, Action? onClosed, PickerTexts texts)
    {
        Open?.Close();
        var dialog = PickerDialog.Build(kind, parts, texts);
        dialog.onPicked = onPicked;
        dialog.onClosed = onClosed;
        S.Open = dialog;
        return dialog;
    }
}

public enum PickerKind { Date, Time }

/// <summary>One open picker: its steppers, the accept and cancel buttons, and a dim backdrop that closes it.</summary>
public sealed class PickerDialog : Component
{
    public PickerKind kind;
    public int[] parts = [];
    public Text[] values = [];
    public Button[] up = [], down = [];
    public Button accept = null!, cancel = null!;
    internal Action<DateTime>? onPicked;
    internal Action? onClosed;
    bool done;

    /// <summary>The date or time shown now (a time picker's date part is today).</summary>
    public DateTime Value => kind == PickerKind.Date
        ? new DateTime(parts[0], parts[1], parts[2])
        : DeviceClock.Now.Date.AddHours(parts[0]).AddMinutes(parts[1]);

    /// <summary>Moves one part by <paramref name="by"/>, wrapping months, days, hours and minutes round.</summary>
    public void Step(int part, int by)
    {
        if (kind == PickerKind.Date)
        {
            if (part == 0) parts[0] = Math.Clamp(parts[0] + by, 1, 9999);
            else if (part == 1) parts[1] = Wrap(parts[1] + by, 1, 12);
            else parts[2] = Wrap(parts[2] + by, 1, DateTime.DaysInMonth(parts[0], parts[1]));
            parts[2] = Math.Min(parts[2], DateTime.DaysInMonth(parts[0], parts[1]));
        }
        else if (part == 0) parts[0] = Wrap(parts[0] + by, 0, 23);
        else parts[1] = Wrap(parts[1] + by, 0, 59);
        Show();
    }

    static int Wrap(int v, int min, int max) => v < min ? max : v > max ? min : v;

    public void Pick()
    {
        if (done) return;
        done = true;
        var picked = Value;
        SdkRecorder.Record(NativePickers.Sdk, kind == PickerKind.Date ? "DatePicked" : "TimePicked", ("value", picked.ToString("s")));
        Finish();
        onPicked?.Invoke(picked);
    }

    public void Close()
    {
        if (done) return;
        done = true;
        SdkRecorder.Record(NativePickers.Sdk, "Closed");
        Finish();
        onClosed?.Invoke();
    }

    void Finish()
    {
        // Hidden at once, so a second tap in this frame reaches nothing; the object goes at the frame's end.
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    void Show()
    {
        for (int i = 0; i < values.Length; i++)
            values[i].text = kind == PickerKind.Time ? parts[i].ToString("00") : parts[i].ToString();
    }

    // Bound in the dialog's data: one method per stepper button, so copies stay bound to their own dialog.
    public void Up0() => Step(0, 1);
    public void Up1() => Step(1, 1);
    public void Up2() => Step(2, 1);
    public void Down0() => Step(0, -1);
    public void Down1() => Step(1, -1);
    public void Down2() => Step(2, -1);

    static readonly Color Ink = new(0.16f, 0.18f, 0.24f);
    static readonly Color Accent = new(0.30f, 0.62f, 0.93f);
    static readonly Color Stone = new(0.86f, 0.88f, 0.91f);

    internal static PickerDialog Build(PickerKind kind, int[] parts, PickerTexts texts)
    {
        var root = Ui.Canvas("PickerCanvas", NativePickers.SortingOrder);
        var canvas = root.transform;
        var dialog = root.AddComponent<PickerDialog>();
        dialog.kind = kind;
        dialog.parts = parts;

        var dim = Ui.Image(canvas, "Dim", new Color(0.05f, 0.06f, 0.10f, 0.6f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.onClick.AddListener(dialog.Close);

        int n = parts.Length;
        var size = new Vector2(860, 760);
        var panel = Ui.Image(canvas, "Panel", Color.white, Vector2.Zero, size);
        panel.sprite = ShapeSprites.Panel; panel.type = ImageType.Sliced;
        Label(panel.transform, "Title", texts.Title, 60, new Vector2(0, 300), new Vector2(760, 90), Ink, bold: true);

        string[] names = [texts.First, texts.Second, texts.Third];
        float column = n == 3 ? 250 : 300;
        dialog.values = new Text[n];
        dialog.up = new Button[n];
        dialog.down = new Button[n];
        Action[] ups = [dialog.Up0, dialog.Up1, dialog.Up2], downs = [dialog.Down0, dialog.Down1, dialog.Down2];
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * column;
            Label(panel.transform, "Name" + i, names[i], 36, new Vector2(x, 200), new Vector2(column - 20, 60), new Color(0.4f, 0.43f, 0.5f), bold: false);
            dialog.up[i] = StepButton(panel.transform, "Up" + i, new Vector2(x, 110), true);
            dialog.up[i].onClick.AddListener(ups[i]);
            var box = Ui.Image(panel.transform, "Box" + i, Stone, new Vector2(x, 0), new Vector2(column - 40, 110));
            box.sprite = ShapeSprites.Card; box.type = ImageType.Sliced;
            dialog.values[i] = Label(box.transform, "Value", "", 60, Vector2.Zero, new Vector2(column - 40, 110), Ink, bold: true);
            dialog.down[i] = StepButton(panel.transform, "Down" + i, new Vector2(x, -110), false);
            dialog.down[i].onClick.AddListener(downs[i]);
        }
        dialog.cancel = TextButton(panel.transform, "Cancel", texts.Cancel, new Vector2(-195, -285), Stone, Ink);
        dialog.cancel.onClick.AddListener(dialog.Close);
        dialog.accept = TextButton(panel.transform, "Accept", texts.Accept, new Vector2(195, -285), Accent, Color.white);
        dialog.accept.onClick.AddListener(dialog.Pick);
        dialog.Show();
        return dialog;
    }

    static Text Label(Transform parent, string name, string text, float size, Vector2 position, Vector2 box, Color color, bool bold)
    {
        var t = Ui.Label(parent, name, text, size, position, box);
        t.color = color;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    static Button StepButton(Transform parent, string name, Vector2 position, bool up)
    {
        var o = Ui.Element(parent, name, position, new Vector2(120, 90));
        var img = o.AddComponent<Image>();
        img.sprite = ShapeSprites.Button; img.type = ImageType.Sliced; img.color = Stone;
        var b = o.AddComponent<Button>();
        Label(o.transform, "Glyph", up ? "+" : "-", 64, new Vector2(0, 4), new Vector2(120, 90), Ink, bold: true);
        return b;
    }

    static Button TextButton(Transform parent, string name, string label, Vector2 position, Color color, Color labelColor)
    {
        var o = Ui.Element(parent, name, position, new Vector2(340, 120));
        var img = o.AddComponent<Image>();
        img.sprite = ShapeSprites.Button; img.type = ImageType.Sliced; img.color = color;
        var b = o.AddComponent<Button>();
        var t = Label(o.transform, "Label", label, 44, new Vector2(0, 4), new Vector2(320, 110), labelColor, bold: true);
        Ui.Stretch(t.rectTransform);
        return b;
    }
}
