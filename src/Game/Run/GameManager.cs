using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The run flow of the game scene: frame pacing, the level choice and its additive load, the per-level chicken
/// pools, chickens at eggs and death models at deaths, the coin count, the big egg's break, and Retry / Continue,
/// which store the coins and reload the game scene for a new level.
/// </summary>
/// <remarks>
/// Its first frame comes before every other component of the game scene: the run screens and the crowd read
/// the counters it resets and the coins it loads.
/// </remarks>
[ExecutionOrder(-1000)]
public class GameManager : Component, ISearchableObject
{
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public PrefsDatabase prefsDatabase = null!;
    public ChickenDatabase chickenDatabase = null!;
    public WorldInfo currentWorldInfo = null!;
    public string introTutorialSceneName = "";
    public string hazardTutorialSceneName = "";
    public GameEvent levelReadyGameEvent = null!;
    public GameSceneManager sceneManager = null!;
    public ChickenSpawnManager chickenSpawnManager = null!;
    public Transform startPoint = null!;

    protected override void OnFirstFrame()
    {
        Time.targetFrameRate = 30;
        Time.vSyncCount = 1;

        var vars = gameplayRuntimeVars;
        vars.gameManager = this;
        vars.chickenCount = 0;
        vars.eggsCount = 0;
        vars.newHatsAvailableCount = 0;
        vars.distance = 0;
        vars.StartPosition = startPoint.position;

        LoadNextLevel();

        vars.currency = prefsDatabase.Currency;
        chickenDatabase.CheckSameChickens(currentWorldInfo);
        vars.nextChickenToUnlock = null;
        chickenSpawnManager.currentWorldInfo = currentWorldInfo;

        foreach (var chicken in chickenDatabase.chickens)
        {
            if (prefsDatabase.ChickenIsSaved(chicken)) chicken.unlocked = true;
            else if (!chicken.isDefault) chicken.unlocked = false;
        }
        // The egg's stored hit points were taken from the world's list when the last egg broke; the chicken inside
        // the new egg comes from the same list, so the two agree even where the database orders its skins otherwise.
        foreach (var chicken in currentWorldInfo.chickens)
        {
            if (chicken.unlocked || chicken.isDefault) continue;
            vars.nextChickenToUnlock = chicken;
            break;
        }

        if (vars.nextChickenToUnlock is null && !prefsDatabase.AllChickensUnlocked)
        {
            Log.Warning("I should never see this log!");
            vars.nextChickenToUnlock = currentWorldInfo.chickens.Length > 0 ? currentWorldInfo.chickens[0] : null;
        }
    }

    public void LoadNextLevel()
    {
        string sceneName;
        if (prefsDatabase.TutorialsDone)
        {
            var names = currentWorldInfo.sceneNames;
            if (names.Length == 0)
            {
                Log.Warning("World Info hasn't scenes names");
                return;
            }
            int stored = prefsDatabase.CurrentWorldLevelIndex;
            if (stored < 0 || stored >= names.Length)
            {
                // An edited store or a shorter list in a later build must not stop the game from starting.
                Log.Warning($"Stored level index {stored} is outside the world's {names.Length} levels; using 0.");
                stored = 0;
            }
            int index = stored;
            if (names.Length >= 2)
            {
                do index = Rng.Range(0, names.Length);
                while (index == stored);
            }
            sceneName = names[index];
            prefsDatabase.CurrentWorldLevelIndex = index;
        }
        else
        {
            sceneName = prefsDatabase.FirstChickenUnlocked ? hazardTutorialSceneName : introTutorialSceneName;
        }
        gameplayRuntimeVars.currentLevelSceneName = sceneName;
        sceneManager.StartRoutine(sceneManager.LoadLevelSceneRoutine(sceneName));
    }

    public void OnLevelLoaded()
    {
        chickenSpawnManager.LoadPools();
        levelReadyGameEvent.Raise();
    }

    public void SpawnChicken(Runner anyChicken, Vector3 position, Quaternion rotation)
    {
        var pooled = chickenSpawnManager.DequeueChicken();
        if (pooled is null)
        {
            Log.Warning("Cannot dequeue from pool because  the queue is empty.");
            return;
        }
        var runner = pooled.GetComponent<Runner>();
        if (runner is null)
        {
            Log.Warning("Pooled object is not of type Runner!");
            return;
        }
        runner.RigidbodyPosition = position;
        runner.transform.rotation = rotation;
        pooled.SetActive(true);
        runner.Join(anyChicken);
    }

    public void SpawnChickenDeath(Chicken? chicken, DamageInfo.Type damageType, Vector3 position, Quaternion rotation)
    {
        var model = chickenSpawnManager.DequeueChickenDeath(chicken, damageType);
        if (model is null) return;
        model.transform.position = position;
        model.transform.rotation = rotation;
        model.SetActive(true);
        if (damageType == DamageInfo.Type.Cut) model.GetComponent<CutRunnerVFX>()?.OnSpawn();
    }

    public void OnCoinCollected() => gameplayRuntimeVars.currency += 1;

    public void OnBigEggBreaks()
    {
        var vars = gameplayRuntimeVars;
        vars.nextChickenToUnlock = null;
        foreach (var chicken in currentWorldInfo.chickens)
            if (!chicken.unlocked) { vars.nextChickenToUnlock = chicken; break; }

        int hp = vars.nextChickenToUnlock?.hp ?? 20;
        vars.eggHP = vars.eggMaxHP = hp;
        prefsDatabase.EggHP = hp;
        prefsDatabase.EggMaxHP = hp;
        if (vars.nextChickenToUnlock is null) prefsDatabase.AllChickensUnlocked = true;
    }

    public void OnRetryGame()
    {
        prefsDatabase.Currency = gameplayRuntimeVars.currency;
        ReloadGameScene();
    }

    public void OnContinue()
    {
        OnRetryGame();
        // The reload happens at the end of the frame, so the reloaded manager reads this flag.
        if (!prefsDatabase.TutorialsDone && prefsDatabase.FirstChickenUnlockedUsed) prefsDatabase.TutorialsDone = true;
    }

    public void ResetAll()
    {
        prefsDatabase.DeleteAll();
        var hats = chickenDatabase.hats;
        for (int i = 1; i < hats.Length; i++) hats[i].unlocked = false;
        var chickens = chickenDatabase.chickens;
        for (int i = 1; i < chickens.Length; i++) chickens[i].unlocked = false;
        ReloadGameScene();
    }

    static void ReloadGameScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name, LoadSceneMode.Single);
}
