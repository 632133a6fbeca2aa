/*
 * Builds one renderer per chicken on one shared body and switches between them as the player
 * browses. The selected fields follow what is on screen, while the current fields follow the last
 * unlocked skin shown. Next and Back work out an index and pass it to Show, which swaps the
 * renderers and tells RunnerUIManager. OnGameStarted falls back from a locked preview to the
 * current skin, hands that chicken to the runner and stores its index.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The chicken (skin) browser of the start screen: the player's runner drawn in every skin of the database, the
/// locked ones in the locked material. Browsing may preview a locked skin, but a run always starts with the last
/// unlocked skin selected.
/// </summary>
public class PlayerSkinSwitcher : Component
{
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public PrefsDatabase prefsDatabase = null!;
    public ChickenDatabase chickenDatabase = null!;
    public Runner runner = null!;
    public ParticleSystem? newChickenParticleSystem;
    public SkinnedMeshRenderer baseSkinnedMeshRenderer = null!;
    public Material? lockedChickenMaterial;

    /// <summary>
    /// Keyed by the chicken object; TryAdd keeps the first renderer if a chicken is listed twice.
    /// </summary>
    public Dictionary<Chicken, SkinnedMeshRenderer> renderers = null!;
    public int selectedIndex;
    public int currentIndex;
    public SkinnedMeshRenderer? selectedSkin;
    public SkinnedMeshRenderer? currentSkin;
    public RunnerUIManager? runnerUIManager;

    protected override void OnCreated()
    {
        runnerUIManager = ObjectFinder.Find<RunnerUIManager>();
        renderers = new Dictionary<Chicken, SkinnedMeshRenderer>();
        var chickens = chickenDatabase.chickens;
        selectedIndex = currentIndex = HatSelector.StoredIndex(prefsDatabase.CurrentSkinIndex, chickens.Length, "skin");
        gameplayRuntimeVars.newChickensCount = 0;

        foreach (var chicken in chickens)
        {
            // The store overrides the flags held by the database objects: a saved chicken is
            // unlocked and an unsaved one locked, except that a default chicken keeps its own
            // flag.
            if (prefsDatabase.ChickenIsSaved(chicken)) chicken.unlocked = true;
            else if (!chicken.isDefault) chicken.unlocked = false;
            if (prefsDatabase.IsNewChicken(chicken))
            {
                chicken.isNew = true;
                gameplayRuntimeVars.newChickensCount += 1;
            }
            else chicken.isNew = false;
        }

        var baseRenderer = baseSkinnedMeshRenderer;
        for (int i = 0; i < chickens.Length; i++)
        {
            var chicken = chickens[i];
            bool selected = i == selectedIndex;
            if (chicken.isDefault)
            {
                // A default chicken uses the base renderer itself, so it gets no copy and is only
                // switched off when another skin is selected.
                renderers.TryAdd(chicken, baseRenderer);
                if (selected) selectedSkin = baseRenderer;
                else baseRenderer.enabled = false;
                continue;
            }
            var copy = Instantiate(baseRenderer.gameObject, baseRenderer.transform.parent, false);
            copy.name = chicken.name;
            var skin = copy.GetComponent<SkinnedMeshRenderer>()!;
            // Drawn only if selected, and switched off first so a skin not on show never dresses the body.
            skin.enabled = selected;
            skin.sharedMesh = chicken.mesh;
            // Sharing the root bone makes the copies dress the same body instead of one each.
            skin.rootBone = baseRenderer.rootBone;
            skin.sharedMaterial = chicken.unlocked ? chicken.material : lockedChickenMaterial;
            if (selected) selectedSkin = skin;
            renderers.TryAdd(chicken, skin);
        }
        currentSkin = selectedSkin;
    }

    protected override void OnFirstFrame() => StopNewChickenParticles();

    void StopNewChickenParticles()
    {
        if (newChickenParticleSystem is null) return;
        newChickenParticleSystem.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        newChickenParticleSystem.Clear();
    }

    /// <summary>Shows skin <paramref name="i"/>; false when nothing changed on screen.</summary>
    bool Show(int i)
    {
        var chicken = chickenDatabase.chickens[i];
        if (!renderers.TryGetValue(chicken, out var skin))
        {
            Log.Info("No esta en el diccionario");
            return false;
        }
        var shown = selectedSkin;
        selectedSkin = skin;
        // Done before the unchanged-skin test below, so an unlocked chicken becomes the fallback
        // even if its renderer was already showing.
        if (chicken.unlocked)
        {
            currentSkin = skin;
            currentIndex = i;
        }
        if (skin == shown) return false;
        // Switching the new skin on is what repaints the shared body, through its Dress.
        skin.enabled = true;
        if (shown is not null) shown.enabled = false;

        // The first viewing uses up the new mark, in memory and in the store; the count drops
        // before OnSkinSelected reads it for the badge.
        if (chicken.isNew)
        {
            chicken.isNew = false;
            prefsDatabase.MarkChickenAsRead(chicken);
            gameplayRuntimeVars.newChickensCount = Math.Max(0, gameplayRuntimeVars.newChickensCount - 1);
            newChickenParticleSystem?.Play();
        }
        else StopNewChickenParticles();

        runnerUIManager?.OnSkinSelected(!chicken.unlocked);
        return true;
    }

    public void Next()
    {
        int count = chickenDatabase.chickens.Length;
        if (count == 0) return;
        int i = selectedIndex + 1;
        if (i >= count) i = 0;
        // With three chickens, index 2 steps to 3 and wraps to 0. If Show reports no change,
        // browsing restarts at the first chicken.
        if (!Show(i))
        {
            selectedIndex = 0;
            Show(0);
        }
        else selectedIndex = i;
    }

    public void Back()
    {
        int count = chickenDatabase.chickens.Length;
        if (count == 0) return;
        int i = selectedIndex - 1;
        if (i < 0) i = count - 1;
        // From index 0 of three this wraps to 2; if Show reports no change, the index stays where
        // it was.
        if (Show(i)) selectedIndex = i;
    }

    public void OnGameStarted()
    {
        // If skin 1 is unlocked and locked skin 2 is being previewed, skin 1 is switched back on
        // and index 1 is stored.
        if (selectedSkin != currentSkin)
        {
            if (currentSkin is not null) currentSkin.enabled = true;
            if (selectedSkin is not null) selectedSkin.enabled = false;
            selectedSkin = currentSkin;
        }
        var chickens = chickenDatabase.chickens;
        // With an empty list currentIndex is 0, which fails this test, so the runner is left
        // untouched.
        if (currentIndex < chickens.Length)
        {
            var chicken = chickens[currentIndex];
            runner.hatPoint.localPosition = chicken.testVarLocalHatPosition;
            runner.chicken = chicken;
        }
        prefsDatabase.CurrentSkinIndex = currentIndex;
        newChickenParticleSystem?.Stop();
    }
}
