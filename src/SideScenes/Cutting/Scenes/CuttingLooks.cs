using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>
/// The shapes and animations of the cutting scene: the swordsman and his animator (Idle, eight Cut poses
/// chosen by CutX and CutY, Damaged), the spawner's squash, and the wedge a diagonal cut leaves.
/// </summary>
public static class CuttingLooks
{
    public const string ArmPath = "Figure/Arm";
    public const string BodyPath = "Figure";

    /// <summary>A swordsman seen from behind: legs, a robe, a head with a headband, and a sword arm on a shoulder pivot.</summary>
    public static void Swordsman(Transform root)
    {
        var figure = new SceneObject("Figure");
        figure.transform.SetParent(root, false);
        var robe = Lit("Robe", new Color(0.16f, 0.22f, 0.42f));
        var skin = Lit("Skin", new Color(0.96f, 0.78f, 0.62f));
        var dark = Lit("Hair", new Color(0.12f, 0.1f, 0.1f));
        Part(figure.transform, "LegL", Cylinder, dark, new Vector3(-0.18f, 0.3f, 0f), new Vector3(0.22f, 0.6f, 0.22f));
        Part(figure.transform, "LegR", Cylinder, dark, new Vector3(0.18f, 0.3f, 0f), new Vector3(0.22f, 0.6f, 0.22f));
        Part(figure.transform, "Robe", Cylinder, robe, new Vector3(0f, 0.85f, 0f), new Vector3(0.7f, 0.7f, 0.5f));
        Part(figure.transform, "Belt", Cylinder, Lit("Belt", new Color(0.85f, 0.2f, 0.2f)), new Vector3(0f, 0.72f, 0f), new Vector3(0.72f, 0.08f, 0.52f));
        Part(figure.transform, "Head", Sphere, dark, new Vector3(0f, 1.38f, 0f), new Vector3(0.42f));
        Part(figure.transform, "Face", Sphere, skin, new Vector3(0f, 1.36f, 0.06f), new Vector3(0.36f));
        Part(figure.transform, "Band", Cylinder, Lit("Band", new Color(0.9f, 0.15f, 0.15f)), new Vector3(0f, 1.46f, 0f), new Vector3(0.44f, 0.06f, 0.44f));

        // The sword arm turns about the shoulder; the blade points along the arm's local +Y.
        var arm = new SceneObject("Arm");
        arm.transform.SetParent(figure.transform, false);
        arm.transform.localPosition = new Vector3(0.3f, 1.1f, 0.1f);
        Part(arm.transform, "Sleeve", Cylinder, robe, new Vector3(0f, 0.2f, 0f), new Vector3(0.16f, 0.4f, 0.16f));
        Part(arm.transform, "Hilt", Cylinder, dark, new Vector3(0f, 0.48f, 0f), new Vector3(0.07f, 0.22f, 0.07f));
        Part(arm.transform, "Guard", Cube, Lit("Guard", new Color(0.85f, 0.68f, 0.2f)), new Vector3(0f, 0.6f, 0f), new Vector3(0.24f, 0.04f, 0.1f));
        Part(arm.transform, "Blade", Cube, Lit("Blade", new Color(0.88f, 0.92f, 0.97f)), new Vector3(0f, 1.15f, 0f), new Vector3(0.07f, 1.05f, 0.03f));
    }

    /// <summary>The swordsman's animator: Idle first, a Cut state per CutX/CutY pair, Damaged; each reached from any state by its trigger.</summary>
    public static AnimatorController SwordsmanController()
    {
        var c = new AnimatorController("Swordsman");
        c.AddParameter("Idle", AnimatorParameterType.Trigger);
        c.AddParameter("Cut", AnimatorParameterType.Trigger);
        c.AddParameter("Damaged", AnimatorParameterType.Trigger);
        c.AddParameter("CutX", AnimatorParameterType.Float);
        c.AddParameter("CutY", AnimatorParameterType.Float);

        var idle = new AnimationClip("Idle", 1.2f, true)
            .Curve(ClipProperty.LocalEulerAngles, ArmPath, Const(0f), Const(0f), Wave(-20f, 4f, 1.2f))
            .Curve(ClipProperty.LocalScale, BodyPath, Const(1f), Wave(1f, 0.02f, 1.2f), Const(1f));
        c.AddState("Idle", idle);
        c.AddAnyStateTransition("Idle").When("Idle");

        for (int d = 0; d < 8; d++)
        {
            var (x, y) = PlayerCutController.CutVector((CutDirection)d);
            // The blade sweeps through the cut's direction: from behind it to past it.
            float along = 45f * d - 90f;
            var swing = new AnimationClip("Cut" + d, 0.3f, false)
                .Curve(ClipProperty.LocalEulerAngles, ArmPath, Const(0f), Const(0f), Ease(along + 150f, along - 20f, 0.3f))
                .Curve(ClipProperty.LocalScale, BodyPath, Const(1f), Const(1f), Const(1f));
            var name = "Cut" + d;
            c.AddState(name, swing);
            var t = c.AddAnyStateTransition(name).When("Cut");
            Near(t, "CutX", x);
            Near(t, "CutY", y);
        }

        var damaged = new AnimationClip("Damaged", 0.35f, false)
            .Curve(ClipProperty.LocalEulerAngles, ArmPath, Const(0f), Const(0f), Ease(-60f, -20f, 0.35f))
            .Curve(ClipProperty.LocalScale, BodyPath, Ease(1.15f, 1f, 0.35f), Ease(0.8f, 1f, 0.35f), Ease(1.15f, 1f, 0.35f));
        c.AddState("Damaged", damaged);
        c.AddAnyStateTransition("Damaged").When("Damaged");
        c.defaultState = "Idle";
        return c;
    }

