using System.Numerics;
using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// The lane runner's templates, built once per engine run: two floor tiles, the finish stretch, the two obstacles,
/// the score area, the coin and the six gates.
/// </summary>
public sealed class LaneTemplates
{
    public const float CoinRadius = 0.8f;

    /// <summary>Where the finish line stands on the finish tile (local z).</summary>
    public const float FinishLineZ = -4f;

    public readonly SceneObject TileA, TileB, FinishTile, Block, LowWall, ScoreArea, Coin;
    public readonly SceneObject[] Gates;

    public static LaneTemplates Current => GameLoop.Current.GetService(() => new LaneTemplates());

    LaneTemplates()
    {
        TileA = Templates.Create("LaneTileA", root => Tile(root, light: false));
        TileB = Templates.Create("LaneTileB", root => Tile(root, light: true));
        FinishTile = Templates.Create("LaneFinishTile", Finish);
        Block = Templates.Create("Block", root => Obstacle(root, tall: true));
        LowWall = Templates.Create("LowWall", root => Obstacle(root, tall: false));
        ScoreArea = Templates.Create("ScoreArea", root =>
        {
            root.AddComponent<ScoreArea>();
            var box = root.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(18f, 10f, 0.5f);
            box.center = new Vector3(0f, 4.5f, 0f);
        });
        Coin = Templates.Create("Coin", BuildCoin);
        Gates =
        [
            Templates.Create("AdderGate5", root => Adder(root, 5)),
            Templates.Create("AdderGate10", root => Adder(root, 10)),
            Templates.Create("GroupGate", Group),
            Templates.Create("MultiplierGate", root => Multiplier(root, 2)),
            Templates.Create("SubtractorGate3", root => Subtractor(root, 3)),
            Templates.Create("SubtractorGate10", root => Subtractor(root, 10)),
        ];
    }

    /// <summary>A road tile: the floor collider on the ground layer with its top at the origin.</summary>
    public static void Tile(SceneObject root, bool light)
    {
        var tile = root.AddComponent<FloorTile>();
        var collider = new SceneObject("Floor") { layer = LaneLayers.Ground };
        collider.transform.SetParent(root.transform, false);
        var box = collider.AddComponent<BoxCollider>();
        box.size = new Vector3(18f, 1f, 15f);
        box.center = new Vector3(0f, -0.5f, 0f);
        LaneLooks.Tile(root.transform, light);
        // The road surface is the model the camera watches.
        var visibility = root.transform.Find("Road")!.gameObject.AddComponent<MeshVisibilityHandler>();
        visibility.becomingInvisible = [tile.OnModelBecomingInvisible];
    }

    static void Finish(SceneObject root)
    {
        var finish = root.AddComponent<FinishLine>();
        finish.cameraFocusDelay = 0.3f;
        finish.cameraFocusTime = 1.5f;
        finish.cameraPositionTimeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The camera flies over the hero to a view from beyond the podium, looking back at the finish arch: the
        // chicken runs towards it onto the podium. High enough that the next obstacle row passes under the view.
        finish.cameraTargetPoint = Point(root, "CameraTargetPoint", new Vector3(3f, 8f, 42f));
        finish.cameraFocusPoint = Point(root, "CameraFocusPoint", new Vector3(0f, 1f, 15f));

        // The platform runs on past the finish, so the hero has ground until it stops, even with no tile after it.
        var platform = new SceneObject("Platform") { layer = LaneLayers.Ground };
        platform.transform.SetParent(root.transform, false);
        var floor = platform.AddComponent<BoxCollider>();
        floor.size = new Vector3(18f, 1f, 60f);
        floor.center = new Vector3(0f, -0.5f, 22.5f);
        LaneLooks.FinishStretch(root.transform, -7.5f, 60f, FinishLineZ);

        // The hero stops where it touches this line, so the line stands a little past the point at which the level
        // counts as finished (local z -7.5): the hero's last progress report must reach that point before it stops.
        var line = new SceneObject("FinishTrigger");
        line.transform.SetParent(root.transform, false);
        line.transform.localPosition = new Vector3(0f, 3f, FinishLineZ);
        var lineBox = line.AddComponent<BoxCollider>();
        lineBox.isTrigger = true;
        lineBox.size = new Vector3(18f, 6f, 0.5f);
        line.AddComponent<ColliderInterfaceProvider>().interfaceProvider = root;

        var barrier = new SceneObject("Barrier");
        barrier.transform.SetParent(root.transform, false);
        barrier.transform.localPosition = new Vector3(0f, 3f, 25f);
        var barrierBox = barrier.AddComponent<BoxCollider>();
        barrierBox.isTrigger = true;
        barrierBox.size = new Vector3(18f, 6f, 0.5f);

        var podium = new SceneObject("Podium");
        podium.transform.SetParent(root.transform, false);
        podium.transform.localPosition = new Vector3(0f, 0f, 25.5f);
        LaneLooks.Podium(podium.transform);

        var banner = new SceneObject("BannerText");
        banner.transform.SetParent(root.transform, false);
        banner.transform.localPosition = new Vector3(0f, 3.4f, FinishLineZ + 0.5f);   // below the screens at the top while the finish comes near
        var text = banner.AddComponent<WorldText>();
        text.text = "FINISH";
        text.fontSize = 100;
        text.characterSize = 2.6f;   // read from the far end of the last stretch
        text.color = Color.white;
    }

