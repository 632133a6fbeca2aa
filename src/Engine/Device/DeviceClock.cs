namespace Engine;

// PLACEHOLDER: replaced with the settable device clock. The public surface below is the contract.
/// <summary>The device's clock, read through one seam that tests and the QA tools can set.</summary>
public static class DeviceClock
{
    public static DateTime Now => DateTime.Now;
    public static DateTime UtcNow => DateTime.UtcNow;
}
