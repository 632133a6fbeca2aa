using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The hat browser of the start screen: one copy of every hat under the hat container, the shown one visible.
/// Browsing may preview a hat that is not owned, but a run always starts with the last owned hat selected.
/// </summary>
public class HatSelector : Component
{
    public SceneObject hatContainer = null!;
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public PrefsDatabase prefsDatabase = null!;
    public ChickenDatabase chickenDatabase = null!;

    public List<SceneObject> hatsGameObjects = new();
    public int selectedIndex;
    public int currentIndex;
    public SceneObject? selectedHat;
    public SceneObject? currentHat;
    public RunnerUIManager? runnerUIManager;

    protected override void OnCreated()
    {
        runnerUIManager = ObjectFinder.Find<RunnerUIManager>();
        var hats = chickenDatabase.hats;
        selectedIndex = currentIndex = StoredIndex(prefsDatabase.CurrentHatIndex, hats.Length, "hat");

        for (int i = 0; i < hats.Length; i++)
        {
            var hat = hats[i];
            if (prefsDatabase.HatIsSaved(hat)) hat.unlocked = true;
            var copy = hat.template is not null ? Instantiate(hat.template, hatContainer.transform, false) : new SceneObject(hat.name);
            if (hat.template is null) copy.transform.SetParent(hatContainer.transform, false);
            hatsGameObjects.Add(copy);
            bool shown = i == selectedIndex;
            copy.SetActive(shown);
            if (shown) selectedHat = currentHat = copy;
        }

        if (hats.Length > 0) gameplayRuntimeVars.selectedHat = hats[selectedIndex];
    }

    /// <summary>
    /// An index read from the store that points outside its list (an edited store, or a list shortened by a later
    /// build) would stop every game start; it reads as the first entry instead.
    /// </summary>
    internal static int StoredIndex(int stored, int count, string what)
    {
        if (count == 0 || (stored >= 0 && stored < count)) return count == 0 ? 0 : stored;
        Log.Warning($"Stored {what} index {stored} is outside the {count} {what}s; using 0.");
        return 0;
    }

    public void Next()
    {
        if (hatsGameObjects.Count == 0) return;
        int i = selectedIndex + 1;
        if (i >= hatsGameObjects.Count) i = 0;
        selectedIndex = i;
        Show(i);
    }

    public void Back()
    {
        if (hatsGameObjects.Count == 0) return;
        int i = selectedIndex - 1;
        if (i < 0) i = hatsGameObjects.Count - 1;
        selectedIndex = i;
        Show(i);
    }

    void Show(int i)
    {
        selectedHat?.SetActive(false);
        selectedHat = hatsGameObjects[i];
        selectedHat.SetActive(true);
        var hat = chickenDatabase.hats[i];
        gameplayRuntimeVars.selectedHat = hat;
        if (hat.unlocked)
        {
            currentHat = selectedHat;
            currentIndex = i;
        }
        runnerUIManager?.OnHatSelected();
    }

    public void OnGameStarted()
    {
        if (selectedHat != currentHat)
        {
            currentHat?.SetActive(true);
            selectedHat?.SetActive(false);
            selectedHat = currentHat;
        }
        prefsDatabase.CurrentHatIndex = currentIndex;
    }

    public void OnBuyHat()
    {
        currentHat = selectedHat;
        currentIndex = selectedIndex;
    }
}
