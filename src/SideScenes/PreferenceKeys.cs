using Engine;
using Trelvo.Runtime;

// The side scenes' records and counters.
[assembly: PreferenceKeys(CutUIManager.MaxComboKey, CutUIManager.HighscoreKey, "HighestScore", "CurrencyCount")]
