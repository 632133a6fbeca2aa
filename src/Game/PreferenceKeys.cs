using Engine;

// The crowd run's progress and settings (a chicken's or hat's own key is its asset's name: known once written).
[assembly: PreferenceKeys("CURRENCY", "FIRST_CHICKEN_UNLOCKED", "FIRST_CHICKEN_UNLOCKED_USED", "MUSIC_OFF", "SFX_OFF",
    "FIRST_HAT_BOUGHT", "ALL_CHICKENS_UNLOCKED", "TUTORIALS_DONE", "EGG_MAX_HP", "EGG_HP", "CURRENT_WORLD_INDEX",
    "CURRENT_SKIN_INDEX", "CURRENT_HAT_INDEX")]
