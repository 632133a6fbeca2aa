/*
 * Builds the templates that the cutting scene's pools are filled from: the box to be cut and its
 * two split effects. The box names its effects by tag, so the tags here tie it to the pools
 * registered under them. Both effects go through Effect, which calls a half-building function once
 * for the upper and once for the lower piece, then adds the bodies, the sparks and the push that
 * parts them. Size is shared throughout, so the two pieces together fill the space of the whole
 * box.
 */
using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>
/// The cutting scene's pooled things: the cuttable (a box with an arrow on the face it shows the player) and the
/// two effects it leaves, split straight across (cardinal) or corner to corner (diagonal).
/// </summary>
public static class CuttingTemplates
{
    /// <summary>
    /// The scene registers its pools under these tags, and the spawner and the box look them up by
    /// the same constants.
    /// </summary>
    public const string CuttableTag = "Cuttable";
    public const string CardinalTag = "CutVFXCardinal";
    public const string DiagonalTag = "CutVFXDiagonal";
    const float Size = 1.2f;

    static Material BoxMaterial => Lit("CuttableBox", new Color(0.98f, 0.55f, 0.2f));
    static Material CutFace => Lit("CuttableInside", new Color(1f, 0.86f, 0.55f));

    public static SceneObject Cuttable(CuttingAssets assets) => Templates.Create("Cuttable", root =>
    {
        // A kinematic body is not pushed about by gravity or collisions, so the box keeps to the
        // path its script gives it.
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var model = Part(root.transform, "UncutModel", Cube, BoxMaterial, Vector3.Zero, new Vector3(Size));
        // The arrow lies on the local +Z face and points along local +X: the launch turn shows that face to the
        // player with the arrow along the object's direction.
        var decal = new SceneObject("Decal");
        decal.transform.SetParent(root.transform, false);
        // The plate is 0.02 thick and centred 0.01 beyond the face at 0.6, so its back lies flush
        // with the box. The arrow's parts reach 0.015 further out than the plate and stay visible.
        decal.transform.localPosition = new Vector3(0f, 0f, Size / 2f + 0.01f);
        var white = Lit("Arrow", new Color(1f, 1f, 1f));
        Part(decal.transform, "Plate", Cube, Lit("ArrowPlate", new Color(0.75f, 0.28f, 0.1f)), Vector3.Zero, new Vector3(1f, 1f, 0.02f));
        Part(decal.transform, "Shaft", Cube, white, new Vector3(-0.12f, 0f, 0.01f), new Vector3(0.5f, 0.16f, 0.03f));
        // Turning by -90 degrees about Z swings the cone's tip from +Y to +X. The scale applies
        // before the turn, so 0.34 is the head's length along the arrow and 0.46 its width.
        Part(decal.transform, "Head", Cone, white, new Vector3(0.2f, 0f, 0.01f), new Vector3(0.46f, 0.34f, 0.03f), Maths.Euler(0f, 0f, -90f));

        // The collider and its trigger script have their own child, so changes to UncutModel do
        // not touch them.
        var collider = new SceneObject("Collider");
        collider.transform.SetParent(root.transform, false);
        collider.AddComponent<BoxCollider>().size = new Vector3(Size);
        var trigger = collider.AddComponent<CuttableTrigger>();

        var trail = root.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.startWidth = 0.9f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.8f, 0.4f, 0.55f);
        trail.endColor = new Color(1f, 0.6f, 0.2f, 0f);
        trail.sharedMaterial = new Material("Unlit") { name = "CuttableTrail", color = Color.white };

        var cuttable = root.AddComponent<Cuttable>();
        cuttable.uncutModel = model;
        cuttable.decal = decal;
        cuttable.trailRenderer = trail;
        cuttable.hitPlayerGameEvent = assets.HitPlayer;
        cuttable.cuttableTrigger = trigger;
        cuttable.angleTolerance = 10f;
        // The offset is zero at both ends and peaks halfway, at 1 times the magnitude of 1.2. The
        // end keys must stay at 0 for the box to leave from the spawn point and finish on the
        // target.
        cuttable.movementCurveOffset = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        cuttable.curveMovementOffsetMagnitude = 1.2f;
        cuttable.moveDuration = 1f;
        cuttable.poolCardinalCutVFXTag = CardinalTag;
        cuttable.poolDiagonalCutVFXTag = DiagonalTag;
    });

    public static SceneObject CardinalEffect() => Effect("CutVFXCardinal", CuttableVFX.CutAlignment.Cardinal, Vector3.UnitY, (root, upper) =>
    {
        // Halves split along local X: one above, one below.
        var half = new SceneObject(upper ? "Upper" : "Lower");
        half.transform.SetParent(root.transform, false);
        // Each half is 0.6 high, so centres at 0.3 and -0.3 make them meet at y 0 and fill the box
        // from -0.6 to 0.6.
        half.transform.localPosition = new Vector3(0f, upper ? 0.3f : -0.3f, 0f);
        Part(half.transform, "Shell", Cube, BoxMaterial, Vector3.Zero, new Vector3(Size, Size / 2f, Size));
        // The slab pokes 0.01 through the cut face, which shows the inner colour there, and is
        // inset by 0.04 on each side to leave a rim of shell.
        Part(half.transform, "Inside", Cube, CutFace, new Vector3(0f, upper ? -0.29f : 0.29f, 0f), new Vector3(Size - 0.08f, 0.04f, Size - 0.08f));
        half.AddComponent<BoxCollider>().size = new Vector3(Size, Size / 2f, Size);
        return half;
    });

    /// <summary>
    /// The normal (-1, 1, 0) is perpendicular to the (1, 1) cut and points to the upper-left wedge.
    /// Its length does not matter, since SplitApart normalizes it.
    /// </summary>
    public static SceneObject DiagonalEffect() => Effect("CutVFXDiagonal", CuttableVFX.CutAlignment.Diagonal, new Vector3(-1f, 1f, 0f), (root, upper) =>
    {
        // Wedges split along the local (1, 1) diagonal.
        var half = new SceneObject(upper ? "Upper" : "Lower");
        half.transform.SetParent(root.transform, false);
        var shell = new SceneObject("Shell");
        shell.transform.SetParent(half.transform, false);
        // The two wedges are different meshes, so each needs its own key.
        shell.AddComponent<MeshFilter>().sharedMesh = Cached(upper ? "wedge-upper" : "wedge-lower", () => CuttingLooks.Wedge(Size, upper));
        shell.AddComponent<MeshRenderer>().sharedMaterial = BoxMaterial;
        var box = half.AddComponent<BoxCollider>();
        // The box is centred on the triangle's centroid: corners (-0.6, -0.6), (0.6, 0.6) and
        // (-0.6, 0.6) average to (-0.2, 0.2).
        box.center = upper ? new Vector3(-0.2f, 0.2f, 0f) : new Vector3(0.2f, -0.2f, 0f);
        box.size = new Vector3(0.6f, 0.6f, Size);
        return half;
    });

    static SceneObject Effect(string name, CuttableVFX.CutAlignment alignment, Vector3 splitNormal, Func<SceneObject, bool, SceneObject> half) => Templates.Create(name, root =>
    {
        var upper = half(root, true);
        var lower = half(root, false);
        var vfx = root.AddComponent<CuttableVFX>();
        // Each half gets its own body on the object that holds its collider, so the pieces can
        // tumble separately.
        vfx.leftRb = upper.AddComponent<Rigidbody>();
        vfx.rightRb = lower.AddComponent<Rigidbody>();
        vfx.cutForce = 3f;
        vfx.lifeTime = 1.5f;
        vfx.cutAlignment = alignment;
        vfx.vfxParticleSystem = SideSceneLooks.Burst(root.transform, "Sparks", new Color(1f, 0.9f, 0.5f), 18, 5f, 0.12f, Vector3.Zero);
        // One physics step after the effect is enabled, this pushes the upper half along the
        // normal and the lower one against it. The normal must therefore point to the upper half,
        // or the pieces would be driven into each other.
        var apart = root.AddComponent<SplitApart>();
        apart.upper = vfx.leftRb;
        apart.lower = vfx.rightRb;
        apart.normal = splitNormal;
    });
}
