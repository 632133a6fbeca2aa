using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Soft round shadows on the ground under what stands or runs on it: a flat square with a soft disc for a texture,
/// all sharing one see-through material, so a whole crowd's shadows go out in a single draw after the solid scene.
/// </summary>
public static class Shadows
{
    /// <summary>Just above the track's surface, so the shadow never fights with it.</summary>
    public const float GroundHeight = 0.03f;

    static Mesh Square => Palette.Cached("shadow-plane", () => MeshFactory.Plane(1f, 1f));

    static Material Material
    {
        get
        {
            var m = Palette.Lit("BlobShadow", new Color(0.04f, 0.1f, 0.04f, 0.4f));
            if (m.mainTexture is null)
            {
                m.shaderName = "Unlit";
                m.mainTexture = ShapeSprites.SoftShadow.texture;
                m.renderQueue = 3000;
            }
            return m;
        }
    }

    /// <summary>A shadow <paramref name="diameter"/> wide lying flat under <paramref name="parent"/>'s origin.</summary>
    public static MeshRenderer Under(Transform parent, float diameter)
    {
        var part = Palette.Part(parent, "Shadow", Square, Material, new Vector3(0f, GroundHeight, 0f), new Vector3(diameter, 1f, diameter));
        return part.GetComponent<MeshRenderer>()!;
    }

    /// <summary>A shadow that stays on the ground while its owner hops and flies, smaller the higher it is.</summary>
    public static BlobShadow Following(Transform parent, float diameter)
    {
        var renderer = Under(parent, diameter);
        var blob = renderer.gameObject.AddComponent<BlobShadow>();
        blob.owner = parent;
        blob.diameter = diameter;
        return blob;
    }
}

/// <summary>Keeps a runner's shadow flat on the ground below it; it shrinks as the runner rises and is gone a few units up.</summary>
public class BlobShadow : Component
{
    public Transform owner = null!;
    public float diameter = 1f;
    public float fadeHeight = 4f;

    protected override void OnLateFrame()
    {
        var p = owner.position;
        float k = Maths.Clamp01(1f - (p.Y - Shadows.GroundHeight) / fadeHeight);
        var t = transform;
        var at = new Vector3(p.X, Shadows.GroundHeight, p.Z);
        if (t.position != at) t.position = at;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        float size = diameter * (0.4f + 0.6f * k);
        var scale = new Vector3(size, 1f, size);
        if (t.localScale != scale) t.localScale = scale;
    }
}
