/*
 * Drives one row of the snapshot list. OnCreated wires the buttons, then Initialize binds a
 * snapshot and starts listening to the two toggles. A press on the row opens or closes its option
 * panel by way of the selection tick, and each change of the tick updates the section's
 * selectedSnapshots list and the buttons that depend on its count. LastPressed is shared between
 * rows and steers whether a press opens or closes. Edits and the important mark are written to the
 * snapshot and stored with CheatsManager.SaveDB.
 */
using Engine;
using Quorvik.ZephFramework;
using TypeSH = ZephFramework.Cheats.CheatsManager.SnapShotDB.TypeSH;

namespace ZephFramework.Cheats;

/// <summary>
/// One snapshot row: its kind's letter in the kind's colour, title (yellow for the snapshot restored last),
/// description, date, branch, author, version, system, its server id when uploaded, the important mark, a
/// selection tick, and an option panel to edit the title and description. Texts from the database or the QA
/// service are shown as written, never read as markup.
/// </summary>
public class SnapshotUIElement : Component
{
    public static readonly Color LastRestored = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color TitleColor = new(0.16f, 0.18f, 0.24f);

    public Text? title, branch, idInServer, auhor, date, description, version, os;
    public Toggle? selected;
    public InputField? titleEditor;
    public InputField? descriptionEditor;
    public Button? Edit, Save, Cancel;
    public Image? InServer;
    public Text? type;
    public Toggle? important;
    public SceneObject? Panel;
    public SnapShot? snapShot;
    /// <summary>
    /// Fallback heights; SnapshotLooks.Row replaces them with 236 and 346.
    /// </summary>
    public float closedHeight = 230f, openHeight = 340f;

    /// <summary>
    /// Held as a service of the current game loop rather than in a static field, so the remembered
    /// row belongs to that loop.
    /// </summary>
    sealed class Shared { public SnapshotUIElement? last; }
    static Shared S => GameLoop.Current.GetService(static () => new Shared());
    /// <summary>
    /// Reads as null once the remembered row is no longer alive, so callers need no check of their
    /// own.
    /// </summary>
    public static SnapshotUIElement? LastPressed { get => S.last.IsAlive() ? S.last : null; set => S.last = value; }

    /// <summary>
    /// A kind without a case of its own gets a grey question mark instead of an exception.
    /// </summary>
    public static (string letter, Color color) Mark(TypeSH kind) => kind switch
    {
        TypeSH.time => ("T", new Color(0, 1, 1, 1)),
        TypeSH.trigger => ("E", new Color(1, 0, 0, 1)),
        TypeSH.demand => ("D", new Color(0, 0, 0, 1)),
        TypeSH.online => ("O", new Color(0, 1, 0, 1)),
        TypeSH.backup => ("B", new Color(1, 0, 1, 1)),
        _ => ("?", new Color(0.5f, 0.5f, 0.5f, 1)),
    };

    protected override void OnCreated()
    {
        GetComponent<Button>()?.onClick.AddListener(OnClickOption);
        Edit?.onClick.AddListener(OnEdit);
        Save?.onClick.AddListener(OnSave);
        Cancel?.onClick.AddListener(OnCancel);
    }

    /// <summary>
    /// Meant to run once per row, because each call adds the toggle listeners again. The toggles
    /// are set without notifying, so filling a row neither changes the selection nor saves the
    /// database.
    /// </summary>
    public void Initialize(SnapShot snapshot)
    {
        // An idServer of -1 means the snapshot has not been uploaded; OnSnapshotSelected offers
        // the upload button by the same rule.
        bool inServer = snapshot.idServer != -1;
        if (inServer && idInServer is not null) idInServer.text = "#" + snapshot.idServer;
        InServer?.gameObject.SetActive(inServer);
        snapShot = snapshot;
        Set(auhor, snapshot.author);
        Set(date, snapshot.Timestamp.ToString(SaveManager.StoreCulture));
        Set(description, snapshot.description);
        Set(os, snapshot.os);
        Set(version, snapshot.version);
        Set(title, snapshot.name);
        Set(branch, snapshot.branch.ToString(SaveManager.StoreCulture));
        // HasKey is asked first, so with no restore recorded no title is highlighted.
        if (title is not null)
            title.color = Prefs.HasKey(CheatsManager.SnapShotRestoresKey) && snapshot.file == Prefs.GetString(CheatsManager.SnapShotRestoresKey) ? LastRestored : TitleColor;
        var (letter, color) = Mark(snapshot.type);
        if (type is not null) { type.text = letter; type.color = color; }
        important?.SetIsOnWithoutNotify(snapshot.important);
        important?.onValueChanged.AddListener(OnImportantChanged);
        selected?.SetIsOnWithoutNotify(false);
        selected?.onValueChanged.AddListener(OnSnapshotSelected);
        titleEditor?.SetTextWithoutNotify(title?.text ?? "");
        descriptionEditor?.SetTextWithoutNotify(description?.text ?? "");
        ShowEditors(false);
    }

