namespace Trelvo.Runtime;

/// <summary>
/// The lane runner's counters, made on first use and kept for the app's run: the score (memory only, one point per
/// obstacle row passed, carried over replays), and the stored coin total "CurrencyCount".
/// "HighestScore" is bound to its key but nothing reads or writes it.
/// </summary>
public static class CurrencyManager
{
    public static Currency Score { get; } = new();
    public static PersistentCurrency HighestScore { get; } = new("HighestScore");
    public static PersistentCurrency Currency { get; } = new("CurrencyCount");

    public static void Initialize() => Score.UpdateValue(0);
}
