using System.Collections.ObjectModel;
using System.Collections.Specialized;
using Engine;
using Quorvik.ZephFramework;

namespace ZephFramework.Cheats;

/// <summary>
/// The cheats popup's save-variable editor: the save store's collections (all but the first), a collection's
/// variables as rows with an editor fitting each type, and a filter over collection and variable names. Every
/// change is a pending edit, written into the store only by Save; Cancel, or unticking a row, drops it. Pending
/// edits live for the run, across rows, sections and popups. Before anything is written each pending text is
/// checked against its variable's type: one that would not read back is flagged on its row and kept pending.
/// </summary>
public class GodModeVarsCheatsUISection : CheatsUISection
{
    public const int FilterRows = 15;

    sealed class Pending
    {
        public readonly ObservableCollection<Guid> ids = new();
        public readonly ObservableCollection<string> values = new();
        public readonly List<string> collections = new();
        public readonly List<List<Guid>> collectionVars = new();
    }

    // One set of pending edits per run of the engine (each test host is a run of its own).
    static Pending P => GameLoop.Current.GetService(static () => new Pending());

    public static ObservableCollection<Guid> variablesToSaveID => P.ids;
    public static ObservableCollection<string> variablesToSaveValue => P.values;
    public static List<string> collectionID => P.collections;
    public static List<List<Guid>> collectionVarsToSave => P.collectionVars;

    public Transform? collectionsContent;
    public SceneObject? collectionTemplate;
    public InputField? filterText;
    public Button? filterClear;
    public RectTransform? variablesContent;
    public SceneObject? variableTemplate;
    public SceneObject? FootButtons;
    public Button? cancel;
    public Button? save;
    public Button? returnFromCollection;
    public int OnCollection = -1;
    public List<Collection> Collections = new();

    NotifyCollectionChangedEventHandler? listening;

    protected override void OnCreated()
    {
        base.OnCreated();
        listening = (_, _) => OnCollectionChanged();
        variablesToSaveID.CollectionChanged += listening;
        filterText?.onValueChanged.AddListener(OnChangeFilter);
        filterClear?.onClick.AddListener(OnClearFilter);
        Collections = SaveManager.SaveScritableFile.Collections.Collections.ToList();
    }

    protected override void OnDestroyed()
    {
        if (listening is not null) variablesToSaveID.CollectionChanged -= listening;
    }

    protected override void OnEnabled()
    {
        FootButtons?.SetActive(false);
        SetReturn(null);
        save?.onClick.AddListener(OnSaveButtonClick);
        cancel?.onClick.AddListener(OnCancelButtonClick);
        returnFromCollection?.onClick.AddListener(OnReturnButtonClick);
        AddAllCollections();
    }

    protected override void OnDisabled()
    {
        save?.onClick.RemoveListener(OnSaveButtonClick);
        cancel?.onClick.RemoveListener(OnCancelButtonClick);
        // Each enabling binds the return button again: without this a second visit would run it twice a click.
        returnFromCollection?.onClick.RemoveListener(OnReturnButtonClick);
    }

    public void OnCollectionChanged() => FootButtons?.SetActive(variablesToSaveID.Count > 0);