    static void Near(AnimatorTransition t, string parameter, int value)
    {
        t.When(parameter, AnimatorConditionMode.Greater, value - 0.5f);
        t.When(parameter, AnimatorConditionMode.Less, value + 0.5f);
    }

    /// <summary>The spawner's squash before a launch: flattened, then stretched, then back.</summary>
    public static AnimatorController SpawnerController()
    {
        var c = new AnimatorController("Spawner");
        c.AddParameter("Squash", AnimatorParameterType.Trigger);
        var rest = new AnimationClip("Rest", 1f, true).Curve(ClipProperty.LocalScale, "", Const(1f), Const(1f), Const(1f));
        c.AddState("Rest", rest);
        var squash = new AnimationClip("Squash", 0.3f, false).Curve(ClipProperty.LocalScale, "",
            Keys((0f, 1f), (0.1f, 1.25f), (0.2f, 0.9f), (0.3f, 1f)),
            Keys((0f, 1f), (0.1f, 0.75f), (0.2f, 1.15f), (0.3f, 1f)),
            Keys((0f, 1f), (0.1f, 1.25f), (0.2f, 0.9f), (0.3f, 1f)));
        c.AddState("Squash", squash).AddTransition("Rest").AfterExitTime();
        c.AddAnyStateTransition("Squash").When("Squash");
        c.defaultState = "Rest";
        return c;
    }

    static AnimationCurve Const(float v) => AnimationCurve.Linear(0f, v, 1f, v);
    static AnimationCurve Ease(float from, float to, float length) => AnimationCurve.EaseInOut(0f, from, length, to);
    static AnimationCurve Keys(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());

    static AnimationCurve Wave(float mid, float amplitude, float length)
    {
        const int Samples = 8;
        var keys = new Keyframe[Samples + 1];
        for (int i = 0; i <= Samples; i++)
        {
            float u = i / (float)Samples;
            keys[i] = new Keyframe(u * length, mid + amplitude * MathF.Sin(2f * MathF.PI * u));
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Half of a cube of side <paramref name="size"/> cut along its (1, 1) diagonal in the XY plane, extruded along
    /// Z: the lower-right half, or the upper-left one when <paramref name="upper"/>. Faces have their own normals.
    /// </summary>
    public static Mesh Wedge(float size, bool upper)
    {
        float h = size / 2f;
        Vector2[] tri = upper ? [new(-h, -h), new(h, h), new(-h, h)] : [new(-h, -h), new(h, -h), new(h, h)];
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        void Face(params Vector3[] corners)
        {
            int start = vertices.Count;
            vertices.AddRange(corners);
            for (int i = 1; i + 1 < corners.Length; i++) { triangles.Add(start); triangles.Add(start + i); triangles.Add(start + i + 1); }
        }
        Vector3 Front(Vector2 p) => new(p.X, p.Y, -h);
        Vector3 Back(Vector2 p) => new(p.X, p.Y, h);
        Face(Front(tri[0]), Front(tri[2]), Front(tri[1]));
        Face(Back(tri[0]), Back(tri[1]), Back(tri[2]));
        for (int i = 0; i < 3; i++)
        {
            var a = tri[i]; var b = tri[(i + 1) % 3];
            Face(Front(a), Front(b), Back(b), Back(a));
        }
        var mesh = new Mesh(upper ? "WedgeUpper" : "WedgeLower") { vertices = vertices.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
