/*
 * Assembles the playable scene in code: Build makes the objects, gives each component its
 * references and tuning values, and joins them through event channels. During play a kick travels
 * along those channels: HitTarget runs the target's OnTargetHit, which updates the shared
 * BallStats and raises HitPowerUp for the label on the screen, while PowerChanged refreshes the
 * number above the ball. The target announces each new board through TargetReady, which the ball
 * listens to. The builders run in order of need, since the later ones take objects the earlier
 * ones return.
 */
using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>
/// The soccer scene: a ball on its kick spot in front of a target board 15 units ahead, the player's hit volume
/// around the spot, the finger marker, the power HUDs and the fade layer, bound through the scene's event assets.
/// Swipes kick towards the board's eight outer slots, a tap towards its centre.
/// </summary>
public static class SoccerScene
{
    public const string Name = "Soccer";

    /// <summary>
    /// The height of 0.5 equals the ball's radius, so the ball rests exactly on the floor's top at
    /// y = 0.
    /// </summary>
    public static readonly Vector3 StartPoint = new(0f, 0.5f, 0f);
    public static readonly Vector3 FailedPoint = new(0f, 0.5f, -1.5f);
    /// <summary>
    /// The middle of the board. The slot canvas and the shatter centre are placed from this point
    /// too, but the board's own parts carry their height of 4 themselves, so a change here must be
    /// matched there.
    /// </summary>
    public static readonly Vector3 TargetPoint = new(0f, 4f, 15f);
    /// <summary>
    /// Ground level below the board's middle; the board and its pieces are children of this point
    /// and add their own heights.
    /// </summary>
    public static readonly Vector3 TargetRoot = new(0f, 0f, 15f);

    /// <summary>
    /// Nothing passes the screen to the player here: SoccerPlayer looks up the SoccerHitUIManager
    /// on its first frame, so the screen has to exist by then.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Swipes are read per drag event, so their speeds depend on the frame rate: hold it where the game holds it.
        Time.targetFrameRate = 30;
        var assets = SoccerAssets.Current;
        // The assets are one set for the whole run, so the stats may still hold values from an
        // earlier visit to the scene.
        assets.Stats.Reset();
        // The target uses this direction as a slot index. None is 8, the centre slot, so the
        // starting value is a valid index that stands for a tap.
        assets.Stats.currentHitDirection = Direction.None;

        Stage();
        var ball = BuildBall(assets);
        var target = SoccerTargetContent.Build(assets);
        var ui = BuildScreen(assets);
        BuildPlayer();
        var hud = BuildBallHud(assets, ball);
        SideSceneLooks.FadeLayer();

