using System.Globalization;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The gathered power, shown beside the ball and following it after everything else has moved this frame.</summary>
public class BallHUD : Component
{
    public Text powerText = null!;
    public BallStats stats = null!;
    public Rigidbody targetRigidbody = null!;
    public Transform? hudCanvas;

    protected override void OnFirstFrame() => powerText.text = stats.power.ToString(CultureInfo.InvariantCulture);

    protected override void OnLateFrame() => transform.position = targetRigidbody.transform.position;

    public void OnPowerChanged() => powerText.text = Numbers.ParseToBigNumberString(stats.power);
}
