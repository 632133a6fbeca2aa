using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// The cheats popup's cheat runner: the cheat classes, then a class's cheats as rows whose panel holds one
/// editor per parameter and an apply button that runs the cheat. A filter narrows the rows to cheats whose name
/// or class contains its text (any case), among all classes at the class list or in the open class.
/// </summary>
public class GodModeMethodsCheatsUISection : CheatsUISection
{
    sealed class Found { public List<CheatMethodInfo> methods = new(); }
    static Found F => GameLoop.Current.GetService(static () => new Found());

    /// <summary>Every callable cheat, in discovery order; found again whenever a section is created.</summary>
    public static List<CheatMethodInfo> methods { get => F.methods; set => F.methods = value ?? new(); }

    public Transform? classContent;
    public SceneObject? classTemplate;
    public InputField? filterText;
    public Button? filterClear;
    public RectTransform? methodsContent;
    public SceneObject? methodTemplate;
    public Button? returnFromClass;
    public int OnClass = -1;
    public List<string> Class = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        filterText?.onValueChanged.AddListener(OnChangeFilter);
        filterClear?.onClick.AddListener(OnClearFilter);
        methods = CheatMethodInvoker.GetAllCheatMethods();
        Class = new List<string>();
        foreach (var m in methods)
            if (!Class.Contains(m.ClassName)) Class.Add(m.ClassName);
    }

    protected override void OnEnabled()
    {
        SetReturn(null);
        returnFromClass?.onClick.AddListener(OnReturnButtonClick);
        AddAllClasses();
    }

    // Each enabling binds the return button again: without this a second visit would run it twice a click.
    protected override void OnDisabled() => returnFromClass?.onClick.RemoveListener(OnReturnButtonClick);

    void SetReturn(string? className)
    {
        if (returnFromClass is null) return;
        returnFromClass.interactable = className is not null;
        if (returnFromClass.transform.childCount > 0 && returnFromClass.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true) is { } label)
            label.text = className is null ? QaText.Get("QA_RETURN", "< Return") : QaText.Get("QA_RETURN_FROM", "< Return from ") + "\"" + className + "\"";
    }

    public void AddAllClasses()
    {
        GodModeVarsCheatsUISection.ClearContent(methodsContent);
        if (methodsContent is null || classTemplate is null) return;
        for (int i = 0; i < Class.Count; i++)
        {
            var copy = GodModeVarsCheatsUISection.Place(classTemplate, methodsContent);
            if (copy.transform.childCount > 0 && copy.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label) label.text = Class[i];
            int index = i;
            copy.GetComponent<Button>()?.onClick.AddListener(() => OnOpenClass(index));
        }
    }

    public void OnOpenClass(int index)
    {
        if (index < 0 || index >= Class.Count) return;
        OnClass = index;
        SetReturn(Class[index]);
        GodModeVarsCheatsUISection.ClearContent(methodsContent);
        foreach (var m in methods)
            if (m.ClassName == Class[index]) AddRow(m);
    }

    void AddRow(CheatMethodInfo cheat)
    {
        if (methodsContent is null || methodTemplate is null) return;
        GodModeVarsCheatsUISection.Place(methodTemplate, methodsContent).GetComponent<MethodUIElement>()?.Initialize(cheat);
    }

    public void OnReturnButtonClick()
    {
        OnClass = -1;
        SetReturn(null);
        AddAllClasses();
        OnClearFilter();
    }

    public void OnCancelButtonClick() => AddAllClasses();

    public void OnChangeFilter(string text)
    {
        text ??= "";
        bool inClass = OnClass >= 0 && OnClass < Class.Count;
        if (text.Length == 0)
        {
            if (inClass) OnOpenClass(OnClass); else AddAllClasses();
            filterClear?.gameObject.SetActive(false);
            return;
        }
        filterClear?.gameObject.SetActive(true);
        GodModeVarsCheatsUISection.ClearContent(methodsContent);
        foreach (var m in methods)
        {
            if (inClass && m.ClassName != Class[OnClass]) continue;
            if (m.MethodName.Contains(text, StringComparison.OrdinalIgnoreCase) || m.ClassName.Contains(text, StringComparison.OrdinalIgnoreCase)) AddRow(m);
        }
    }

    public void OnClearFilter()
    {
        if (filterText is not null) filterText.text = "";
        filterClear?.gameObject.SetActive(false);
    }
}
