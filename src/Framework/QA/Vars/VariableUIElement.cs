/*
 * Shows one save variable in the editor group that fits its type and turns each change into a
 * pending edit in the lists of GodModeVarsCheatsUISection; the row itself writes nothing to the
 * store. Initialize fills the editors silently and attaches their listeners afterwards, so it is
 * meant to run once per row. From then on changes reach markAsChanged, which ticks the row,
 * records the text and updates the invalid mark, while unticking goes through onSelectedToSave and
 * forgets the edit. A date has no single field: its labels and number fields are the value, and
 * DateText joins them. The row whose option panel is open is shared per run through LastPressed.
 */
using System.Globalization;
using Engine;
using Platform;
using Quorvik.ZephFramework;
using TypeData = Quorvik.ZephFramework.PersistentTypeData.TypeData;

namespace ZephFramework.Cheats;

/// <summary>
/// One row of the save-variable editor: the variable's title, description and default, and the editor of its
/// type (a switch for booleans; date and time pickers with seconds and milliseconds for dates; a text field for
/// the rest). Each change is a pending edit (<see cref="markAsChanged"/>); the row's tick shows one and unticking it
/// drops it. Tapping the row opens its panel of copy and paste buttons.
/// </summary>
public class VariableUIElement : Component
{
    public RichTextLabel? title;
    public RichTextLabel? description;
    public SceneObject? NoBool;
    public SceneObject? Date;
    public SceneObject? Bool;
    /// <summary>
    /// The last date parsed from a text or the clipboard. The pickers use its parts only as
    /// fallbacks when a label cannot be read, and a picked date goes to the label, not here.
    /// </summary>
    public DateTime date;
    public SceneObject? Panel;
    /// <summary>
    /// The store's text as Initialize read it; unticking the row puts it back into the text field.
    /// </summary>
    public string originalValue = "";
    public string defaultValue = "";
    public Toggle? selected;
    public TypeData varType;
    public Guid idVariable;
    public string collection = "";
    /// <summary>Shown while the pending text does not read back as the variable's type.</summary>
    public SceneObject? invalidMark;
    /// <summary>The option panel's buttons for text rows and for date rows (a boolean row has only the close).</summary>
    public SceneObject? textOptions, dateOptions;
    /// <summary>The row's height without and with its panel open.</summary>
    public float closedHeight = 300f, openHeight = 410f;

    sealed class Shared { public VariableUIElement? last; }
    static Shared S => GameLoop.Current.GetService(static () => new Shared());
    /// <summary>
    /// Rows are destroyed whenever the list is rebuilt, so the getter answers null for a remembered
    /// row that is gone.
    /// </summary>
    public static VariableUIElement? LastPressed { get => S.last.IsAlive() ? S.last : null; set => S.last = value; }

    // The editors, by their place in the row's groups.
    Toggle? BoolValue => Child<Toggle>(Bool, 0, 0);
    Toggle? BoolDefault => Child<Toggle>(Bool, 1, 0);
    InputField? TextValue => Child<InputField>(NoBool, 0, 0);
    Text? TextDefault => Child<Text>(NoBool, 1, 0);
    Button? DateButton => Child<Button>(Date, 0, 0);
    Button? TimeButton => Child<Button>(Date, 0, 1);
    InputField? Seconds => Child<InputField>(Date, 0, 2);
    InputField? Milliseconds => Child<InputField>(Date, 0, 3);
    Text? DateDefault => Child<Text>(Date, 1, 0);
    Text? DateLabel => ButtonText(DateButton);
    Text? TimeLabel => ButtonText(TimeButton);

    /// <summary>
    /// Takes child a of the group, then child b of that, so Child&lt;InputField&gt;(Date, 0, 2) is
    /// the third child of the first holder. Reordering the template's children therefore rebinds
    /// the editors. A missing group or too few children gives null, which callers have to allow
    /// for.
    /// </summary>
    static T? Child<T>(SceneObject? group, int a, int b) where T : Component
    {
        if (group is null || group.transform.childCount <= a) return null;
        var holder = group.transform.GetChild(a);
        return holder.childCount <= b ? null : holder.GetChild(b).gameObject.GetComponent<T>();
    }

