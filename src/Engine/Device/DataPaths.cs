namespace Engine;

// PLACEHOLDER: replaced with the full rules. The public surface below is the contract.
/// <summary>Where the app keeps its files: $XDG_DATA_HOME/Flock, overridden by --data-dir or FLOCK_DATA_DIR.</summary>
public static class DataPaths
{
    public static string PersistentDataPath => GameLoop.Current.Options.DataPath ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Flock");
}