    void SetReturn(string? collection)
    {
        if (returnFromCollection is null) return;
        returnFromCollection.interactable = collection is not null;
        if (returnFromCollection.transform.childCount > 0 && returnFromCollection.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true) is { } label)
            label.text = collection is null ? QaText.Get("QA_RETURN", "< Return") : QaText.Get("QA_RETURN_FROM", "< Return from ") + "\"" + collection + "\"";
    }

    // ---------------- views ----------------

    public void AddAllCollections()
    {
        ClearContent(variablesContent);
        if (variablesContent is null || collectionTemplate is null) return;
        // The first collection of the definitions (the system's own) is never offered.
        for (int i = 1; i < Collections.Count; i++)
        {
            var copy = Place(collectionTemplate, variablesContent);
            var name = Collections[i].nameCollection;
            if (copy.transform.childCount > 1) copy.transform.GetChild(1).gameObject.SetActive(collectionID.Contains(name));
            if (copy.transform.childCount > 0 && copy.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label) label.text = name;
            int index = i;
            copy.GetComponent<Button>()?.onClick.AddListener(() => OnOpenCollection(index));
        }
    }

    public void OnOpenCollection(int index)
    {
        if (index < 0 || index >= Collections.Count) return;
        OnCollection = index;
        var collection = Collections[index];
        SetReturn(collection.nameCollection);
        ClearContent(variablesContent);
        foreach (var v in collection.GetListVariables()) AddRow(v, false);
        FootButtons?.SetActive(collectionID.Contains(collection.nameCollection));
    }

    public void OnReturnButtonClick()
    {
        OnCollection = -1;
        SetReturn(null);
        AddAllCollections();
        FootButtons?.SetActive(variablesToSaveID.Count > 0);
        OnClearFilter();
    }

    public void OnChangeFilter(string text)
    {
        text ??= "";
        bool inCollection = OnCollection >= 0 && OnCollection < Collections.Count;
        if (text.Length == 0)
        {
            if (inCollection) OnOpenCollection(OnCollection);
            else AddAllCollections();
            // Emptied by hand as much as by the clear button: nothing is left to clear.
            filterClear?.gameObject.SetActive(false);
            return;
        }
        filterClear?.gameObject.SetActive(true);
        var key = inCollection ? Collections[OnCollection].nameCollection + ":" + text : text;
        var matches = SaveManager.GetPersistentVariableMatchWith(key, false, null);
        ClearContent(variablesContent);
        int shown = 0;
        foreach (var match in matches)
        {
            if (shown >= FilterRows) break;
            int colon = match.IndexOf(':');
            if (colon < 0) continue;
            var v = SaveManager.GetPersistentVariableBase(match[..colon], match[(colon + 1)..]);
            if (v is null) continue;
            AddRow(v, !inCollection);
            shown++;
        }
    }

    public void OnClearFilter()
    {
        if (filterText is not null) filterText.text = "";
        filterClear?.gameObject.SetActive(false);
    }

    // ---------------- writing ----------------

    public void OnSaveButtonClick()
    {
        if (OnCollection >= 0 && OnCollection < Collections.Count)
        {
            // Cancel keeps the open collection while the footer may still show for others: with nothing pending
            // here there is nothing of this collection to write.
            int at = collectionID.IndexOf(Collections[OnCollection].nameCollection);
            var refused = at < 0 ? 0 : Write(collectionVarsToSave[at].ToList());
            if (refused > 0) { Refused(refused); OnOpenCollection(OnCollection); return; }
            ClearVariablesInView();
            OnReturnButtonClick();
        }
        else
        {
            var refused = Write(variablesToSaveID.ToList());
            if (refused > 0) { Refused(refused); AddAllCollections(); return; }
            ClearVariablesInView();
            AddAllCollections();
        }
    }

    /// <summary>
    /// Writes each pending edit whose text reads back as its variable's type, in the given order, and drops it from
    /// the pending edits; the others stay pending. Returns how many were refused.
    /// </summary>
    int Write(List<Guid> ids)
    {
        var controller = SaveManager.SaveScritableFile;
        int refused = 0;
        foreach (var id in ids)
        {
            int i = variablesToSaveID.IndexOf(id);
            if (i < 0) continue;
            var text = variablesToSaveValue[i];
            var variable = SaveManager.GetPersistentVariableBase(id);
            if (variable is null || !variable.Converts(text)) { refused++; continue; }
            controller.SetVariableValue(id, text);
            Forget(id);
        }
        return refused;
    }

    void Refused(int count)
    {
        var text = QaText.Get("QA_VARS_REFUSED", "Not saved: values that do not fit their type") + " (" + count + ")";
        Log.Warning("Save-variable editor: " + count + " pending values do not fit their variable's type and were not written");
        NotifyResult(text);
    }

    public void OnCancelButtonClick()
    {
        ClearVariablesInView();
        AddAllCollections();
    }

    public void ClearVariablesInView()
    {
        if (OnCollection < 0 || OnCollection >= Collections.Count)
        {
            variablesToSaveID.Clear();
            variablesToSaveValue.Clear();
            collectionID.Clear();
            collectionVarsToSave.Clear();
            return;
        }
        int at = collectionID.IndexOf(Collections[OnCollection].nameCollection);
        if (at < 0) return;
        foreach (var id in collectionVarsToSave[at].ToList()) Forget(id);
    }

    /// <summary>Drops one pending edit, and its collection's entry once that holds none.</summary>
    internal static void Forget(Guid id)
    {
        int i = variablesToSaveID.IndexOf(id);
        if (i < 0) return;
        variablesToSaveValue.RemoveAt(i);
        variablesToSaveID.RemoveAt(i);
        for (int c = 0; c < collectionVarsToSave.Count; c++)
        {
            if (!collectionVarsToSave[c].Remove(id)) continue;
            if (collectionVarsToSave[c].Count == 0)
            {
                collectionVarsToSave.RemoveAt(c);
                collectionID.RemoveAt(c);
            }
            break;
        }
    }

    internal static string? PendingText(Guid id)
    {
        int i = variablesToSaveID.IndexOf(id);
        return i < 0 ? null : variablesToSaveValue[i];
    }

    // ---------------- rows ----------------

    void AddRow(VariableBase v, bool withCollection)
    {
        if (variablesContent is null || variableTemplate is null) return;
        var row = Place(variableTemplate, variablesContent).GetComponent<VariableUIElement>();
        row?.Initialize(v, withCollection, PendingText(v.IdVariable));
    }

    internal static SceneObject Place(SceneObject template, Transform parent)
    {
        var copy = Instantiate(template, parent, false);
        if (!copy.activeSelf) copy.SetActive(true);
        return copy;
    }

    /// <summary>Removes every row; they stop drawing and taking the pointer at once and go at the frame's end.</summary>
    internal static void ClearContent(Transform? content)
    {
        if (content is null) return;
        for (int i = content.childCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).gameObject;
            if (child.IsDestroyed) continue;
            child.SetActive(false);
            Destroy(child);
        }
    }
}