    static Text? ButtonText(Button? b) => b is null || b.transform.childCount == 0 ? null : b.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true);

    static CultureInfo Culture => SaveManager.StoreCulture;

    protected override void OnCreated()
    {
        GetComponent<Button>()?.onClick.AddListener(OnClickOption);
    }

    protected override void OnEnabled() => ShowPanel(false);

    // ---------------- filling ----------------

    public void Initialize(VariableBase variable, bool collectionName, string? pendingValue)
    {
        var current = variable.Value ?? "";
        var head = collectionName ? variable.NameCollection + ":" + variable.NameVariable : variable.NameVariable;
        if (title is not null) title.text = variable.IdType == TypeData.DateTime ? head : head + " (" + Shorten(current) + ")";
        if (description is not null) description.text = variable.Description;
        // The tick is set without notice and stays clickable, so an edit made before the list was
        // rebuilt can still be dropped here.
        if (pendingValue is not null && selected is not null)
        {
            selected.SetIsOnWithoutNotify(true);
            selected.interactable = true;
        }
        // AssignValue depends on varType and ShowValidity on idVariable, so these fields must be
        // set before the editors are filled.
        varType = variable.IdType;
        originalValue = current;
        defaultValue = variable.DefaultValue ?? "";
        idVariable = variable.IdVariable;
        collection = variable.NameCollection;
        // A pending text wins over the stored one, so reopening a collection shows the unsaved
        // edit, while the title keeps the stored value.
        var shown = pendingValue ?? originalValue;

        Bool?.SetActive(varType == TypeData.Bool);
        Date?.SetActive(varType == TypeData.DateTime);
        NoBool?.SetActive(varType is not TypeData.Bool and not TypeData.DateTime);
        textOptions?.SetActive(varType is not TypeData.Bool and not TypeData.DateTime);
        dateOptions?.SetActive(varType == TypeData.DateTime);
        switch (varType)
        {
            case TypeData.Bool:
                BoolValue?.SetIsOnWithoutNotify(ReadBool(shown));
                BoolDefault?.SetIsOnWithoutNotify(ReadBool(defaultValue));
                BoolValue?.onValueChanged.AddListener(onValueChangedBool);
                break;
            case TypeData.DateTime:
                // A text that does not parse leaves date as it was; on a new row that is the first
                // day of year 1, shown as 1-1-1 and 0:0.
                if (DateTime.TryParse(shown, Culture, DateTimeStyles.None, out var d)) date = d;
                ShowDate(date);
                if (DateDefault is not null) DateDefault.text = defaultValue;
                DateButton?.onClick.AddListener(onClickDate);
                TimeButton?.onClick.AddListener(onClickTime);
                Seconds?.onValueChanged.AddListener(OnDatePartChanged);
                Milliseconds?.onValueChanged.AddListener(OnDatePartChanged);
                break;
            default:
                if (TextValue is { } field)
                {
                    field.contentType = varType switch
                    {
                        TypeData.Int => ContentType.IntegerNumber,
                        TypeData.Float or TypeData.Double => ContentType.DecimalNumber,
                        TypeData.String => ContentType.Standard,
                        _ => field.contentType,
                    };
                }
                AssignValue(shown, defaultValue);
                TextValue?.onValueChanged.AddListener(onValueChangedNoBool);
                break;
        }
        selected?.onValueChanged.AddListener(onSelectedToSave);
        ShowValidity(pendingValue);
    }

    // Titles hold the whole value of short texts; a long record is cut so the row keeps its layout.
    static string Shorten(string text) => text.Length <= 48 ? text : text[..47] + "\u2026";

    /// <summary>
    /// Case and outer blanks do not matter: " TRUE " is true. Null, an empty text or "1" reads as
    /// false.
    /// </summary>
    static bool ReadBool(string? text) => bool.TryParse(text?.Trim(), out var b) && b;

    /// <summary>Writes the text editor: numbers in their ordinary form (a text that is no number stays as it is).</summary>
    public void AssignValue(string value, string @default)
    {
        // An Int "007" becomes "7" and a Float "1e3" becomes "1000"; strings pass through
        // unchanged.
        string Normal(string s) => varType switch
        {
            TypeData.Int when int.TryParse(s, NumberStyles.Integer, Culture, out var i) => i.ToString(Culture),
            TypeData.Float when float.TryParse(s, NumberStyles.Float, Culture, out var f) => f.ToString(Culture),
            TypeData.Double when double.TryParse(s, NumberStyles.Float, Culture, out var d) => d.ToString(Culture),
            _ => s,
        };
        if (varType is not (TypeData.Int or TypeData.Float or TypeData.Double or TypeData.String)) return;
        // Filling is no edit: the field's change would make the shown value pending again.
        TextValue?.SetTextWithoutNotify(Normal(value ?? ""));
        if (TextDefault is not null) TextDefault.text = Normal(@default ?? "");
    }

    /// <summary>
    /// Parts are written without padding, so 7 March 2021, 09:05 gives "2021-3-7" and "9:5". The
    /// click handlers split on these same separators, so both sides must change together. The
    /// number fields are set silently, because their listener would record an edit.
    /// </summary>
    void ShowDate(DateTime d)
    {
        if (DateLabel is not null) DateLabel.text = d.Year + "-" + d.Month + "-" + d.Day;
        if (TimeLabel is not null) TimeLabel.text = d.Hour + ":" + d.Minute;
        Seconds?.SetTextWithoutNotify(d.Second.ToString(Culture));
        Milliseconds?.SetTextWithoutNotify(d.Millisecond.ToString(Culture));
    }

    /// <summary>
    /// The row's date-time as text: date, a blank, hour and minute, ":", seconds, "." and the milliseconds in three
    /// digits (2021-3-7 9:5:30.005), so that 5 ms reads back as 5 ms and not as 500.
    /// </summary>
    public string DateText()
    {
        var ms = Milliseconds?.text ?? "";
        // Padding only lengthens: "50" becomes "050" and "1234" stays. An empty, negative or
        // non-numeric entry is kept as typed, for the type check to judge.
        if (int.TryParse(ms, NumberStyles.Integer, Culture, out var m) && m >= 0) ms = m.ToString("000", Culture);
        return (DateLabel?.text ?? "") + " " + (TimeLabel?.text ?? "") + ":" + (Seconds?.text ?? "") + "." + ms;
    }

    // ---------------- edits ----------------

    public void markAsChanged(string text)
    {
        // Turning the tick on runs onSelectedToSave(true), which makes the toggle clickable so the
        // edit can be undone.
        if (selected is not null) selected.isOn = true;
        var ids = GodModeVarsCheatsUISection.variablesToSaveID;
        int i = ids.IndexOf(idVariable);
        // A variable has at most one pending entry; a further edit replaces its text in place.
        if (i >= 0) GodModeVarsCheatsUISection.variablesToSaveValue[i] = text;
        else
        {
            // Ids and values are matched by index. Adding the id notifies the section at once,
            // while its value is still missing, so a listener there may rely on the id count but
            // not yet on the text.
            ids.Add(idVariable);
            GodModeVarsCheatsUISection.variablesToSaveValue.Add(text);
            var names = GodModeVarsCheatsUISection.collectionID;
            int c = names.IndexOf(collection);
            // Collection names and their id lists are also matched by index, so both grow
            // together; for the first edit of a run c becomes 0.
            if (c < 0)
            {
                names.Add(collection);
                GodModeVarsCheatsUISection.collectionVarsToSave.Add(new List<Guid>());
                c = names.Count - 1;
            }
            GodModeVarsCheatsUISection.collectionVarsToSave[c].Add(idVariable);
        }
        // A text that does not fit the type is flagged but stays pending.
        ShowValidity(text);
    }

    public void onValueChangedBool(bool value) => markAsChanged(value ? "True" : "False");

    public void onValueChangedNoBool(string text) => markAsChanged(text);

    /// <summary>
    /// The text comes from the row's own labels and fields through DateText, not from the
    /// arguments.
    /// </summary>
    public void onValueChangedDate(Text dateLabel, Text timeLabel, InputField seconds, InputField milliseconds) => markAsChanged(DateText());

    /// <summary>
    /// The changed field's own text is not enough, since the pending edit holds the whole date and
    /// time.
    /// </summary>
    void OnDatePartChanged(string _) => markAsChanged(DateText());

    public void onClickDate()
    {
        var parts = (DateLabel?.text ?? "").Split('-');
        // "2021-3-7" gives 2021, 3 and 7; a missing or unreadable part falls back to the one in
        // date.
        int Part(int i, int fallback) => i < parts.Length && int.TryParse(parts[i], out var v) ? v : fallback;
        NativePickers.ShowDatePicker(Part(0, date.Year), Part(1, date.Month), Part(2, date.Day), picked =>
        {
            // The label must change before DateText runs, because DateText reads it back.
            if (DateLabel is not null) DateLabel.text = picked.Year + "-" + picked.Month + "-" + picked.Day;
            markAsChanged(DateText());
        }, null, PickerTexts.Date with
        {
            Title = QaText.Get("QA_PICK_DATE", "Date"), Accept = QaText.Get("OK", "OK"), Cancel = QaText.Get("QA_CANCEL", "Cancel"),
            First = QaText.Get("QA_YEAR", "Year"), Second = QaText.Get("QA_MONTH", "Month"), Third = QaText.Get("QA_DAY", "Day"),
        });
    }

    public void onClickTime()
    {
        var parts = (TimeLabel?.text ?? "").Split(':');
        int Part(int i, int fallback) => i < parts.Length && int.TryParse(parts[i], out var v) ? v : fallback;
        NativePickers.ShowTimePicker(Part(0, date.Hour), Part(1, date.Minute), picked =>
        {
            // Seconds and milliseconds keep what their fields show; the picker sets only hour and
            // minute.
            if (TimeLabel is not null) TimeLabel.text = picked.Hour + ":" + picked.Minute;
            markAsChanged(DateText());
        }, null, PickerTexts.Time with
        {
            Title = QaText.Get("QA_PICK_TIME", "Time"), Accept = QaText.Get("OK", "OK"), Cancel = QaText.Get("QA_CANCEL", "Cancel"),
            First = QaText.Get("QA_HOUR", "Hour"), Second = QaText.Get("QA_MINUTE", "Minute"),
        });
    }

    public void onSelectedToSave(bool toggle)
    {
        if (selected is null) return;
        if (toggle) { selected.interactable = true; return; }
        GodModeVarsCheatsUISection.Forget(idVariable);
        // With nothing left to drop, the toggle is locked until the next edit ticks it again.
        selected.interactable = false;
        AssignValue(originalValue, defaultValue);
        ShowValidity(null);
    }

    void ShowValidity(string? pending)
    {
        if (invalidMark is null) return;
        // Null means no pending edit and hides the mark. An id the store does not know is not
        // flagged here, though Write refuses it.
        bool bad = pending is not null && SaveManager.GetPersistentVariableBase(idVariable) is { } v && !v.Converts(pending);
        invalidMark.SetActive(bad);
    }

    // ---------------- clipboard ----------------

    public void OnClickCopyNoBooleanValue() => DeviceInfo.Clipboard = TextValue?.text ?? "";

    public void OnClickCopyNoBooleanDefault() => DeviceInfo.Clipboard = TextDefault?.text ?? "";

    public void OnClickPasteNoBooleanValue()
    {
        // Unlike the silent filling, setting text notifies the listener, so a paste becomes a
        // pending edit.
        if (TextValue is { } field) field.text = DeviceInfo.Clipboard;
    }

    public void OnClickCopyDateValue() => DeviceInfo.Clipboard = DateText();

    public void OnClickPasteDateValue()
    {
        // A clipboard text that is no date changes nothing.
        if (!DateTime.TryParse(DeviceInfo.Clipboard, Culture, DateTimeStyles.None, out var d)) return;
        date = d;
        ShowDate(d);
        // ShowDate notifies nobody, so the edit is recorded explicitly. DateText keeps
        // milliseconds and drops anything finer.
        markAsChanged(DateText());
    }

    public void OnCancelEdition() { }

    // ---------------- option panel ----------------

    public void OnClickOption()
    {
        // A second tap on the same row closes its panel; a tap on another row moves the open panel
        // there.
        if (!ReferenceEquals(LastPressed, this)) OpenOption();
        else
        {
            LastPressed = null;
            ShowPanel(false);
        }
    }

    public void OpenOption()
    {
        // Closing the previous row first keeps two panels from being open together.
        if (LastPressed is { } last && !ReferenceEquals(last, this)) last.ShowPanel(false);
        ShowPanel(true);
        LastPressed = this;
    }

    public void CloseOption()
    {
        // Forgetting the row makes its next tap open the panel again instead of closing it.
        LastPressed = null;
        ShowPanel(false);
    }

    void ShowPanel(bool open)
    {
        Panel?.SetActive(open);
        // The height follows the panel, by default 410 open and 300 closed, so the layout makes
        // room for the buttons. A row without a LayoutElement just toggles the panel.
        if (GetComponent<LayoutElement>() is { } le) le.preferredHeight = open ? openHeight : closedHeight;
    }
}
