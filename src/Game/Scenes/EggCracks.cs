using Engine;

namespace Trelvo.Runtime;

/// <summary>Draws the egg material's crack switches as crack lines and its hit opacity as a white flash.</summary>
public class EggCracks : Component
{
    static readonly string[] Switches = { "Add_Crack_1", "Add_Crack_2", "Add_Crack_3" };

    public Material material = null!;
    public Color baseColor;
    public SceneObject[] stages = Array.Empty<SceneObject>();

    protected override void OnLateFrame()
    {
        int stage = 0;
        for (int i = 0; i < Switches.Length; i++) if (material.GetInt(Switches[i]) == 1) stage = i + 1;
        for (int i = 0; i < stages.Length; i++) if (stages[i].activeSelf != i < stage) stages[i].SetActive(i < stage);
        var flashed = Color.Lerp(Color.white, baseColor, material.GetFloat("Hit_Opacity"));
        if (material.color != flashed) material.color = flashed;
    }
}
