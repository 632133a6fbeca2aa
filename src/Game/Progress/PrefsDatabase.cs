using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The crowd run's only gateway to the preference store. Every value is an integer; a missing key reads 0 and a
/// flag is on only when it holds exactly 1. Nothing is cached: reads and writes go straight to the store.
/// </summary>
public class PrefsDatabase : DataAsset
{
    const string NewSuffix = "_NEW";

    public int Currency { get => Prefs.GetInt("CURRENCY"); set => Prefs.SetInt("CURRENCY", value); }
    public bool FirstChickenUnlocked { get => GetBool("FIRST_CHICKEN_UNLOCKED"); set => SetBool("FIRST_CHICKEN_UNLOCKED", value); }
    public bool FirstChickenUnlockedUsed { get => GetBool("FIRST_CHICKEN_UNLOCKED_USED"); set => SetBool("FIRST_CHICKEN_UNLOCKED_USED", value); }
    public bool MusicOff { get => GetBool("MUSIC_OFF"); set => SetBool("MUSIC_OFF", value); }
    public bool SfxOff { get => GetBool("SFX_OFF"); set => SetBool("SFX_OFF", value); }
    public bool FirstHatBought { get => GetBool("FIRST_HAT_BOUGHT"); set => SetBool("FIRST_HAT_BOUGHT", value); }
    public bool AllChickensUnlocked { get => GetBool("ALL_CHICKENS_UNLOCKED"); set => SetBool("ALL_CHICKENS_UNLOCKED", value); }
    public bool TutorialsDone { get => GetBool("TUTORIALS_DONE"); set => SetBool("TUTORIALS_DONE", value); }
    public int EggMaxHP { get => Prefs.GetInt("EGG_MAX_HP"); set => Prefs.SetInt("EGG_MAX_HP", value); }
    public int EggHP { get => Prefs.GetInt("EGG_HP"); set => Prefs.SetInt("EGG_HP", value); }
    public int CurrentWorldLevelIndex { get => Prefs.GetInt("CURRENT_WORLD_INDEX"); set => Prefs.SetInt("CURRENT_WORLD_INDEX", value); }
    public int CurrentSkinIndex { get => Prefs.GetInt("CURRENT_SKIN_INDEX"); set => Prefs.SetInt("CURRENT_SKIN_INDEX", value); }
    public int CurrentHatIndex { get => Prefs.GetInt("CURRENT_HAT_INDEX"); set => Prefs.SetInt("CURRENT_HAT_INDEX", value); }

    public void SaveHat(Hat hat) => Prefs.SetInt(hat.name, 1);
    public bool HatIsSaved(Hat hat) => Prefs.GetInt(hat.name) == 1;

    /// <summary>Unlocks the chicken; only a first unlock marks it new.</summary>
    public void SaveChicken(Chicken chicken)
    {
        if (Prefs.GetInt(chicken.name) != 1) Prefs.SetInt(chicken.name + NewSuffix, 1);
        Prefs.SetInt(chicken.name, 1);
    }

    public bool ChickenIsSaved(Chicken chicken) => Prefs.GetInt(chicken.name) == 1;
    public bool IsNewChicken(Chicken chicken) => Prefs.GetInt(chicken.name + NewSuffix) == 1;
    public void MarkChickenAsRead(Chicken chicken) => Prefs.DeleteKey(chicken.name + NewSuffix);

    /// <summary>Wipes the whole preference store, the framework's keys included.</summary>
    public void DeleteAll() => Prefs.DeleteAll();

    static bool GetBool(string key) => Prefs.GetInt(key) == 1;
    static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