        // The first TargetReady comes 1 s after the target's first frame, well after these
        // bindings exist. TargetDestroyed is missing from this list because SoccerTargetContent
        // binds it next to the shatter effect it starts.
        Bind.Listen(assets.TargetReady, ball.OnTargetReady, ball.gameObject);
        Bind.Listen(assets.HitTarget, target.OnTargetHit, target.gameObject);
        Bind.Listen(assets.HitPowerUp, ui.ShowPowerUpLabel, ui.gameObject);
        Bind.Listen(assets.PowerChanged, hud.OnPowerChanged, hud.gameObject);
    }

    static void Stage()
    {
        SideSceneLooks.CameraAndSun(new Vector3(0f, 2.5f, -7f), 1f, 120f, new Color(0.45f, 0.72f, 0.95f), 1.05f, new Vector3(55f, -25f, 0f));

        // The pitch: a static floor the pieces of a shattered board land on, mown in stripes, with the kick spot.
        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at y = -0.5, which puts its top at y = 0. The parts below
        // use local coordinates: y = 0.5 is that top, and z = -15 is world z = 0, the kick spot.
        floor.transform.position = new Vector3(0f, -0.5f, 15f);
        floor.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 60f);
        Part(floor.transform, "Grass", Cube, Lit("Grass", new Color(0.3f, 0.66f, 0.28f)), Vector3.Zero, new Vector3(30f, 1f, 60f));
        var stripe = Lit("GrassStripe", new Color(0.36f, 0.74f, 0.33f));
        // Stripes 3.5 deep repeat every 7 units, leaving equal bands of plain grass between them.
        // The first is centred on world z = -12 + 15 = 3 and covers 1.25 to 4.75.
        for (int i = 0; i < 8; i++)
            Part(floor.transform, "Stripe", Cube, stripe, new Vector3(0f, 0.5f, -12f + i * 7f), new Vector3(30f, 0.004f, 3.5f));
        var chalk = Lit("Chalk", new Color(0.97f, 0.97f, 0.95f));
        // Ring, inner disc and spot share one centre and grow thicker in steps, 0.008, 0.010 and
        // 0.012, so each shows above the one before. With equal thickness their top faces would
        // coincide and flicker.
        Part(floor.transform, "SpotRing", Cylinder, chalk, new Vector3(0f, 0.5f, -15f), new Vector3(2.4f, 0.008f, 2.4f));
        Part(floor.transform, "SpotInside", Cylinder, Lit("Grass", new Color(0.3f, 0.66f, 0.28f)), new Vector3(0f, 0.5f, -15f), new Vector3(2.1f, 0.01f, 2.1f));
        Part(floor.transform, "Spot", Cylinder, chalk, new Vector3(0f, 0.5f, -15f), new Vector3(0.3f, 0.012f, 0.3f));
        Part(floor.transform, "BoxLine", Cube, chalk, new Vector3(0f, 0.5f, -11f), new Vector3(14f, 0.008f, 0.15f));
        // The side lines are 6 long around world z = 1, so they run from -2 to 4 and meet the ends
        // of the front line, which lies at z = 4 and spans x = -7 to 7.
        Part(floor.transform, "BoxLeft", Cube, chalk, new Vector3(-7f, 0.5f, -14f), new Vector3(0.15f, 0.008f, 6f));
        Part(floor.transform, "BoxRight", Cube, chalk, new Vector3(7f, 0.5f, -14f), new Vector3(0.15f, 0.008f, 6f));
    }

    static Ball BuildBall(SoccerAssets assets)
    {
        var obj = new SceneObject("Ball");
        obj.transform.position = StartPoint;
        var body = obj.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // The collider sits on the same object as the Ball component, because HitTrigger looks for
        // an IHittable only on the object of the collider it touched.
        obj.AddComponent<SphereCollider>().radius = 0.5f;

        var model = new SceneObject("Model");
        model.transform.SetParent(obj.transform, false);
        Part(model.transform, "Leather", Sphere, Lit("BallWhite", new Color(0.98f, 0.98f, 0.98f)), Vector3.Zero);
        var patch = Lit("BallPatch", new Color(0.08f, 0.08f, 0.1f));
        // Six dark patches, one per axis direction. Each reaches 0.43 + 0.13 = 0.56 from the
        // middle and so stands out of the 0.5 ball. The up vector changes to Z for the two
        // vertical patches, since Y would be parallel to their facing and leave the rotation
        // undefined.
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            Part(model.transform, "Patch", Sphere, patch, d * 0.43f, new Vector3(0.26f), Maths.LookRotation(d, MathF.Abs(d.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY));

        // A separate root object rather than a child of the ball, so it does not inherit the
        // ball's height or spin.
        var shadow = new SceneObject("BallShadow");
        Part(shadow.transform, "Disc", Cylinder, Lit("BallShadow", new Color(0.17f, 0.36f, 0.16f)), Vector3.Zero, new Vector3(0.95f, 0.002f, 0.95f), Maths.Euler(90f, 0f, 0f));

        var trail = obj.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.8f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.1f;
        trail.startColor = new Color(1f, 1f, 1f, 0.85f);
        trail.endColor = new Color(1f, 0.9f, 0.5f, 0f);
        trail.sharedMaterial = new Material("Unlit") { name = "BallTrail", color = Color.white };

        var ball = obj.AddComponent<Ball>();
        ball.stats = assets.Stats;
        ball.model = model;
        ball.shadow = shadow;
        ball.trailRenderer = trail;
        ball.targetPoint = Point("TargetPoint", TargetPoint);
        ball.startPoint = Point("StartPoint", StartPoint);
        ball.failedPoint = Point("FailedPoint", FailedPoint);
        ball.hitParticleSystem = SideSceneLooks.Burst(obj.transform, "KickBurst", new Color(1f, 1f, 0.85f), 16, 4f, 0.14f, Vector3.Zero);
        ball.gestureHitShakeEvent = assets.GestureHitShake;
        ball.hitTargetGameEvent = assets.HitTarget;
        ball.floorHeight = 0f;
        // Has to agree with the SphereCollider's radius and with the height of StartPoint.
        ball.radius = 0.5f;
        ball.shootingMovementDuration = 0.5f;
        ball.comingBackDuration = 0.9f;
        ball.comingBackHeight = 2.5f;
        ball.bounceWhenComingBack = true;
        // Overshoots to 1.1 at 70 % of the time and then settles at 1.
        ball.spawnAnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.1f), new Keyframe(1f, 1f));
        return ball;
    }

    static Transform Point(string name, Vector3 at)
    {
        var point = new SceneObject(name);
        point.transform.position = at;
        return point.transform;
    }

    static void BuildPlayer()
    {
        var obj = new SceneObject("SoccerPlayer");
        // The volume is a child of its own because the player switches it on and off for each
        // kick, while the player object must stay active to run the routine that closes the
        // window.
        var volume = new SceneObject("HitVolume");
        volume.transform.SetParent(obj.transform, false);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Covers x from -3 to 3, y from -0.5 to 3.5 and z from -3 to 2, so both StartPoint and
        // FailedPoint lie inside it.
        box.center = new Vector3(0f, 1.5f, -0.5f);
        box.size = new Vector3(6f, 4f, 5f);
        var trigger = volume.AddComponent<HitTrigger>();

        var player = obj.AddComponent<SoccerPlayer>();
        player.minGestureSpeed = 10f;
        player.maxGestureTime = 0.5f;
        player.gesturePointerZOffset = 14f;   // the camera is at z −7: the finger reads in the ball's plane
        player.hitDuration = 0.25f;
        player.hitTrigger = trigger;
        player.gesturePointer = SideSceneLooks.FingerMarker(new Color(1f, 1f, 1f, 0.9f));
    }

    static SoccerHitUIManager BuildScreen(SoccerAssets assets)
    {
        var gestures = ScreenLooks.GestureSurface();
        var canvas = gestures.transform.parent!;

        // The power-up label rises from the board's top edge into the sky above it, clear of the slots' own
        // numbers and of the ball's power, on a dark pill so its colour reads over any slot.
        var holder = Ui.Element(canvas, "PowerUpLabel", new Vector2(0f, 330f), new Vector2(760f, 170f));
        // The manager animates this inner group from 0 to 200 and on to 300, relative to the
        // holder. With the holder at 330 the label therefore travels from 330 through 530 to 630.
        var group = Ui.Element(holder.transform, "PowerUpGroup", Vector2.Zero, new Vector2(760f, 170f)).AddComponent<CanvasGroup>();
        // The label shares the canvas of the gesture surface, and without this it could catch the
        // swipes that pass over it.
        group.blocksRaycasts = false;
        var pill = Ui.Image(group.transform, "Pill", new Color(0.08f, 0.1f, 0.16f, 0.82f), Vector2.Zero, new Vector2(760f, 170f));
        pill.sprite = ShapeSprites.Pill;
        pill.type = ImageType.Sliced;
        pill.raycastTarget = false;
        var amount = SideSceneLooks.Label(group.transform, "PowerUpText", "", 120f, new Vector2(-200f, 4f), new Vector2(300f, 150f), Color.white);
        var word = SideSceneLooks.Label(group.transform, "PowerUpLabelText", "", 84f, new Vector2(150f, 4f), new Vector2(420f, 150f), Color.white);

        var ui = new SceneObject("SoccerHitUIManager").AddComponent<SoccerHitUIManager>();
        ui.showLabelDuration = 0.15f;
        ui.hideLabelDuration = 0.35f;
        ui.hideLabelDelay = 0.7f;
        ui.fadeScreenDelay = 0.1f;
        ui.ballStats = assets.Stats;
        ui.gestureEventHandler = gestures;
        ui.powerUpGroup = group;
        ui.powerUpText = amount;
        ui.powerUpLabelText = word;
        ui.failedColor = new Color(1f, 0.42f, 0.36f, 1f);
        ui.successColor = new Color(0.45f, 1f, 0.5f, 1f);
        return ui;
    }

    static BallHUD BuildBallHud(SoccerAssets assets, Ball ball)
    {
        var root = WorldCanvas("BallHUD", StartPoint, new Vector2(200f, 200f));
        // The gathered power on a small dark tag above the ball, readable over the grass and the board alike.
        var tag = Ui.Image(root.transform, "PowerTag", new Color(0.08f, 0.1f, 0.16f, 0.75f), new Vector2(0f, 96f), new Vector2(120f, 66f));
        tag.sprite = ShapeSprites.Pill;
        tag.type = ImageType.Sliced;
        tag.raycastTarget = false;
        // Added after the tag at the same place, so the number is drawn on top of it.
        var badge = SideSceneLooks.Label(root.transform, "PowerText", "0", 50f, new Vector2(0f, 96f), new Vector2(200f, 80f), Color.white);
        var hud = root.AddComponent<BallHUD>();
        hud.powerText = badge;
        hud.stats = assets.Stats;
        // The ball may not have filled in its rb yet while the scene is being built, so the body
        // added in BuildBall is fetched instead.
        hud.targetRigidbody = ball.rb ?? ball.GetComponent<Rigidbody>()!;
        return hud;
    }

    /// <summary>A canvas in the world, 100 UI units to a world unit.</summary>
    public static SceneObject WorldCanvas(string name, Vector3 at, Vector2 size)
    {
        // The object is created with a RectTransform so that the cast below holds.
        var root = new SceneObject(name, new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rect = (RectTransform)root.transform;
        rect.sizeDelta = size;
        rect.position = at;
        // At this scale the target's 900-unit canvas spans 9 world units, the width of the board,
        // and the ball's 200-unit canvas spans 2.
        rect.localScale = new Vector3(0.01f);
        return root;
    }
}
