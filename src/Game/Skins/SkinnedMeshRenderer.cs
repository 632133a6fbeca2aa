using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// One skin of a chicken's body. The body's parts live under <see cref="rootBone"/> and are animated there; a skin
/// dresses the body's feathers in its material when it is switched on, so of the skins sharing one body the one
/// switched on last is the one drawn. Comb, beak, eyes and legs keep their own materials.
/// </summary>
public class SkinnedMeshRenderer : Component
{
    public Mesh? sharedMesh;
    public Transform? rootBone;
    Material? skin;

    public Material? sharedMaterial
    {
        get => skin;
        set
        {
            skin = value;
            if (isActiveAndEnabled) Dress();
        }
    }

    protected override void OnEnabled() => Dress();

    void Dress()
    {
        if (rootBone is null || skin is null) return;
        var body = rootBone.GetComponent<SkinBody>() ?? rootBone.gameObject.AddComponent<SkinBody>();
        body.Wear(skin);
    }
}

/// <summary>The feathered body a chicken's skins dress: it remembers which material its feathers wear.</summary>
public class SkinBody : Component
{
    public Material? worn;

    /// <summary>Repaints every part that wore the previous skin (the white feathers at first).</summary>
    public void Wear(Material material)
    {
        var previous = worn ?? Palette.White;
        if (previous == material) return;
        foreach (var part in gameObject.GetComponentsInChildren<MeshRenderer>(true))
            if (part.sharedMaterial == previous) part.sharedMaterial = material;
        worn = material;
    }
}
