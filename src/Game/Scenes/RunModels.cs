using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>The five hats of the shop, their base at the object's origin: told apart at a glance by shape and colour.</summary>
public static class HatModels
{
    static readonly Quaternion Upright = Quaternion.Identity;

    public static void Cap(Transform hat)
    {
        // A two-tone baseball cap: a red crown with a white front panel and button, a long navy peak.
        var red = Lit("CapRed", new Color(0.88f, 0.12f, 0.12f));
        var white = Lit("CapWhite", new Color(0.96f, 0.96f, 0.96f));
        var navy = Lit("CapNavy", new Color(0.12f, 0.16f, 0.4f));
        Part(hat, "Crown", Sphere, red, new Vector3(0f, 0.1f, -0.02f), new Vector3(0.56f, 0.42f, 0.58f));
        Part(hat, "Panel", Sphere, white, new Vector3(0f, 0.14f, 0.16f), new Vector3(0.3f, 0.26f, 0.26f));
        Part(hat, "Band", Cylinder, navy, new Vector3(0f, 0.02f, 0f), new Vector3(0.57f, 0.05f, 0.57f));
        Part(hat, "Visor", Cube, navy, new Vector3(0f, 0.03f, 0.38f), new Vector3(0.46f, 0.05f, 0.36f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
        Part(hat, "Button", Sphere, white, new Vector3(0f, 0.31f, -0.02f), new Vector3(0.09f));
    }

    public static void Crown(Transform hat)
    {
        Part(hat, "Band", Cylinder, Gold, new Vector3(0f, 0.08f, 0f), new Vector3(0.46f, 0.16f, 0.46f));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            Part(hat, "Point" + i, Cone, Gold, new Vector3(0.19f * MathF.Sin(a), 0.24f, 0.19f * MathF.Cos(a)), new Vector3(0.11f, 0.18f, 0.11f));
        }
        Part(hat, "Jewel", Sphere, Lit("Ruby", new Color(0.85f, 0f, 0.25f)), new Vector3(0f, 0.09f, 0.23f), new Vector3(0.08f));
    }

    public static void Viking(Transform hat)
    {
        var steel = Lit("VikingSteel", new Color(0.62f, 0.64f, 0.68f));
        var horn = Lit("VikingHorn", new Color(0.96f, 0.92f, 0.78f));
        Part(hat, "Dome", Sphere, steel, new Vector3(0f, 0.06f, 0f), new Vector3(0.54f, 0.42f, 0.54f));
        Part(hat, "HornL", Cone, horn, new Vector3(-0.32f, 0.22f, 0f), new Vector3(0.12f, 0.34f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
        Part(hat, "HornR", Cone, horn, new Vector3(0.32f, 0.22f, 0f), new Vector3(0.12f, 0.34f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f));
    }

    public static void Wizard(Transform hat)
    {
        var blue = Lit("WizardBlue", new Color(0.22f, 0.22f, 0.75f));
        Part(hat, "Brim", Cylinder, blue, new Vector3(0f, 0.02f, 0f), new Vector3(0.72f, 0.03f, 0.72f));
        Part(hat, "Cone", Cone, blue, new Vector3(0f, 0.4f, 0f), new Vector3(0.42f, 0.75f, 0.42f), Upright);
        Part(hat, "Star", Sphere, Lit("StarYellow", new Color(1f, 0.95f, 0.3f)), new Vector3(0f, 0.3f, 0.17f), new Vector3(0.09f));
    }

    public static void TopHat(Transform hat) => HatLooks.Build(hat);
}

/// <summary>Each chicken kind's skin: its feathers take the kind's material, comb, beak, eyes and legs stay as they are.</summary>
public static class ChickenSkins
{
    /// <summary>The body a runner's skins dress: the animated pose inside its model.</summary>
    public static Transform BodyOf(SceneObject runner)
    {
        var model = runner.transform.Find("Model") ?? runner.transform;
        return model.Find("Pose") ?? model;
    }

    /// <summary>The runner's own skin, made beside its body the first time it is asked for.</summary>
    public static SkinnedMeshRenderer Body(SceneObject runner)
    {
        var found = runner.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (found is not null) return found;
        var body = BodyOf(runner);
        var skin = new SceneObject("Skin");
        skin.transform.SetParent(body.parent ?? runner.transform, false);
        var renderer = skin.AddComponent<SkinnedMeshRenderer>();
        renderer.rootBone = body;
        return renderer;
    }

    /// <summary>Gives a runner template, or a death model, the feathers of <paramref name="material"/>.</summary>
    public static void Paint(SceneObject template, Material material)
    {
        if (template.GetComponent<Runner>() is not null)
        {
            var body = BodyOf(template);
            (body.GetComponent<SkinBody>() ?? body.gameObject.AddComponent<SkinBody>()).Wear(material);
            return;
        }
        foreach (var part in template.GetComponentsInChildren<MeshRenderer>(true))
            if (part.sharedMaterial == Palette.White) part.sharedMaterial = material;
    }
}
