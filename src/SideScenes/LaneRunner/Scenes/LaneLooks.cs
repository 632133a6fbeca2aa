/*
 * Builds the visible shapes of the lane runner from scaled, coloured primitives hung under a
 * transform that the caller supplies. LaneTemplates calls the road, obstacle, coin and gate
 * builders while it makes its templates and adds colliders and behaviours itself, so the sizes
 * here and the collider sizes there must be kept in step by hand. Some builders return the one
 * object the caller attaches more to, and some parts are looked up by name afterwards. Materials
 * are requested by name through Lit, and GateColor picks the colour that tells one gate kind from
 * another.
 */
using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>What the lane runner's pieces look like: a sunny road in the sky's haze, a chicken in a headband, gold coins.</summary>
public static class LaneLooks
{
    /// <summary>
    /// LaneScreens.Build hands this colour to the fade layer as well, so a change here also changes
    /// the fades.
    /// </summary>
    public static readonly Color Sky = new(0.56f, 0.8f, 0.98f, 1f);

    /// <summary>
    /// These are properties, so Lit runs at each use with the same name and colour, not once when
    /// the class is first touched.
    /// </summary>
    static Material Road => Lit("LaneRoad", new Color(0.55f, 0.52f, 0.66f, 1f));
    static Material RoadLight => Lit("LaneRoadLight", new Color(0.62f, 0.59f, 0.72f, 1f));
    static Material LaneLine => Lit("LaneLine", new Color(0.97f, 0.97f, 1f, 1f));
    /// <summary>
    /// The two kerb colours are reused: red on the finish pillars and the podium ribbon, white on
    /// the light finish squares and the ribbon posts.
    /// </summary>
    static Material KerbRed => Lit("LaneKerbRed", new Color(0.92f, 0.25f, 0.25f, 1f));
    static Material KerbWhite => Lit("LaneKerbWhite", new Color(0.98f, 0.98f, 0.98f, 1f));
    static Material Grass => Lit("LaneGrass", new Color(0.42f, 0.78f, 0.35f, 1f));
    static Material Leaves => Lit("LaneLeaves", new Color(0.25f, 0.62f, 0.3f, 1f));
    static Material Trunk => Lit("LaneTrunk", new Color(0.55f, 0.36f, 0.2f, 1f));
    static Material Crate => Lit("LaneCrate", new Color(0.95f, 0.42f, 0.18f, 1f));
    /// <summary>
    /// Also colours the finish balloons and the podium step.
    /// </summary>
    static Material CrateBand => Lit("LaneCrateBand", new Color(1f, 0.85f, 0.25f, 1f));
    static Material Brick => Lit("LaneBrick", new Color(0.78f, 0.32f, 0.26f, 1f));
    static Material Mortar => Lit("LaneMortar", new Color(0.92f, 0.88f, 0.8f, 1f));
    static Material Post => Lit("LaneGatePost", new Color(0.96f, 0.96f, 0.98f, 1f));
    static Material Headband => Lit("LaneHeadband", new Color(0.2f, 0.5f, 0.98f, 1f));
    static Material Checker => Lit("LaneChecker", new Color(0.1f, 0.1f, 0.12f, 1f));

    /// <summary>The hero's feathered body: one renderer, so a damage blink tints the whole bird.</summary>
    static Material HeroBody => Lit("LaneHeroBody", new Color(0.98f, 0.97f, 0.94f, 1f));

    /// <summary>
    /// Differs from Lit only in the render queue. GateFrame uses it for the gate's panel, whose
    /// colour has an alpha of 0.45.
    /// </summary>
    static Material Panel(string name, Color color)
    {
        var m = Lit(name, color);
        m.renderQueue = 3000;
        return m;
    }

    /// <summary>
    /// "subtract" has no arm of its own and gets the red of the default, as does any unknown or
    /// misspelt kind, without an error.
    /// </summary>
    public static Color GateColor(string kind) => kind switch
    {
        "add" => new Color(0.2f, 0.8f, 0.35f, 1f),
        "group" => new Color(1f, 0.75f, 0.15f, 1f),
        "multiply" => new Color(0.3f, 0.55f, 1f, 1f),
        _ => new Color(0.95f, 0.25f, 0.3f, 1f),
    };

