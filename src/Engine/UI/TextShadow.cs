using System.Numerics;

namespace Engine;

/// <summary>
/// Draws its label a second time, in <see cref="color"/> and moved by <see cref="offset"/> (reference units), just
/// before the label itself, so text stays readable over a busy scene. It follows every change of the label.
/// </summary>
public sealed class TextShadow : Component
{
    public Color color = new(0f, 0f, 0f, 0.5f);
    public Vector2 offset = new(2f, -3f);
}
