/*
 * Shows the snapshot database held by the cheats manager and runs its tools on the rows chosen
 * there. Enabling the page fills the controls and hooks their listeners; disabling unhooks them. A
 * change of filter, switch or sort ends in AddAllSnapshots, which builds the rows anew. Rows and
 * page share a selection list and a selection event, both kept per game loop, and the row last
 * pressed. An exchange with the QA service opens a box without buttons and adds answer listeners
 * before it starts; the answer's handler closes that box, shows the result and drops the
 * listeners.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;
using TypeSH = ZephFramework.Cheats.CheatsManager.SnapShotDB.TypeSH;

namespace ZephFramework.Cheats;

/// <summary>
/// The cheats popup's snapshot page: the snapshot database as rows (newest last, or first after a sort), filtered
/// by kind, by the important mark and by a text in the name; take a snapshot, restore one, return to the present,
/// delete, compare two saves onto the clipboard, upload to and download from the QA service, and edit a
/// snapshot's title and description. While it shows, the timed snapshots wait. Exchanges with the QA service show
/// the message box, which covers the page until the answer has come.
/// </summary>
public class SnapshotCheatsUISection : CheatsUISection
{
    /// <summary>
    /// Binary 11111: bits 0 to 4 are set, so kinds with enum numbers 0 to 4 pass. A kind numbered 5
    /// or more would need a wider mask to show by default.
    /// </summary>
    public const int AllKinds = 31;

    public RichTextLabel? totalSnapshots;
    public InputField? autoSnapshotTime;
    public InputField? maxSnapshotsNumber;
    public Button? snapshotNow;
    public Button? returnToNow;
    public Button? delete;
    public Button? upload;
    public Button? restore;
    public Button? compare;
    public WarningLogic? Warning;
    public SceneObject? ElementButtons;
    public SceneObject? UploadButtons;
    public InputField? filter;
    public InputField? idToDownload;
    public Button? download;
    public Toggle? timeToggle, eventToggle, demandToggle, backupToggle, onlineToggle;
    public Toggle? important;
    public Button? sort;
    /// <summary>
    /// A bit mask of the kinds shown, not an order. It stays on the component, so the chosen kinds
    /// survive hiding the page, and OnEnabled sets the switches from it.
    /// </summary>
    public int sortType = AllKinds;
    /// <summary>
    /// False keeps the manager's order, true reverses it.
    /// </summary>
    public bool sortOrder;
    public RectTransform? snapshotsContent;
    public SceneObject? snapshotTemplate;

    /// <summary>
    /// State that rows and other screens reach through the static members below. It belongs to a
    /// game loop rather than to static fields, so two loops in one process do not mix their
    /// selections.
    /// </summary>
    sealed class Shared
    {
        public readonly List<SnapshotUIElement> selected = new();
        public SnapshotCheatsUISection? instance;
        public List<snapComparison> partial = new();
        public List<UserVariableBase>? state1, state2;
        public Action<bool>? onElementSelected;
    }

    /// <summary>
    /// Looked up at each access, so a listener must be added and removed while the same loop is
    /// current.
    /// </summary>
    static Shared S => GameLoop.Current.GetService(static () => new Shared());

    public static List<SnapshotUIElement> selectedSnapshots => S.selected;
    public static SnapshotCheatsUISection? instance { get => S.instance; set => S.instance = value; }
    /// <summary>
    /// Null is stored as an empty list, so readers need no null check.
    /// </summary>
    public static List<snapComparison> PartialSnapshot { get => S.partial; set => S.partial = value ?? new(); }
    public static List<UserVariableBase>? State1 { get => S.state1; set => S.state1 = value; }
    public static List<UserVariableBase>? State2 { get => S.state2; set => S.state2 = value; }

    /// <summary>Raised by a row: true when its options closed with it still selected.</summary>
    public static event Action<bool>? OnElementSellected { add => S.onElementSelected += value; remove => S.onElementSelected -= value; }
    internal static void RaiseElementSellected(bool status) => S.onElementSelected?.Invoke(status);

    static CheatsManager? Manager => Zeph.CheatsManager;

    protected override void OnCreated()
    {
        // Runs when the page is first shown, so the instance is not set by this page before that.
        instance = this;
        base.OnCreated();
    }

    /// <summary>
    /// Control values are written before their listeners are added, and the rows are built last,
    /// when mask, sort direction and filter are in place.
    /// </summary>
    protected override void OnEnabled()
    {
        // The rows are rebuilt below, so a selection from an earlier showing would point at rows
        // that are gone.
        selectedSnapshots.Clear();
        CheatsManager.disableSnapShotsTimer = true;
        CheatsManager.OnSnapshotCreated.AddListener(OnSnapshotCreated);
        OnSnapshotCreated();
        OnElementSellected += OnElementPress;
        if (Manager is { } m)
        {
            // Set without raising the change event, and in the invariant culture that the change
            // handlers parse with.
            autoSnapshotTime?.SetTextWithoutNotify(m.TimeToSnapshot.ToString(CultureInfo.InvariantCulture));
            maxSnapshotsNumber?.SetTextWithoutNotify(m.MaxSnapShots.ToString(CultureInfo.InvariantCulture));
        }
        ElementButtons?.SetActive(false);
        UploadButtons?.SetActive(true);
        // Return to the present reads the save under this key, so the button is offered only if
        // the key exists when the page is enabled.
        returnToNow?.gameObject.SetActive(Prefs.HasKey(CheatsManager.SnapShotOriginalKey));

        delete?.onClick.AddListener(OnDeleteButtonClick);
        upload?.onClick.AddListener(OnUploadButtonClick);
        download?.onClick.AddListener(OnDownloadButtonClick);
        restore?.onClick.AddListener(OnRestoreButtonClick);
        compare?.onClick.AddListener(OnCompareButtonClick);
        snapshotNow?.onClick.AddListener(OnMakeSnapshot);
        returnToNow?.onClick.AddListener(OnRestoreOriginalButtonClick);
        sort?.onClick.AddListener(OnChangeSort);
        filter?.onValueChanged.AddListener(OnChangeFilter);
        autoSnapshotTime?.onValueChanged.AddListener(OnAutoSnapshotTextChange);
        maxSnapshotsNumber?.onValueChanged.AddListener(OnMaxSnapshotsTextChange);
        // The switches show the kinds the mask lets through, set without raising their change.
        foreach (var (toggle, kind, handler) in KindToggles())
        {
            // With mask 27 (binary 11011), the switch of a kind numbered 2 is off, because 27 & 4
            // is 0.
            toggle?.SetIsOnWithoutNotify((sortType & Bit(kind)) != 0);
            toggle?.onValueChanged.AddListener(handler);
        }
        important?.onValueChanged.AddListener(OnToggleIChange);
        ShowSortDirection();
        AddAllSnapshots();
    }

    /// <summary>
    /// Undoes OnEnabled step by step. The manager's events are static and outlive the page, so a
    /// listener left on them would still be called while the page is hidden, and would be added
    /// again at the next showing.
    /// </summary>
    protected override void OnDisabled()
    {
        CheatsManager.OnSnapshotCreated.RemoveListener(OnSnapshotCreated);
        OnElementSellected -= OnElementPress;
        delete?.onClick.RemoveListener(OnDeleteButtonClick);
        upload?.onClick.RemoveListener(OnUploadButtonClick);
        download?.onClick.RemoveListener(OnDownloadButtonClick);
        restore?.onClick.RemoveListener(OnRestoreButtonClick);
        compare?.onClick.RemoveListener(OnCompareButtonClick);
        snapshotNow?.onClick.RemoveListener(OnMakeSnapshot);
        returnToNow?.onClick.RemoveListener(OnRestoreOriginalButtonClick);
        sort?.onClick.RemoveListener(OnChangeSort);
        filter?.onValueChanged.RemoveListener(OnChangeFilter);
        autoSnapshotTime?.onValueChanged.RemoveListener(OnAutoSnapshotTextChange);
        maxSnapshotsNumber?.onValueChanged.RemoveListener(OnMaxSnapshotsTextChange);
        // KindToggles makes new delegates at each call; removal works because delegates of the
        // same object and method compare equal.
        foreach (var (toggle, _, handler) in KindToggles()) toggle?.onValueChanged.RemoveListener(handler);
        important?.onValueChanged.RemoveListener(OnToggleIChange);
        // An exchange still open when the page goes (the popup closed by the back key): its answer has no page to reach.
        CheatsManager.OnDownloadSetSuccess.RemoveListener(OnDownloadSuccess);
        CheatsManager.OnDownloadSetFail.RemoveListener(OnDownloadFail);
        CheatsManager.OnUploadSetSuccess.RemoveListener(OnUploadAnswer);
        CheatsManager.OnUpdateSetSuccess.RemoveListener(OnUpdateSuccess);
        CheatsManager.OnUpdateSetFail.RemoveListener(OnUpdateFail);
        CheatsManager.OnUploadSetFail.RemoveListener(OnUploadFail);
        // A box still waiting for an answer has no button, so it would otherwise cover the page at
        // its next showing.
        Warning?.CloseWarning();
        CheatsManager.disableSnapShotsTimer = false;
    }

    (Toggle?, TypeSH, Action<bool>)[] KindToggles() =>
    [
        (timeToggle, TypeSH.time, OnToggleTChange), (eventToggle, TypeSH.trigger, OnToggleEChange), (demandToggle, TypeSH.demand, OnToggleDChange),
        (onlineToggle, TypeSH.online, OnToggleOChange), (backupToggle, TypeSH.backup, OnToggleBChange),
    ];

    /// <summary>
    /// The mask bit of a kind: number 0 gives 1, number 3 gives 8.
    /// </summary>
    static int Bit(TypeSH kind) => 1 << (int)kind;

    // ---------------- the list ----------------

    public void AddAllSnapshots()
    {
        var all = Manager?.GetAllSnapShots() ?? new List<SnapShot>();
        // ToList makes a separate list, so the in-place Reverse below leaves the manager's own
        // order alone.
        var shown = all.Where(Passes).ToList();
        if (sortOrder) shown.Reverse();
        GodModeVarsCheatsUISection.ClearContent(snapshotsContent);
        if (snapshotsContent is null || snapshotTemplate is null) return;
        foreach (var s in shown)
            GodModeVarsCheatsUISection.Place(snapshotTemplate, snapshotsContent).GetComponent<SnapshotUIElement>()?.Initialize(s);
    }

    /// <summary>
    /// A snapshot must pass all three tests: its kind's bit, the important mark if that switch is
    /// on, and the name filter. The name test is case-sensitive; a null name counts as empty and
    /// passes only an empty filter.
    /// </summary>
    bool Passes(SnapShot s)
    {
        if ((sortType & Bit(s.type)) == 0) return false;
        if (important is { isOn: true } && !s.important) return false;
        var text = filter?.text ?? "";
        return text.Length == 0 || (s.name ?? "").Contains(text, StringComparison.Ordinal);
    }

    public void OnChangeFilter(string value) => AddAllSnapshots();

    // Each switch sets or clears its own bit, so a repeated change cannot push the mask into another kind's bit.
    void Kind(TypeSH kind, bool state)
    {
        // For a kind numbered 2, switching off turns 31 into 27 and switching on turns 27 back
        // into 31; doing either twice changes nothing more.
        sortType = state ? sortType | Bit(kind) : sortType & ~Bit(kind);
        AddAllSnapshots();
    }

    public void OnToggleTChange(bool state) => Kind(TypeSH.time, state);
    public void OnToggleEChange(bool state) => Kind(TypeSH.trigger, state);
    public void OnToggleDChange(bool state) => Kind(TypeSH.demand, state);
    public void OnToggleOChange(bool state) => Kind(TypeSH.online, state);
    public void OnToggleBChange(bool state) => Kind(TypeSH.backup, state);
    public void OnToggleIChange(bool state) => AddAllSnapshots();

    public void OnChangeSort()
    {
        sortOrder = !sortOrder;
        ShowSortDirection();
        AddAllSnapshots();
    }

    void ShowSortDirection()
    {
        if (sort is null) return;
        var s = sort.transform.localScale;
        // Mirrors the button vertically: upright while reversed, upside down in the manager's
        // order. Only Y is replaced, so the X and Z scale are kept.
        sort.transform.localScale = new System.Numerics.Vector3(s.X, sortOrder ? 1 : -1, s.Z);
    }

    /// <summary>
    /// Refreshes only the count, which covers the whole database and not the filtered rows. Callers
    /// that need new rows call AddAllSnapshots as well.
    /// </summary>
    public void OnSnapshotCreated()
    {
        if (totalSnapshots is not null) totalSnapshots.text = QaText.Get("QA_SNAPSHOT_COUNT", "Snapshots: ") + CheatsManager.GetSnapshotsCount();
    }

    /// <summary>
    /// The two button groups exclude each other: true shows the upload group, false the options of
    /// the pressed row.
    /// </summary>
    public void OnElementPress(bool status)
    {
        ElementButtons?.SetActive(!status);
        UploadButtons?.SetActive(status);
    }

    /// <summary>
    /// Upload and restore act on the single row last pressed, so they are hidden while several are
    /// selected; delete and compare work on the selection and stay.
    /// </summary>
    public void MultipleSelection(bool status)
    {
        upload?.gameObject.SetActive(!status);
        restore?.gameObject.SetActive(!status);
    }

    // ---------------- making, restoring, deleting ----------------

    public void OnMakeSnapshot()
    {
        // The new snapshot is of the demand kind, so its row appears only if the current filters
        // let that kind through.
        Manager?.MakeSnapshot(TypeSH.demand);
        AddAllSnapshots();
    }

    public void OnAutoSnapshotTextChange(string newValue)
    {
        // Called at each change of the text: typing 15 first stores 1, then 15. Text that is no
        // whole number, such as an empty field, leaves the manager's value as it was.
        if (Manager is { } m && int.TryParse(newValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) m.TimeToSnapshot = v;
    }

    public void OnMaxSnapshotsTextChange(string newValue)
    {
        if (Manager is { } m && int.TryParse(newValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) m.MaxSnapShots = v;
    }

    public void OnRestoreButtonClick()
    {
        // Uses the last pressed row, not the selection list, and does nothing when there is none.
        if (SnapshotUIElement.LastPressed is { } row) Manager?.RestoreSnapshot(row.snapShot);
    }

    /// <summary>
    /// Passes the save text stored under the key, where the row's restore passes a snapshot object.
    /// </summary>
    public void OnRestoreOriginalButtonClick() => Manager?.RestoreSnapshot(Prefs.GetString(CheatsManager.SnapShotOriginalKey));

    public void OnDeleteButtonClick()
    {
        // Walks a copy, so a change to the selection while rows are destroyed and rebuilt cannot
        // break the loop.
        foreach (var row in selectedSnapshots.ToList())
        {
            Manager?.RemoveSnapshot(row.snapShot);
            // The rebuild at the end of an earlier pass may already have destroyed this row.
            if (row.IsAlive()) Destroy(row.gameObject);
            SnapshotUIElement.LastPressed = null;
            AddAllSnapshots();
        }
        selectedSnapshots.Clear();
        OnSnapshotCreated();
        ElementButtons?.SetActive(false);
        UploadButtons?.SetActive(true);
    }

    // ---------------- comparing ----------------

    public void OnCompareButtonClick()
    {
        // One selected row is compared with the present save, two with each other in the order of
        // selection. The first state is the "before" side.
        if (selectedSnapshots.Count == 1)
        {
            State1 = ReadSave(selectedSnapshots[0].snapShot?.GetJSON());
            State2 = ReadSave(PresentSave());
        }
        else if (selectedSnapshots.Count == 2)
        {
            State1 = ReadSave(selectedSnapshots[0].snapShot?.GetJSON());
            State2 = ReadSave(selectedSnapshots[1].snapShot?.GetJSON());
        }
        // A save that cannot be read gives null; the last result and the clipboard then stay
        // untouched.
        if (State1 is null || State2 is null) return;

        PartialSnapshot = new List<snapComparison>();
        var first = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        // The first entry wins when an id occurs twice, and ids match without regard to case.
        foreach (var e in State1) first.TryAdd(e.idVariable, e.value);
        foreach (var e in State2)
        {
            // Entries whose id is no GUID, or names no variable defined now, are left out, since
            // name, collection and default come from the definition.
            if (!Guid.TryParse(e.idVariable, out var id) || SaveManager.GetPersistentVariableBase(id) is not { } v) continue;
            varList? row = null;
            // A variable missing from the first save is taken to have had its default there: with
            // default "0", a second value of "5" gives a row from "0" to "5", and a second value
            // of "0" gives none.
            if (first.TryGetValue(e.idVariable, out var before))
            {
                if (before != e.value) row = new varList(id, v.NameVariable, before, e.value);
            }
            else if (v.DefaultValue != e.value) row = new varList(id, v.NameVariable, v.DefaultValue, e.value);
            if (row is null) continue;
            // Rows are grouped by collection, in the order in which each collection first shows a
            // difference.
            var group = PartialSnapshot.FirstOrDefault(g => g.collection == v.NameCollection);
            if (group is null) PartialSnapshot.Add(group = new snapComparison(v.NameCollection));
            group.variables.Add(row);
        }
        // With no differences, an empty list is still written to the clipboard.
        DeviceInfo.Clipboard = Json.Serialize(PartialSnapshot);
    }

    // The present save with every value written so far, not only those of the last timed save.
    static string PresentSave() => CheatsManager.CurrentSave();

    /// <summary>A save document's entries (GUID text and value text), or null when the text is no save document.</summary>
    internal static List<UserVariableBase>? ReadSave(string? text)
    {
        // Null means unreadable, unlike an empty array, which gives an empty list that can be
        // compared.
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var list = new List<UserVariableBase>();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) continue;
                string? id = null, value = null;
                foreach (var p in item.EnumerateObject())
                {
                    // Property names match in any case, and a repeated property overwrites the
                    // earlier one. Only JSON strings count: a value written as the bare number 5
                    // is read as null.
                    if (p.NameEquals("IdVariable") || string.Equals(p.Name, "IdVariable", StringComparison.OrdinalIgnoreCase)) id = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    else if (string.Equals(p.Name, "value", StringComparison.OrdinalIgnoreCase)) value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                }
                // An entry without a text id is dropped; one without a value is kept with null.
                if (id is not null) list.Add(new UserVariableBase(id.ToLowerInvariant(), value));
            }
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // ---------------- the QA service ----------------

    public void OnDownloadButtonClick()
    {
        var text = idToDownload?.text ?? "";
        // Server ids are positive: any other text asks nothing (and leaves no box waiting for an answer).
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0) return;
        // Looks for the id among the snapshots already held, so a known one is named instead of
        // fetched again.
        if (CheatsManager.SHDB?.ExistServerSnapshot(id) is { } known)
        {
            Box(QaText.Get("QA_SNAPSHOT_EXISTS", "The snapshot ") + text + QaText.Get("QA_SNAPSHOT_EXISTS_NAME", " already exist with the name ") + known.name, QaText.Get("QA_OK_EXISTS", "Ok"));
            return;
        }
        // The empty label hides both buttons, so the box stays until an answer handler or the
        // disabling of the page closes it.
        Box(QaText.Get("QA_DOWNLOADING", "Downloading..."), "");
        // Listeners go in before the request, because without a manager the failure is raised
        // inside the Download call itself.
        CheatsManager.OnDownloadSetSuccess.AddListener(OnDownloadSuccess);
        CheatsManager.OnDownloadSetFail.AddListener(OnDownloadFail);
        QaExchanges.Download(text);
    }

    public void OnDownloadSuccess()
    {
        // Closing first clears the box's button listeners; ShowWarning then adds a fresh one for
        // the result message.
        Warning?.CloseWarning();
        Box(QaText.Get("QA_DOWNLOADED", "The snapshot was downloaded successfully"), QaText.Get("OK", "OK"));
        // Clears these events completely, so other code cannot count on its own listeners staying
        // after a download.
        CheatsManager.OnDownloadSetSuccess.RemoveAllListeners();
        CheatsManager.OnDownloadSetFail.RemoveAllListeners();
        ElementButtons?.SetActive(false);
        UploadButtons?.SetActive(true);
        // The rebuild below replaces the rows, so the old pressed row must not remain the target
        // of restore or upload.
        SnapshotUIElement.LastPressed = null;
        AddAllSnapshots();
        OnSnapshotCreated();
    }

    public void OnDownloadFail()
    {
        Warning?.CloseWarning();
        Box(QaText.Get("QA_DOWNLOAD_FAILED", "Failed to download snapshot"), QaText.Get("OK", "OK"));
        CheatsManager.OnDownloadSetSuccess.RemoveAllListeners();
        CheatsManager.OnDownloadSetFail.RemoveAllListeners();
    }

    public void OnUploadButtonClick()
    {
        if (SnapshotUIElement.LastPressed?.snapShot is not { } snapshot) return;
        Box(QaText.Get("QA_UPLOADING", "Uploading..."), "");
        uploading = snapshot;
        // All four answers are listened for, because a snapshot with a server id is updated and
        // one without (-1) is newly uploaded, and either can fail.
        CheatsManager.OnUploadSetSuccess.AddListener(OnUploadAnswer);
        CheatsManager.OnUpdateSetSuccess.AddListener(OnUpdateSuccess);
        CheatsManager.OnUpdateSetFail.AddListener(OnUpdateFail);
        CheatsManager.OnUploadSetFail.AddListener(OnUploadFail);
        QaExchanges.Upload(snapshot);
    }

    /// <summary>
    /// The snapshot being sent, kept from the click until the answer because the answer event
    /// carries only the server id and another row may have been pressed by then.
    /// </summary>
    SnapShot? uploading;

    void OnUploadAnswer(int index)
    {
        if (uploading is { } s) OnUploadSuccess(index, s);
    }

    public void OnUploadSuccess(int index, SnapShot snapShot)
    {
        Warning?.CloseWarning();
        // From now on the id differs from -1, so the next upload of this snapshot counts as an
        // update. Both fields are set before SaveDB, so they are stored together.
        snapShot.idServer = index;
        snapShot.important = true;
        CheatsManager.SaveDB();
        Box(QaText.Get("QA_UPLOADED", "The snapshot was uploaded successfully\nSnapshot server ID: ") + index, QaText.Get("OK", "OK"));
        AddAllSnapshots();
        RemoveUploadListeners();
        AddAllSnapshots();
    }

    /// <summary>
    /// The snapshot already has its server id, so nothing is written to the database here.
    /// </summary>
    public void OnUpdateSuccess()
    {
        Warning?.CloseWarning();
        Box(QaText.Get("QA_UPDATED", "The snapshot was updated successfully"), QaText.Get("OK", "OK"));
        AddAllSnapshots();
        RemoveUploadListeners();
    }

    public void OnUpdateFail()
    {
        Warning?.CloseWarning();
        Box(QaText.Get("QA_UPDATE_FAILED", "Failed to update snapshot"), QaText.Get("OK", "OK"));
        RemoveUploadListeners();
    }

    public void OnUploadFail()
    {
        Warning?.CloseWarning();
        Box(QaText.Get("QA_UPLOAD_FAILED", "Failed to upload snapshot"), QaText.Get("OK", "OK"));
        RemoveUploadListeners();
    }

    /// <summary>
    /// One answer ends the exchange, so the listeners for the other outcomes go too; left in place,
    /// they would be added a second time by the next upload.
    /// </summary>
    void RemoveUploadListeners()
    {
        CheatsManager.OnUploadSetSuccess.RemoveAllListeners();
        CheatsManager.OnUpdateSetSuccess.RemoveAllListeners();
        CheatsManager.OnUpdateSetFail.RemoveAllListeners();
        CheatsManager.OnUploadSetFail.RemoveAllListeners();
        uploading = null;
    }

    /// <summary>
    /// Shows a message with at most one button, which only closes the box; an empty label gives
    /// none. Without a Warning object nothing shows, but the caller's exchange goes on.
    /// </summary>
    void Box(string message, string button)
    {
        if (Warning is null) return;
        Warning.SetTexts(message, button, "");
        Warning.ShowWarning();
    }
}
