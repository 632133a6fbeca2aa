using Engine;
using Quorvik.CentrilizedManager;

namespace ZephFramework.Cheats;

/// <summary>
/// The cheats popup's frame: a dropdown of its sections (one shown at a time), the result line, and the switch
/// that shows the QA menu button on this device. It wires itself when created and fills the dropdown on its
/// first frame, opening the first section.
/// </summary>
public class CheatsController : Component
{
    public const string QaMenuKey = "QA_MENU";
    const string ResultPrefix = "Cheat Result: ";

    public Dropdown? sectionsDropdown;
    public RichTextLabel? resultText;
    public Toggle? ShowOnMenu;
    public CheatsUISection? lastOpenedSection;
    public List<CheatsUISection> sections = new();

    protected override void OnCreated()
    {
        sectionsDropdown?.onValueChanged.AddListener(OnSectionDropdownChanged);
        if (ShowOnMenu is not null)
        {
            if (Prefs.HasKey(QaMenuKey)) ShowOnMenu.SetIsOnWithoutNotify(true);
            ShowOnMenu.onValueChanged.AddListener(OnMenuToggleChanged);
        }
        sections = GetComponentsInChildren<CheatsUISection>(includeInactive: true).ToList();
        foreach (var s in sections) s.onResultChanged += OnSectionResultChanged;
    }

    protected override void OnFirstFrame()
    {
        if (sectionsDropdown is null) return;
        // A section named by a sheet key shows in the chosen language.
        sectionsDropdown.AddOptions(sections.Select(s => QaText.Get(s.name, s.name)).ToList());
        sectionsDropdown.RefreshShownValue();
        if (lastOpenedSection is not null) return;
        // Our dropdown raises no change for the index it already holds; the first section must still open.
        if (sectionsDropdown.value == 0) OnSectionDropdownChanged(0);
        else sectionsDropdown.value = 0;
    }

    public void OnSectionDropdownChanged(int sectionIndex)
    {
        if (resultText is not null) resultText.text = Prefix;
        if (lastOpenedSection.IsAlive()) lastOpenedSection!.Disable();
        if (sectionIndex < 0 || sectionIndex >= sections.Count) return;
        lastOpenedSection = sections[sectionIndex];
        lastOpenedSection.Enable();
    }

    public void OnSectionResultChanged(string result)
    {
        if (resultText is not null) resultText.text = Prefix + result;
    }

    public void OnMenuToggleChanged(bool selection)
    {
        if (selection)
        {
            Prefs.SetString(QaMenuKey, DeviceInfo.UniqueId);
            Zeph.CheatsManager?.ShowButtonInMenu();
        }
        else
        {
            Prefs.DeleteKey(QaMenuKey);
            Zeph.CheatsManager?.HideButtonMenu();
        }
    }

    static string Prefix => QaText.Get("QA_CHEAT_RESULT", ResultPrefix);
}
