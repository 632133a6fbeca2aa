using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Cone }

/// <summary>Which generated primitive a part is drawn with; the renderer beside it gives the material.</summary>
public class ShapeOf : Component { public PrimitiveShape shape; }

/// <summary>Builds models out of lit, flat-coloured primitives.</summary>
public static class Parts
{
    public static SceneObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(parent, false);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        part.AddComponent<ShapeOf>().shape = shape;
        part.AddComponent<MeshRenderer>().sharedMaterial = material;
        return part;
    }

    public static Material Colour(string name, float r, float g, float b) => new(name, new Color(r, g, b));
}

/// <summary>The five hats of the shop: different shapes and colours, told apart at a glance.</summary>
public static class HatModels
{
    public static void Cap(Transform hat)
    {
        var red = Parts.Colour("Cap", 0.85f, 0.1f, 0.1f);
        Parts.Part(hat, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.3f, 0.5f), red);
        Parts.Part(hat, "Visor", PrimitiveShape.Box, new Vector3(0f, 0f, 0.3f), new Vector3(0.4f, 0.04f, 0.3f), red);
    }

    public static void Crown(Transform hat)
    {
        var gold = Parts.Colour("Crown", 1f, 0.8f, 0.1f);
        Parts.Part(hat, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(0.45f, 0.16f, 0.45f), gold);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            Parts.Part(hat, "Point" + i, PrimitiveShape.Cone, new Vector3(0.2f * MathF.Sin(a), 0.24f, 0.2f * MathF.Cos(a)), new Vector3(0.1f, 0.16f, 0.1f), gold);
        }
        Parts.Part(hat, "Jewel", PrimitiveShape.Sphere, new Vector3(0f, 0.1f, 0.23f), new Vector3(0.07f), Parts.Colour("Ruby", 0.8f, 0f, 0.2f));
    }

    public static void Viking(Transform hat)
    {
        var steel = Parts.Colour("Viking", 0.6f, 0.62f, 0.66f);
        var horn = Parts.Colour("Horn", 0.96f, 0.92f, 0.78f);
        Parts.Part(hat, "Dome", PrimitiveShape.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.52f, 0.4f, 0.52f), steel);
        Parts.Part(hat, "LeftHorn", PrimitiveShape.Cone, new Vector3(-0.32f, 0.2f, 0f), new Vector3(0.1f, 0.32f, 0.1f), horn);
        Parts.Part(hat, "RightHorn", PrimitiveShape.Cone, new Vector3(0.32f, 0.2f, 0f), new Vector3(0.1f, 0.32f, 0.1f), horn);
    }

    public static void Wizard(Transform hat)
    {
        var blue = Parts.Colour("Wizard", 0.2f, 0.2f, 0.7f);
        Parts.Part(hat, "Brim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.03f, 0.7f), blue);
        Parts.Part(hat, "Cone", PrimitiveShape.Cone, new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 0.4f), blue);
        Parts.Part(hat, "Star", PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0.16f), new Vector3(0.08f), Parts.Colour("Star", 1f, 0.95f, 0.3f));
    }

    public static void TopHat(Transform hat)
    {
        var black = Parts.Colour("TopHat", 0.08f, 0.08f, 0.08f);
        Parts.Part(hat, "Brim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.03f, 0.6f), black);
        Parts.Part(hat, "Tube", PrimitiveShape.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.5f, 0.38f), black);
        Parts.Part(hat, "Ribbon", PrimitiveShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.39f, 0.07f, 0.39f), Parts.Colour("Ribbon", 0.7f, 0f, 0.1f));
    }
}

/// <summary>Each chicken kind's skin: the body renderer of its models takes the kind's material.</summary>
public static class ChickenSkins
{
    /// <summary>The runner's body renderer, made on the model when the looks do not carry one.</summary>
    public static SkinnedMeshRenderer Body(SceneObject runnerOrModel)
    {
        var found = runnerOrModel.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (found is not null) return found;
        var parent = runnerOrModel.transform.Find("Model") ?? runnerOrModel.transform;
        var body = new SceneObject("Body");
        body.transform.SetParent(parent, false);
        body.AddComponent<ShapeOf>().shape = PrimitiveShape.Capsule;
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.rootBone = parent;
        return skin;
    }

    public static void Paint(SceneObject template, Material? material)
    {
        var body = Body(template);
        body.sharedMaterial = material;
    }
}