    static void Set(Text? label, string? text)
    {
        if (label is null) return;
        label.richText = false;
        label.text = text ?? "";
    }

    /// <summary>
    /// A first press opens the row and a second closes it. Ticking a lone row also makes it
    /// LastPressed, so a press on it then takes the closing branch.
    /// </summary>
    public void OnClickOption()
    {
        if (!ReferenceEquals(LastPressed, this)) OpenOption();
        else
        {
            SnapshotCheatsUISection.RaiseElementSellected(true);
            CloseOption();
        }
    }

    public void OpenOption()
    {
        // Ticking runs OnSnapshotSelected at once, which itself changes LastPressed.
        if (selected is { isOn: false }) selected.isOn = true;
        if (LastPressed is { } last && !ReferenceEquals(last, this))
        {
            last.OnCancel();
            last.ShowPanel(false);
        }
        ShowPanel(true);
        // Has to come after the tick: with two or more rows selected, the handler has just set
        // LastPressed to null.
        LastPressed = this;
    }

    public void CloseOption()
    {
        if (selected is { isOn: true }) selected.isOn = false;
        // Cleared after unticking, because with one row left selected the handler has just made
        // that row LastPressed.
        LastPressed = null;
        OnCancel();
        ShowPanel(false);
    }

    void ShowPanel(bool open)
    {
        Panel?.SetActive(open);
        if (GetComponent<LayoutElement>() is { } le) le.preferredHeight = open ? openHeight : closedHeight;
    }

    public void OnSnapshotSelected(bool value)
    {
        // The list is updated before the section is looked up, so the selection stays right even
        // when there is no section to refresh.
        var list = SnapshotCheatsUISection.selectedSnapshots;
        if (value) { if (!list.Contains(this)) list.Add(this); }
        else list.Remove(this);
        var section = SnapshotCheatsUISection.instance;
        if (section is null) return;
        switch (list.Count)
        {
            case 1:
                section.compare?.gameObject.SetActive(true);
                LastPressed = list[0];
                section.MultipleSelection(false);
                // Upload is offered for a single row that is not yet on the server; a row without
                // a snapshot fails the pattern and hides the button.
                section.upload?.gameObject.SetActive(list[0].snapShot is { idServer: -1 });
                section.OnElementPress(false);
                break;
            case 0:
                section.MultipleSelection(false);
                section.OnElementPress(true);
                break;
            default:
                // Compare stays for exactly two rows; a third hides it.
                section.compare?.gameObject.SetActive(list.Count == 2);
                LastPressed = null;
                section.MultipleSelection(true);
                section.OnElementPress(false);
                break;
        }
    }

    public void OnImportantChanged(bool value)
    {
        if (snapShot is null) return;
        snapShot.important = value;
        CheatsManager.SaveDB();
    }

    public void OnEdit()
    {
        Edit?.gameObject.SetActive(false);
        ShowEditors(true);
    }

    public void OnSave()
    {
        // A missing editor leaves the current text as it is.
        if (title is not null) title.text = titleEditor?.text ?? title.text;
        if (description is not null) description.text = descriptionEditor?.text ?? description.text;
        if (snapShot is not null)
        {
            snapShot.name = title?.text ?? snapShot.name;
            snapShot.description = description?.text ?? snapShot.description;
        }
        CheatsManager.SaveDB();
        // Must follow the label updates: OnCancel copies the labels back into the editors, so
        // running it earlier would discard what was typed.
        OnCancel();
    }

    public void OnCancel()
    {
        titleEditor?.SetTextWithoutNotify(title?.text ?? "");
        descriptionEditor?.SetTextWithoutNotify(description?.text ?? "");
        ShowEditors(false);
        Edit?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Leaves the Edit button alone; OnEdit and OnCancel switch it the opposite way.
    /// </summary>
    void ShowEditors(bool shown)
    {
        titleEditor?.gameObject.SetActive(shown);
        descriptionEditor?.gameObject.SetActive(shown);
        Cancel?.gameObject.SetActive(shown);
        Save?.gameObject.SetActive(shown);
    }
}