    /// <summary>A road tile 18 wide and 15 long, its top at the object's origin.</summary>
    public static void Tile(Transform tile, bool light)
    {
        // LaneTemplates.Tile finds this part by the name "Road" to attach the visibility handler,
        // so the name must stay. A cube is placed by its centre: 1 high at y -0.5 puts the top at
        // 0, level with the floor collider.
        Part(tile, "Road", Cube, light ? RoadLight : Road, new Vector3(0f, -0.5f, 0f), new Vector3(15f, 1f, 15f));
        // The sign mirrors each piece. The dashes at x -2.5 and 2.5 split the 15 wide road into
        // three lanes of 5. Being 3.5 long at z -3.75 and 3.75, they leave a gap of 4 between them
        // and 2 at each end, so the spacing stays even where two tiles meet.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(tile, side < 0 ? "GrassL" : "GrassR", Cube, Grass, new Vector3(side * 8.5f, -0.45f, 0f), new Vector3(2f, 1f, 15f));
            // Five kerbs of length 3, centred at z -6, -3, 0, 3 and 6, fill the tile from -7.5 to
            // 7.5. Both ends are red.
            for (int i = 0; i < 5; i++)
                Part(tile, "Kerb" + (side < 0 ? "L" : "R") + i, Cube, i % 2 == 0 ? KerbRed : KerbWhite,
                    new Vector3(side * 7.35f, 0.05f, -6f + i * 3f), new Vector3(0.5f, 0.12f, 3f));
            // dashed lane lines between the three lanes
            for (int i = 0; i < 2; i++)
                Part(tile, "Line" + (side < 0 ? "L" : "R") + i, Cube, LaneLine, new Vector3(side * 2.5f, 0.01f, -3.75f + i * 7.5f), new Vector3(0.2f, 0.02f, 3.5f));
        }
        // The tree stands left on a light tile and right on a dark one, so alternating tiles
        // alternate the trees.
        if (light)
        {
            Part(tile, "TrunkL", Cylinder, Trunk, new Vector3(-9.2f, 0.6f, 2f), new Vector3(0.3f, 1.2f, 0.3f));
            Part(tile, "TreeL", Sphere, Leaves, new Vector3(-9.2f, 1.7f, 2f), new Vector3(1.6f, 1.8f, 1.6f));
        }
        else
        {
            Part(tile, "TrunkR", Cylinder, Trunk, new Vector3(9.2f, 0.6f, -3f), new Vector3(0.3f, 1.2f, 0.3f));
            Part(tile, "TreeR", Sphere, Leaves, new Vector3(9.2f, 1.7f, -3f), new Vector3(1.6f, 1.8f, 1.6f));
        }
    }

    /// <summary>The finish stretch: a long platform with a chequered line at its start and an arch over it.</summary>
    public static void FinishStretch(Transform t, float startZ, float length, float lineZ)
    {
        // startZ is the near edge, while a cube is placed by its centre, hence the half length.
        // With the template's -7.5 and 60 the centre is 22.5 and the road ends at 52.5, the same
        // span as the platform's collider.
        Part(t, "Road", Cube, Road, new Vector3(0f, -0.5f, startZ + length / 2f), new Vector3(15f, 1f, length));
        foreach (var side in new[] { -1f, 1f })
            Part(t, side < 0 ? "GrassL" : "GrassR", Cube, Grass, new Vector3(side * 8.5f, -0.45f, startZ + length / 2f), new Vector3(2f, 1f, length));
        // Fifteen squares of 1 at x -7 to 7 cover the road's full width. The two rows lie half a
        // unit either side of lineZ, and adding the row to i shifts the pattern by one square.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 15; i++)
                Part(t, $"Check{row}_{i}", Cube, (i + row) % 2 == 0 ? Checker : KerbWhite,
                    new Vector3(-7f + i, 0.01f, lineZ - 0.5f + row), new Vector3(1f, 0.02f, 1f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(t, side < 0 ? "PillarL" : "PillarR", Cube, KerbRed, new Vector3(side * 7.8f, 3f, lineZ), new Vector3(0.8f, 6f, 0.8f));
            Part(t, side < 0 ? "BalloonL" : "BalloonR", Sphere, CrateBand, new Vector3(side * 7.8f, 6.6f, lineZ), new Vector3(1.3f, 1.5f, 1.3f));
        }
        // 16.4 wide reaches the outer faces of both pillars, which stand at 7.8 and are 0.8 thick:
        // 2 x (7.8 + 0.4).
        Part(t, "Banner", Cube, Checker, new Vector3(0f, 5.6f, lineZ), new Vector3(16.4f, 1.4f, 0.4f));
    }

    /// <summary>The winner's podium the hero stops at.</summary>
    public static void Podium(Transform t)
    {
        Part(t, "Step", Cube, CrateBand, new Vector3(0f, 0.15f, 0f), new Vector3(4f, 0.3f, 3f));
        // Stands beyond the step, which ends at z 1.5, and spans 14 to meet the posts at x -7 and
        // 7.
        Part(t, "Ribbon", Cube, KerbRed, new Vector3(0f, 1.1f, 2.2f), new Vector3(14f, 0.15f, 0.1f));
        foreach (var side in new[] { -1f, 1f })
            Part(t, side < 0 ? "RibbonPostL" : "RibbonPostR", Cylinder, KerbWhite, new Vector3(side * 7f, 0.6f, 2.2f), new Vector3(0.2f, 1.2f, 0.2f));
    }

    /// <summary>The tall crate: 4 wide, 3 high, 1 deep, its bottom at local y -0.5 (the row's height above the floor).</summary>
    public static SceneObject Block(Transform t)
    {
        // Slightly smaller than the 4 x 3 x 1 trigger that LaneTemplates adds. This is the
        // returned part, which the caller gives its PooledObjectModel.
        var model = Part(t, "Model", Cube, Crate, new Vector3(0f, 1f, 0f), new Vector3(3.8f, 2.9f, 0.9f));
        // The bands are 0.06 wider and deeper than the crate, so they stand 0.03 proud instead of
        // sharing its faces.
        Part(t, "BandTop", Cube, CrateBand, new Vector3(0f, 2.1f, 0f), new Vector3(3.86f, 0.3f, 0.96f));
        Part(t, "BandLow", Cube, CrateBand, new Vector3(0f, 0.1f, 0f), new Vector3(3.86f, 0.3f, 0.96f));
        Part(t, "Cross", Cube, CrateBand, new Vector3(0f, 1.1f, 0f), new Vector3(0.35f, 2.9f, 0.96f));
        return model;
    }

    /// <summary>The low brick wall: 4 wide, 1 high, jumped over.</summary>
    public static SceneObject LowWall(Transform t)
    {
        // The mortar is one solid block and the bricks lie over it; its height of 1 around y 0
        // matches the low trigger box.
        var model = Part(t, "Model", Cube, Mortar, new Vector3(0f, 0f, 0f), new Vector3(3.9f, 1f, 0.9f));
        // Bricks are 0.88 wide at steps of 0.97, which leaves a joint of 0.09; rows leave 0.06.
        // The upper row shifts by 0.2 so the joints don't line up. Each brick is deeper than the
        // mortar, so one cube shows on both the front and the back.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 4; i++)
                Part(t, $"Brick{row}_{i}", Cube, Brick, new Vector3(-1.45f + i * 0.97f + (row == 1 ? 0.2f : 0f), -0.24f + row * 0.48f, 0f), new Vector3(0.88f, 0.42f, 0.96f));
        return model;
    }

    /// <summary>A gold coin standing on its rim, its centre 0.9 above the object's origin; returns the spinning face.</summary>
    public static SceneObject Coin(Transform coin)
    {
        // An unrotated holder is returned, not the disc itself; LaneTemplates then finds its child
        // by the name "Face". The height of 0.9 matches the centre of the coin's sphere collider.
        var model = new SceneObject("Model");
        model.transform.SetParent(coin, false);
        model.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        // A quarter turn about x lays the cylinder's own y axis along z, so its scale in y becomes
        // the coin's thickness.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part(model.transform, "Face", Cylinder, Gold, Vector3.Zero, new Vector3(0.9f, 0.14f, 0.9f), upright);
        // Thicker than the face, 0.17 against 0.14, so the mark shows on both sides.
        Part(model.transform, "Star", Cylinder, Palette.Lit("LaneCoinMark", new Color(1f, 0.93f, 0.45f, 1f)), Vector3.Zero, new Vector3(0.5f, 0.17f, 0.5f), upright);
        return model;
    }

    /// <summary>A gate frame 5 wide and 3.2 high with a see-through panel; returns the frame part the camera watches.</summary>
    public static SceneObject GateFrame(Transform gate, string kind, bool board)
    {
        var color = GateColor(kind);
        var frame = Part(gate, "FrameTop", Cube, Post, new Vector3(0f, 3.2f, 0f), new Vector3(5.3f, 0.3f, 0.3f));
        Part(gate, "PostL", Cube, Post, new Vector3(-2.5f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f));
        Part(gate, "PostR", Cube, Post, new Vector3(2.5f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f));
        // The panel takes the kind's colour with a lower alpha, while the board below is given the
        // colour from GateColor. Both material names carry the kind, so the kinds don't share a
        // name.
        var glass = color;
        glass.a = 0.45f;
        // 4.7 wide fills the space between the inner faces of the posts: 2 x (2.5 - 0.15).
        Part(gate, "Panel", Cube, Panel("LaneGatePanel_" + kind, glass), new Vector3(0f, 1.6f, 0f), new Vector3(4.7f, 3.1f, 0.08f));
        // The board's front face is at z -0.1; LaneTemplates puts the gate's text at z -0.2, just
        // in front of it.
        if (board) Part(gate, "Board", Cube, Lit("LaneGateBoard_" + kind, color), new Vector3(0f, 4.1f, 0f), new Vector3(2.6f, 1.3f, 0.2f));
        return frame;
    }

    /// <summary>
    /// The hero: a white chicken in a blue headband, facing +z, its feet at the origin. The body is one piece (the
    /// blink's renderer); everything moves under "Model/Pose", which the hero's clips drive.
    /// </summary>
    public static MeshRenderer Hero(Transform hero)
    {
        var model = new SceneObject("Model");
        model.transform.SetParent(hero, false);
        var pose = new SceneObject("Pose");
        pose.transform.SetParent(model.transform, false);
        var p = pose.transform;
        // The returned renderer belongs to this sphere alone. Head, wings and tail are separate
        // parts using White.
        var body = Part(p, "Body", Sphere, HeroBody, new Vector3(0f, 0.72f, 0f), new Vector3(0.95f, 0.9f, 1.1f));
        Part(p, "Head", Sphere, White, new Vector3(0f, 1.3f, 0.3f), new Vector3(0.55f, 0.56f, 0.55f));
        Part(p, "Headband", Cylinder, Headband, new Vector3(0f, 1.42f, 0.3f), new Vector3(0.57f, 0.1f, 0.57f));
        Part(p, "Comb1", SmallSphere, Red, new Vector3(0f, 1.62f, 0.22f), new Vector3(0.11f, 0.2f, 0.16f));
        Part(p, "Comb2", SmallSphere, Red, new Vector3(0f, 1.64f, 0.34f), new Vector3(0.11f, 0.22f, 0.16f));
        Part(p, "Wattle", SmallSphere, Red, new Vector3(0f, 1.12f, 0.56f), new Vector3(0.1f, 0.16f, 0.09f));
        // The turn points the cone's y axis along +z, the way the hero faces.
        Part(p, "Beak", Cone, Yellow, new Vector3(0f, 1.27f, 0.62f), new Vector3(0.18f, 0.22f, 0.14f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Part(p, "EyeL", SmallSphere, Black, new Vector3(-0.17f, 1.36f, 0.5f), new Vector3(0.08f));
        Part(p, "EyeR", SmallSphere, Black, new Vector3(0.17f, 1.36f, 0.5f), new Vector3(0.08f));
        // A negative angle about x tips the top of the tail backwards, by about 29 degrees.
        Part(p, "Tail", Sphere, White, new Vector3(0f, 1f, -0.55f), new Vector3(0.32f, 0.5f, 0.28f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f));
        Part(p, "WingL", Sphere, White, new Vector3(-0.48f, 0.78f, -0.02f), new Vector3(0.18f, 0.45f, 0.66f));
        Part(p, "WingR", Sphere, White, new Vector3(0.48f, 0.78f, -0.02f), new Vector3(0.18f, 0.45f, 0.66f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(p, side < 0 ? "LegL" : "LegR", Cylinder, Yellow, new Vector3(0.17f * side, 0.17f, 0f), new Vector3(0.08f, 0.34f, 0.08f));
            // 0.1 high at y 0.05 puts the soles at the origin's height, and the offset of 0.08 in
            // z pushes the toes forward.
            Part(p, side < 0 ? "ShoeL" : "ShoeR", Cube, Headband, new Vector3(0.17f * side, 0.05f, 0.08f), new Vector3(0.2f, 0.1f, 0.3f));
        }
        return body.GetComponent<MeshRenderer>()!;
    }
}
