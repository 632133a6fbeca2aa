using Engine;
using Quorvik;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;

// The save store's own preference keys: its documents, the game clock's snapshot and the date and random-block records.
[assembly: PreferenceKeys(SaveManager.DocumentKey, SaveManager.OldDocumentKey, SaveManager.OldDocumentBackupKey,
    NTimeManager.SnapShotDateTimeKey, NTimeManager.SnapShotRealTimeKey,
    Prefixes = new[] { SaveManager.UnreadableDocumentKey, DateEvents.IndexKey, ZephRandom.Block.SavedData.Prefix })]
