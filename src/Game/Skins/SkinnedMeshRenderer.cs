using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// A chicken's body as one drawable: the feathered parts under this object, drawn with one skin material and
/// switched on and off together. The parts of other colours (comb, beak, eyes, legs) keep their own materials.
/// </summary>
public class SkinnedMeshRenderer : Component
{
    public Mesh? sharedMesh;
    public Transform? rootBone;
    Material? skin;

    /// <summary>The skin: setting it repaints every part that wore the previous one.</summary>
    public Material? sharedMaterial
    {
        get => skin;
        set
        {
            foreach (var part in gameObject.GetComponentsInChildren<MeshRenderer>(true))
                if (part.sharedMaterial == skin) part.sharedMaterial = value;
            skin = value;
        }
    }

    /// <summary>Takes <paramref name="feathers"/> as the skin its parts already wear.</summary>
    public void Wear(Material feathers) => skin = feathers;

    protected override void OnEnabled() => Draw(true);
    protected override void OnDisabled() => Draw(false);

    void Draw(bool on)
    {
        foreach (var part in gameObject.GetComponentsInChildren<MeshRenderer>(true)) part.enabled = on;
    }
}
