using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The bright stroke of a slash: shown for a moment each time the slash effect beside it starts anew, drawn
/// along the effect's own Y axis (the cut's direction, as the player turns the effect) and fading out.
/// </summary>
public class SlashStreak : Component
{
    public ParticleSystem source = null!;
    public LineRenderer line = null!;
    public float life = 0.35f;
    public Color color = Color.white;

    float age = float.MaxValue;
    System.Numerics.Quaternion lastRotation;
    int lastCount;

    protected override void OnLateFrame()
    {
        // The player clears, turns and plays the effect for every cut: a new turn or a fresh burst starts a stroke.
        var count = source.particleCount;
        var rotation = source.transform.rotation;
        if (source.isPlaying && (rotation != lastRotation || count > lastCount + 4)) age = 0f;
        lastRotation = rotation;
        lastCount = count;

        age += Time.deltaTime;
        var shown = age < life;
        if (line.enabled != shown) line.enabled = shown;
        if (!shown) return;
        var fade = 1f - age / life;
        line.startColor = new Color(color.r, color.g, color.b, fade);
        line.endColor = new Color(color.r, color.g, color.b, fade * 0.3f);
    }
}
