using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// One cheat row of the cheat runner: name and description, and a panel with one editor per parameter and an
/// apply button. Applying reads every editor first; when one does not read as its type nothing runs and the
/// editors keep what was typed. After a run the editors are reset, as they are whenever the panel opens.
/// </summary>
public class MethodUIElement : Component
{
    public RichTextLabel? title;
    public RichTextLabel? description;
    public SceneObject? templateParameter;
    public Button? Apply;
    public SceneObject? ExtraPanel;
    public Transform? MethodsContainer;
    public CheatMethodInfo cheat = new();
    public List<SceneObject> Parameters = new();

    sealed class Shared { public MethodUIElement? last; }
    static Shared S => GameLoop.Current.GetService(static () => new Shared());
    public static MethodUIElement? LastPressed { get => S.last.IsAlive() ? S.last : null; set => S.last = value; }

    protected override void OnCreated()
    {
        GetComponent<Button>()?.onClick.AddListener(OnClickOption);
        Apply?.onClick.AddListener(OnSave);
    }

    public void Initialize(CheatMethodInfo cheat)
    {
        this.cheat = cheat;
        if (description is not null) description.text = cheat.MethodDescription;
        if (title is not null) title.text = cheat.MethodName;
        if (MethodsContainer is null || templateParameter is null) return;
        foreach (var p in cheat.Parameters)
        {
            var editor = GodModeVarsCheatsUISection.Place(templateParameter, MethodsContainer);
            Parameters.Add(editor);
            // Before the container's last child (the apply row), after the editors placed already.
            editor.transform.SetSiblingIndex(MethodsContainer.childCount - 2);
            editor.GetComponent<ParameterUIElement>()?.Initialize(p.Type, p.Name);
        }
    }

    public void OnSave()
    {
        var values = new List<object?>();
        foreach (var o in Parameters)
        {
            var editor = o.GetComponent<ParameterUIElement>();
            if (editor is null) { values.Add(null); continue; }
            if (!editor.TryGetObjectValue(out var value))
            {
                Log.Error($"The cheat {cheat.ClassName}.{cheat.MethodName} was not run: \"{editor.GetStringValue()}\" is not a {editor.type} for {editor.title?.text}");
                return;
            }
            values.Add(value);
        }
        CheatMethodInvoker.Invoke(new CheatMethodInvokeInfo(cheat.ClassGUID, cheat.MethodGUID, values));
        OnCancel();
    }

    public void OnCancel()
    {
        for (int i = 0; i < Parameters.Count && i < cheat.Parameters.Count; i++)
            Parameters[i].GetComponent<ParameterUIElement>()?.ResetValues();
    }

    public void OnClickOption()
    {
        if (!ReferenceEquals(LastPressed, this)) OpenOption();
        else
        {
            LastPressed = null;
            ExtraPanel?.SetActive(false);
        }
    }

    public void OpenOption()
    {
        if (LastPressed is { } last && !ReferenceEquals(last, this)) last.ExtraPanel?.SetActive(false);
        ExtraPanel?.SetActive(true);
        LastPressed = this;
        OnCancel();
    }

    public void CloseOption()
    {
        LastPressed = null;
        ExtraPanel?.SetActive(false);
    }

    /// <summary>Bound in the popup's data: writes the snapshot database, whatever the flag.</summary>
    public void OnImportantChanged(bool flag) => CheatsManager.SaveDB();
}

/// <summary>A marker placed in the cheat runner's data; its set-up does nothing.</summary>
public class MethodsUIElement : Component
{
    public void Initialize(CheatMethodInfo cheat) { }
}
