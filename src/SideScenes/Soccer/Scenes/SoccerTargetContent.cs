using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>
/// The target board of the soccer scene: a 9 × 9 board whose face lies on z = 15, nine pieces it shatters into,
/// the slot labels over its face (a world canvas) and the power HUD at the top of the screen.
/// </summary>
public static class SoccerTargetContent
{
    public static readonly Color PositiveColor = new(0.16f, 0.72f, 0.3f);
    public static readonly Color NegativeColor = new(0.88f, 0.2f, 0.2f);
    public static readonly Color CentreColor = new(0.2f, 0.5f, 0.95f);

    /// <summary>Slot centres on the face in UI units from the board's middle, in <see cref="Direction"/> order, the centre last.</summary>
    static readonly Vector2[] SlotPlaces =
    [
        new(275f, 0f), new(275f, 275f), new(0f, 275f), new(-275f, 275f),
        new(-275f, 0f), new(-275f, -275f), new(0f, -275f), new(275f, -275f), Vector2.Zero,
    ];

    public static SoccerTargetManager Build(SoccerAssets assets)
    {
        var root = new SceneObject("Target");
        root.transform.position = SoccerScene.TargetRoot;
        var target = root.AddComponent<SoccerTargetManager>();

        target.fullModel = Board(root.transform, target);
        target.rigidbodies = Pieces(root.transform);
        target.hitParticleSystem = SideSceneLooks.Burst(root.transform, "ImpactBurst", new Color(1f, 0.78f, 0.25f), 24, 6f, 0.22f, new Vector3(0f, 4f, FaceZ - 0.3f));
        Slots(target);
        Hud(target);

        target.power = 10;
        target.barUpDuration = 0.25f;
        target.barDownDuration = 0.75f;
        target.hitPowerUpGameEvent = assets.HitPowerUp;
        target.targetReadyGameEvent = assets.TargetReady;
        target.targetDestroyedGameEvent = assets.TargetDestroyed;
        target.powerUpPositiveValues = [1, 2, 3, 5];
        target.powerUpNegativeValues = [-1, -2, -3];
        target.spawnAnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));
        target.ballStats = assets.Stats;

        var shatter = root.AddComponent<TargetShatterEffect>();
        shatter.pieces = target.rigidbodies;
        shatter.centre = SoccerScene.TargetPoint;
        Bind.Listen(assets.TargetDestroyed, shatter.OnTargetDestroyed, root);
        return target;
    }

    // The face lies half a ball ahead of the aiming points, so the ball touches it at impact instead of sinking in.
    const float FaceZ = 0.5f;

    static SceneObject Board(Transform root, SoccerTargetManager target)
    {
        var board = new SceneObject("FullModel");
        board.transform.SetParent(root, false);
        var frame = Lit("BoardFrame", new Color(0.32f, 0.2f, 0.12f));
        var face = Lit("BoardFace", new Color(0.96f, 0.62f, 0.22f));
        var line = Lit("BoardLine", new Color(0.82f, 0.45f, 0.14f));
        Part(board.transform, "Back", Cube, frame, new Vector3(0f, 4f, FaceZ + 0.5f), new Vector3(9f, 9f, 1f));
        Part(board.transform, "Face", Cube, face, new Vector3(0f, 4f, FaceZ + 0.45f), new Vector3(8.4f, 8.4f, 1f));
        // The grid between the nine slots, so the board reads as a face of nine squares.
        foreach (var x in new[] { -1.375f, 1.375f })
            Part(board.transform, "GridV", Cube, line, new Vector3(x, 4f, FaceZ - 0.07f), new Vector3(0.12f, 8.4f, 0.05f));
        foreach (var y in new[] { 2.625f, 5.375f })
            Part(board.transform, "GridH", Cube, line, new Vector3(0f, y, FaceZ - 0.07f), new Vector3(8.4f, 0.12f, 0.05f));
        // Posts into the ground, so the board stands rather than floats.
        foreach (var x in new[] { -3.5f, 3.5f })
            Part(board.transform, "Post", Cube, frame, new Vector3(x, -1f, FaceZ + 0.9f), new Vector3(0.5f, 2f, 0.5f));

        var tiles = board.AddComponent<SlotTiles>();
        tiles.target = target;
        tiles.positive = Lit("SlotPositive", PositiveColor);
        tiles.negative = Lit("SlotNegative", NegativeColor);
        tiles.centre = Lit("SlotCentre", CentreColor);
        tiles.tiles = new MeshRenderer[SlotPlaces.Length];
        for (int i = 0; i < SlotPlaces.Length; i++)
        {
            var at = SlotPlaces[i] / 100f;
            tiles.tiles[i] = Part(board.transform, "Tile" + (Direction)i, Cube, tiles.positive, new Vector3(at.X, 4f + at.Y, FaceZ - 0.08f), new Vector3(2.2f, 2.2f, 0.1f)).GetComponent<MeshRenderer>()!;
        }
        return board;
    }

    static Rigidbody[] Pieces(Transform root)
    {
        var pieces = new List<Rigidbody>();
        var colours = new[] { Lit("PieceA", new Color(0.96f, 0.62f, 0.22f)), Lit("PieceB", new Color(0.9f, 0.52f, 0.16f)) };
        int i = 0;
        foreach (var y in new[] { 1f, 4f, 7f })
            foreach (var x in new[] { -3f, 0f, 3f })
            {
                var piece = new SceneObject("Piece" + i);
                piece.transform.SetParent(root, false);
                piece.transform.localPosition = new Vector3(x, y, FaceZ + 0.5f);
                // Slightly smaller than their cell, so neighbours do not start in contact.
                Part(piece.transform, "Block", Cube, colours[i % 2], Vector3.Zero, new Vector3(2.9f, 2.9f, 1f));
                piece.AddComponent<BoxCollider>().size = new Vector3(2.9f, 2.9f, 1f);
                var body = piece.AddComponent<Rigidbody>();
                body.mass = 2f;
                pieces.Add(body);
                i++;
            }
        return pieces.ToArray();
    }

    static void Slots(SoccerTargetManager target)
    {
        var canvas = SoccerScene.WorldCanvas("PowerUpsCanvas", SoccerScene.TargetPoint + new Vector3(0f, 0f, FaceZ - 0.15f), new Vector2(900f, 900f));
        var rects = new RectTransform[SlotPlaces.Length];
        for (int i = 0; i < SlotPlaces.Length; i++)
        {
            rects[i] = (RectTransform)Ui.Element(canvas.transform, "Slot" + (Direction)i, SlotPlaces[i], new Vector2(230f, 230f)).transform;
        }
        target.slotsRects = rects;
        // The centre always holds +1 (a tap); the three moving labels go onto the drawn slots.
        Badge(rects[8], "CentreLabel", "+1");
        target.positive1PowerUpText = Badge(canvas.transform, "Positive1PowerUpText", "");
        target.positive2PowerUpText = Badge(canvas.transform, "Positive2PowerUpText", "");
        target.negativePowerUpText = Badge(canvas.transform, "NegativePowerUpText", "");
        target.powerUpsCanvas = canvas;
    }

    /// <summary>A slot's value, large and white over its coloured tile.</summary>
    static Text Badge(Transform parent, string name, string text) =>
        SideSceneLooks.Label(parent, name, text, 130f, Vector2.Zero, new Vector2(220f, 220f), Color.white);

    static void Hud(SoccerTargetManager target)
    {
        var hud = Ui.Canvas("HudCanvas", sortingOrder: 5);
        var panel = SideSceneLooks.Panel(hud.transform, "PowerPanel", new Vector2(0f, 770f), new Vector2(760f, 230f), new Color(0.14f, 0.16f, 0.24f, 0.92f), 48);
        SideSceneLooks.Label(panel.transform, "Caption", "TARGET", 46f, new Vector2(-250f, 58f), new Vector2(240f, 70f), new Color(1f, 0.8f, 0.3f));
        target.powerText = SideSceneLooks.Label(panel.transform, "PowerText", "0", 96f, new Vector2(-250f, -42f), new Vector2(240f, 120f), Color.white);
        var track = Ui.Image(panel.transform, "BarTrack", new Color(0.05f, 0.06f, 0.1f), new Vector2(110f, 0f), new Vector2(440f, 70f));
        track.sprite = SideSceneLooks.Rounded(440, 70, 35);
        track.raycastTarget = false;
        var bar = Ui.Image(track.transform, "Bar", new Color(0.35f, 0.9f, 0.35f), Vector2.Zero, new Vector2(424f, 54f));
        bar.sprite = SideSceneLooks.Rounded(424, 54, 27);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        target.bar = bar;
        target.hudCanvas = hud;
    }
}
