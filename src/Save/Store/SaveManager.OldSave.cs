using Engine;

namespace Quorvik.ZephFramework;

// The one-time migration of the older save layout, run at the end of every load of the save document.
public static partial class SaveManager
{
    internal const string OldMappingPath = "SaveManager/Collections";

    /// <summary>
    /// Migrates "Collection" when present: maps its values to GUIDs through "SaveManager/Collections", writes
    /// them, saves the document, keeps the old text under "OldCollection", deletes "Collection" and flushes.
    /// The document is saved before the old key goes, so no moment on disk lacks both.
    /// </summary>
    public static void OldSave()
    {
        EnsureStarted();
        lock (SaveController.SaveLock)
        {
            if (!Prefs.HasKey(OldDocumentKey)) return;
            Log.Info("Exist");
            Quorvik.ZephFramework.OldSave? mapping = null;
            try
            {
                mapping = LoadAsset<Quorvik.ZephFramework.OldSave>(OldMappingPath);
            }
            catch (Exception e)
            {
                Log.Exception(e, "The old-save mapping could not be loaded");
            }
            Log.Info("Scriptble: " + mapping);
            if (mapping is null) return;
            var oldText = OldSavePlayerPref;
            if (!OldSaveParser.OnParse(oldText, mapping)) return;
            Log.Info("Reading");
            SerializeCore();
            OldSaveBackup = oldText;
            Log.Info("Set : " + OldSaveBackup);
            Prefs.DeleteKey(OldDocumentKey);
            Log.Info("Delete");
            Prefs.Save();
        }
    }

    /// <summary>Whether the preference store holds the older save.</summary>
    public static bool CheckCollection()
    {
        EnsureStarted();
        return Prefs.HasKey(OldDocumentKey);
    }

    /// <summary>Puts the kept older save back, so the next load migrates it again.</summary>
    public static void RestoreOldSave()
    {
        EnsureStarted();
        if (!Prefs.HasKey(OldDocumentBackupKey))
        {
            Log.Warning("There is no \"OldCollection\" to restore");
            return;
        }
        OldSavePlayerPref = OldSaveBackup;
        Prefs.DeleteKey(OldDocumentBackupKey);
        Prefs.Save();
    }
}