    static Transform Point(SceneObject root, string name, Vector3 local)
    {
        var point = new SceneObject(name);
        point.transform.SetParent(root.transform, false);
        point.transform.localPosition = local;
        return point.transform;
    }

    static void Obstacle(SceneObject root, bool tall)
    {
        var obstacle = root.AddComponent<Obstacle>();
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Rows stand at y 0.5: a tall crate from the floor up to 3, a low wall up to 1.
        box.size = tall ? new Vector3(4f, 3f, 1f) : new Vector3(4f, 1f, 1f);
        box.center = tall ? new Vector3(0f, 1f, 0f) : Vector3.Zero;
        var model = tall ? LaneLooks.Block(root.transform) : LaneLooks.LowWall(root.transform);
        model.AddComponent<PooledObjectModel>();
        obstacle.randomizeCurrencySpawnPoint = tall;
        if (!tall) obstacle.currencySpawnPoint = Point(root, "CurrencySpawnPoint", new Vector3(0f, 1.5f, 0f));
    }

    static void BuildCoin(SceneObject root)
    {
        var coin = root.AddComponent<Collectible>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = LaneAnimations.Coin;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = CoinRadius;
        sphere.center = new Vector3(0f, 0.9f, 0f);
        var model = LaneLooks.Coin(root.transform);
        var giveBack = root.AddComponent<LaneCoinReturn>();
        giveBack.coin = coin;
        var visibility = model.transform.Find("Face")!.gameObject.AddComponent<MeshVisibilityHandler>();
        visibility.becomingInvisible = [giveBack.OnModelBecomingInvisible];
    }

    static T Gate<T>(SceneObject root, string kind, bool label) where T : CollectibleModifier, new()
    {
        var gate = root.AddComponent<T>();
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(5f, 3f, 0.6f);
        box.center = new Vector3(0f, 1.5f, 0f);
        var frame = LaneLooks.GateFrame(root.transform, kind, label);
        var visibility = frame.AddComponent<MeshVisibilityHandler>();
        visibility.becomingInvisible = [gate.OnModelBecomingInvisible];
        if (label)
        {
            var text = new SceneObject("Label");
            text.transform.SetParent(root.transform, false);
            text.transform.localPosition = new Vector3(0f, 4.1f, -0.2f);
            var world = text.AddComponent<WorldText>();
            world.fontSize = 100;
            world.characterSize = 1.2f;
            world.color = Color.white;
            gate.modifierText = world;
        }
        return gate;
    }

    static void Adder(SceneObject root, int amount)
    {
        var gate = Gate<CollectibleAdder>(root, "add", true);
        gate.addAmount = amount;
        gate.startingYPosition = 0f;
        gate.spacingBetweenCollectibles = 2f;
    }

    static void Group(SceneObject root)
    {
        var gate = Gate<ChickenGroupAdder>(root, "group", false);
        for (int i = 0; i < 6; i++)
            gate.pivots.Add(Point(root, "Pivot" + i, new Vector3(i % 2 == 0 ? -1f : 1f, 0f, 2f + 2f * (i / 2))));
        gate.SpawnCount = 6;
    }

    static void Multiplier(SceneObject root, int factor) => Gate<CollectibleMultiplier>(root, "multiply", true).multipier = factor;

    static void Subtractor(SceneObject root, int amount) => Gate<CollectibleSubstractor>(root, "subtract", true).removeAmount = amount;

    /// <summary>The designer's gate sequences (1-based: +5, +10, group, x2, -3, -10).</summary>
    public static List<ReturningOrder> Sequences() =>
    [
        new() { returningOrder = [1, 4, 5] },
        new() { returningOrder = [2, 3, 6] },
        new() { returningOrder = [1, 5, 4, 2] },
        new() { returningOrder = [3, 4, 6] },
    ];

    public static IntRange TileRangeBetweenGates => new(3, 6);
}
