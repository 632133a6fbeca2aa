using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The lane runner's scene, "Plumwick": a chicken running a road laid ahead of it, three lanes, obstacle rows,
/// coins and gates, the finish stretch with its camera flight, the HUD and the level-complete screen.
/// </summary>
public static class PlumwickScene
{
    public const string Name = UIManager.MainSceneName;

    /// <summary>Tiles up to the finish tile; a level takes about a second per tile.</summary>
    public const int DefaultLevelLength = 60;

    /// <summary>Tests and soaks may lay a longer road; the next load of the scene uses it.</summary>
    public static int LevelLength { get; set; } = DefaultLevelLength;

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var templates = LaneTemplates.Current;
        // Key steering in free mode moves a fixed step a frame, so the scene holds one frame rate, the game's.
        Engine.Time.targetFrameRate = 30;

        RenderSettings.fog = true;
        RenderSettings.fogColor = LaneLooks.Sky;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 250f;
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.58f, 1f);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.transform.rotation = Maths.Euler(50f, -30f, 0f);

        // The road the level continues from: three tiles placed by hand, the last one the base of the spawner.
        Transform lastBaseTile = null!;
        for (int i = 0; i < 3; i++)
        {
            var tile = EngineObject.Instantiate(i % 2 == 0 ? templates.TileA : templates.TileB);
            tile.name = "BaseTile" + i;
            tile.transform.position = new Vector3(0f, 0f, 15f * i);
            lastBaseTile = tile.transform;
        }

        var hero = Hero();
        Camera(hero.transform);

        var tilePool = new SceneObject("FloorTilePool").AddComponent<ObjectPool>();
        tilePool.objectsToPool = [templates.TileA, templates.TileB];
        tilePool.amountByObject = 32;
        tilePool.shuffleObjects = true;

        var spawner = new SceneObject("LevelSpawner").AddComponent<LevelSpawner>();
        spawner.levelLenght = LevelLength;
        spawner.finishLineTemplate = templates.FinishTile;
        spawner.lastBaseTile = lastBaseTile;
        spawner.unitsBetweenTiles = 15;
        spawner.tilesAheadCharacter = 50;
        spawner.floorTilePool = tilePool;

        var generator = new SceneObject("ObstacleGenerator").AddComponent<ObstacleGenerator>();
        generator.unitsBetweenObstacles = 10;
        generator.unitsAheadCharacter = 50;

        var obstaclePool = new SceneObject("ObstaclePool").AddComponent<ObstaclePool>();
        obstaclePool.scoreArea = templates.ScoreArea;
        obstaclePool.obstaclesToPool = [templates.Block.GetComponent<Obstacle>()!, templates.LowWall.GetComponent<Obstacle>()!];
        obstaclePool.amountByObstacle = 8;

        // Behind and below the start: a pooled coin a multiplier gate collects flies into the line from behind.
        var coinPoolObject = new SceneObject("CollectiblePool");
        coinPoolObject.transform.position = new Vector3(0f, -20f, -60f);
        var coinPool = coinPoolObject.AddComponent<CollectiblePool>();
        coinPool.collectibleToPool = templates.Coin.GetComponent<Collectible>();
        coinPool.poolSize = 300;

        new SceneObject("CollectibleManager").AddComponent<CollectibleManager>();

        var gatePool = new SceneObject("CollectibleModifierPool").AddComponent<CollectibleModifierPool>();
        gatePool.objectsToPool = [.. templates.Gates];
        gatePool.amountByObject = 5;
        gatePool.returningOrder = LaneTemplates.Sequences();

        var gateSpawner = new SceneObject("CollectibleModifierSpawner").AddComponent<CollectibleModifierSpawner>();
        gateSpawner.tileRangeBetweenObjects = LaneTemplates.TileRangeBetweenGates;
        gateSpawner.startingFreeTiles = 3;
        gateSpawner.defaultYPosition = 0f;
        gateSpawner.objectPool = gatePool;

        LaneScreens.Build();
    }

    static Character Hero()
    {
        var root = new SceneObject("Hero");
        var body = LaneLooks.Hero(root.transform);
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.isKinematic = true;
        rigidbody.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, 2f, 1.2f);
        box.center = new Vector3(0f, 1f, 0f);

        var mover = root.AddComponent<CharacterController>();
        mover.collisionMask = LaneLayers.GroundMask;
        mover.rayLengthOffset = 1f;
        var input = root.AddComponent<CharacterInputController>();
        input.useFreeHorizontalMovement = false;
        input.keyboardMoveMultiplier = 0.5f;
        root.AddComponent<CharacterState>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = LaneAnimations.Hero;
        root.AddComponent<CharacterAnimator>();

        var counter = new SceneObject("CoinCounter");
        counter.transform.SetParent(root.transform, false);
        counter.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        var label = counter.AddComponent<WorldText>();
        label.fontSize = 100;
        label.characterSize = 0.8f;
        // A deep plum reads over the lane, the white and red walls and the orange crates alike.
        label.color = new Color(0.24f, 0.1f, 0.42f, 1f);
        var tail = root.AddComponent<CharacterTail>();
        tail.followSpeed = 12f;
        // More than the hero's half depth (0.6) plus a coin's radius (0.8): a trailing coin never touches the hero again.
        tail.distanceBetweenPieces = 1.6f;
        tail.collectibleCounter = label;

        var hero = root.AddComponent<Character>();
        hero.bodyRenderer = body;
        hero.damageBlinkDuration = 0.45f;
        // two red pulses
        hero.damageBlinkCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.5f, 0f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0f));
        hero.damageBlinkTargetColor = new Color(1f, 0.15f, 0.15f, 1f);
        return hero;
    }

    static void Camera(Transform hero)
    {
        var cameraObject = new SceneObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 300f;
        camera.backgroundColor = LaneLooks.Sky;
        // High enough behind the hero that the crates just ahead of him stand above him on the screen, not over him.
        cameraObject.transform.position = hero.position + new Vector3(0f, 8.5f, -8.5f);
        cameraObject.transform.rotation = Maths.Euler(27f, 0f, 0f);
        var follow = cameraObject.AddComponent<CameraController>();
        follow.target = hero;
        follow.smothnesFollowTime = 0.2f;
        follow.followTarget = true;
        follow.testFocus = false;
    }
}
