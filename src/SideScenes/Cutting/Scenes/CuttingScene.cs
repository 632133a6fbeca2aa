/*
 * Assembles the playable cutting scene in code. Build lays the stage, makes the player, the
 * spawner and the object pools, then joins the event assets to the HUD and the player. The pieces
 * meet through shared values: the spawner names its boxes by the tag that BuildPools registers,
 * and the player, the boxes and the HUD use one set of event assets. A box travels from SpawnPoint
 * towards TargetPoint, through the trigger volume in front of the player. The player and the HUD
 * must exist before Build can register their handlers.
 */
using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>
/// The cutting scene: a swordsman in a dojo lane, a spawner 22 units ahead that launches marked boxes at him in
/// batches, the pools of boxes and split effects, the combo HUD and the fade layer, bound through the scene's
/// event assets. A swipe in a box's direction while it is close cuts it.
/// </summary>
public static class CuttingScene
{
    public const string Name = "Cutting";

    /// <summary>
    /// Both points share x 0 and height 1.8 with the cutter volume and the slash, so the 21.5 units
    /// between them lead straight through the cutting zone.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(0f, 1.8f, 22f);
    /// <summary>
    /// The end lies at z 0.5, nearer than the volume's near face at z 1, so a box's centre crosses
    /// the whole volume before it arrives.
    /// </summary>
    public static readonly Vector3 TargetPoint = new(0f, 1.8f, 0.5f);

    public static void Build(Scene scene)
    {
        Time.targetFrameRate = 30;   // swipes are read per drag event: keep the rate the game keeps
        // Read once and handed down, so that the events given to the player and the boxes are the
        // same ones listened to below.
        var assets = CuttingAssets.Current;

        Stage();
        var player = BuildPlayer(assets);
        BuildGenerator();
        BuildPools(assets);
        var ui = CuttingHud.Build();
        SideSceneLooks.FadeLayer();

        // The player is given these four events in BuildPlayer; the HUD is their listener.
        Bind.Listen(assets.SuccessCut, ui.OnSuccess, ui.gameObject);
        Bind.Listen(assets.FailedCut, ui.OnFailed, ui.gameObject);
        Bind.Listen(assets.Uncut, ui.OnUncut, ui.gameObject);
        Bind.Listen(assets.Damaged, ui.OnDamage, ui.gameObject);
        // A hit goes the other way: the boxes hold HitPlayer, which calls the player, while the
        // HUD listens to the player's Damaged event instead.
        Bind.Listen(assets.HitPlayer, player.HandleDamage, player.gameObject);
    }

    static void Stage()
    {
        SideSceneLooks.CameraAndSun(new Vector3(0f, 2f, -5f), 0.5f, 80f, new Color(0.2f, 0.16f, 0.3f), 1.1f, new Vector3(50f, 20f, 0f));

        // The dojo: a plank floor down the lane, dark walls on either side with lanterns, a gate at the far end.
        var floor = new SceneObject("Floor");
        // The floor object itself stays unscaled, so its children are placed in plain units from
        // its centre. Local y 0.5 is the surface at world y 0, and the length of 40 covers world z
        // -10 to 30.
        floor.transform.position = new Vector3(0f, -0.5f, 10f);
        floor.AddComponent<BoxCollider>().size = new Vector3(12f, 1f, 40f);
        Part(floor.transform, "Boards", Cube, Lit("Planks", new Color(0.62f, 0.42f, 0.25f)), Vector3.Zero, new Vector3(12f, 1f, 40f));
        var seam = Lit("PlankSeam", new Color(0.5f, 0.33f, 0.19f));
        // Seams lie at x -3.2, -1.6, 0, 1.6 and 3.2. Centred on the surface and 0.006 high, they
        // stand 0.003 above the boards, so the faces do not coincide and flicker.
        for (int i = -2; i <= 2; i++)
            Part(floor.transform, "Seam", Cube, seam, new Vector3(i * 1.6f, 0.5f, 0f), new Vector3(0.06f, 0.006f, 40f));
        // Local z -10 is world z 0, under the player. The mat rises 0.006, twice as far as the
        // seams, so it covers the one running beneath it at x 0.
        Part(floor.transform, "Mat", Cube, Lit("Mat", new Color(0.78f, 0.74f, 0.5f)), new Vector3(0f, 0.5f, -10f), new Vector3(3f, 0.012f, 3f));
        var wall = Lit("Wall", new Color(0.28f, 0.2f, 0.26f));
        var paper = Lit("Paper", new Color(0.95f, 0.88f, 0.72f));
        foreach (var x in new[] { -6f, 6f })
        {
            Part(floor.transform, "Wall", Cube, wall, new Vector3(x, 3f, 0f), new Vector3(0.4f, 6f, 40f));
            for (int i = 0; i < 5; i++)
                Part(floor.transform, "Lantern", Cylinder, paper, new Vector3(x * 0.9f, 3.2f, -6f + i * 7f), new Vector3(0.5f, 0.7f, 0.5f));
        }
        // Local z 13 is world z 23, one unit behind the spawn point, so boxes start on the
        // player's side of the gate.
        var gate = Lit("Gate", new Color(0.78f, 0.16f, 0.14f));
        Part(floor.transform, "PostL", Cube, gate, new Vector3(-2.6f, 3f, 13f), new Vector3(0.4f, 6f, 0.4f));
        Part(floor.transform, "PostR", Cube, gate, new Vector3(2.6f, 3f, 13f), new Vector3(0.4f, 6f, 0.4f));
        Part(floor.transform, "Beam", Cube, gate, new Vector3(0f, 5.6f, 13f), new Vector3(6.6f, 0.5f, 0.5f));
    }

    static PlayerCutController BuildPlayer(CuttingAssets assets)
    {
        var obj = new SceneObject("Player");
        CuttingLooks.Swordsman(obj.transform);
        // The name must match the object Swordsman creates. Shifting the figure instead of the
        // root leaves the cutter volume centred on the lane.
        var figure = obj.transform.Find("Figure")!;
        figure.localScale = new Vector3(0.85f);
        // Seen over his left shoulder: the boxes' lane down the middle of the screen stays clear of his head, so
        // the arrow on a box can be read all the way in.
        figure.localPosition = new Vector3(0.62f, 0f, 0f);
        // The clips address "Figure" and "Figure/Arm", so the animator belongs on the figure's
        // parent; from the figure itself those paths would not resolve.
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = CuttingLooks.SwordsmanController();

        // The zone spans x -2 to 2, y 0.05 to 3.55 and z 1 to 5. Its depth and the boxes' speed
        // together set how long a box can be cut.
        var volume = new SceneObject("CutterVolume");
        volume.transform.SetParent(obj.transform, false);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.8f, 3f);
        box.size = new Vector3(4f, 3.5f, 4f);
        var cutter = volume.AddComponent<CutterTrigger>();

        var slash = new SceneObject("Slash");
        slash.transform.position = new Vector3(0f, 1.8f, 2.5f);
        var particles = slash.AddComponent<ParticleSystem>();
        // SlashStreak draws a stroke when its source is playing, so an effect that played on
        // creation would flash one at scene start.
        particles.playOnCreate = false;
        particles.duration = 0.15f;
        particles.startLifetime = 0.3f;
        particles.startSpeed = 2.5f;
        particles.startSize = 0.1f;
        particles.sphereShape = true;
        particles.shapeRadius = 0.8f;
        particles.startColor = new Color(0.75f, 0.95f, 1f);
        particles.endColor = new Color(0.75f, 0.95f, 1f, 0f);
        // SlashStreak takes a rise of more than 4 particles between frames as a new burst; 24
        // clears that, so a repeated cut in the same direction can restart the stroke.
        particles.bursts.Add(new ParticleBurst(0f, 24));
        particles.sharedMaterial = new Material("Particles") { name = "SlashSparks", color = Color.white };
        var stroke = new SceneObject("Stroke");
        stroke.transform.SetParent(slash.transform, false);
        var line = stroke.AddComponent<LineRenderer>();
        // Local points let the stroke turn with the slash object. They run along its Y axis from
        // -1.8 to 1.8, bowed sideways by 0.35 in the middle.
        line.useWorldSpace = false;
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0.25f, -1.8f, 0f));
        line.SetPosition(1, new Vector3(-0.1f, 0f, 0f));
        line.SetPosition(2, new Vector3(0.25f, 1.8f, 0f));
        line.startWidth = 0.05f;
        line.endWidth = 0.35f;
        line.sharedMaterial = new Material("Unlit") { name = "SlashStroke", color = Color.white };
        // Hidden until SlashStreak switches it on for a new stroke.
        line.enabled = false;
        var streak = stroke.AddComponent<SlashStreak>();
        streak.source = particles;
        streak.line = line;
        // SlashStreak uses the red, green and blue from here and works out alpha from the stroke's
        // age.
        streak.color = new Color(0.85f, 0.97f, 1f);

        var player = obj.AddComponent<PlayerCutController>();
        player.animator = animator;
        player.gesturePointer = SideSceneLooks.FingerMarker(new Color(0.8f, 0.95f, 1f, 0.9f));
        player.cutterTrigger = cutter;
        player.cutParticleSystem = particles;
        player.minGestureSpeed = 10f;
        player.maxGestureTime = 0.5f;
        player.gesturePointerZOffset = 10f;   // the camera is at z −5: fingers read at z 5, in front of the player
        player.cutDuration = 0.25f;
        player.successCutEvent = assets.SuccessCut;
        player.failedCutEvent = assets.FailedCut;
        player.uncutEvent = assets.Uncut;
        player.damagedEvent = assets.Damaged;
        return player;
    }

    static void BuildGenerator()
    {
        var obj = new SceneObject("Spawner");
        obj.transform.position = SpawnPoint;
        // The squash clip scales the object its animator sits on. Keeping the model on a child
        // leaves the spawner's root, and the puff attached to it, unscaled.
        var model = new SceneObject("SpawnerModel");
        model.transform.SetParent(obj.transform, false);
        var drum = Lit("Drum", new Color(0.2f, 0.2f, 0.24f));
        // The quarter turn about X lays the cylinder's axis along the lane, so the drum's mouth
        // faces the player.
        Part(model.transform, "Barrel", Cylinder, drum, new Vector3(0f, 0f, 0.6f), new Vector3(2.2f, 1.2f, 2.2f), Maths.Euler(90f, 0f, 0f));
        Part(model.transform, "Mouth", Cylinder, Lit("Mouth", new Color(0.05f, 0.05f, 0.06f)), new Vector3(0f, 0f, 0f), new Vector3(1.8f, 0.05f, 1.8f), Maths.Euler(90f, 0f, 0f));
        Part(model.transform, "Ring", Cylinder, Lit("Brass", new Color(0.9f, 0.7f, 0.25f)), new Vector3(0f, 0f, 0.05f), new Vector3(2.4f, 0.2f, 2.4f), Maths.Euler(90f, 0f, 0f));
        Part(model.transform, "Stand", Cube, drum, new Vector3(0f, -1.3f, 0.6f), new Vector3(0.6f, 1.1f, 0.6f));
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = CuttingLooks.SpawnerController();

        var target = new SceneObject("TargetPoint");
        target.transform.position = TargetPoint;
        var spawn = new SceneObject("SpawnPoint");
        spawn.transform.position = SpawnPoint;

        var generator = obj.AddComponent<CuttableGenerator>();
        generator.rateByBatch = [3, 1, 2, 4];
        generator.rateTime = 0.9f;
        generator.batchDelay = 1.6f;
        // Covering 21.5 units in 2 s averages 10.75 units a second, so the 4-unit cutter volume is
        // crossed in roughly 0.37 s. A shorter duration narrows the time for a swipe.
        generator.cuttableMoveDuration = 2f;
        // Must equal a tag registered in BuildPools.
        generator.cuttablePoolTag = CuttingTemplates.CuttableTag;
        generator.spawnPoint = spawn.transform;
        generator.targetPoint = target.transform;
        generator.startGameDelay = 1.5f;
        generator.animator = animator;
        generator.spawnParticleSystem = SideSceneLooks.Burst(obj.transform, "SpawnPuff", new Color(0.9f, 0.9f, 0.95f), 16, 3f, 0.2f, new Vector3(0f, 0f, -0.3f));
        generator.spawnerModel = model;
    }

    static void BuildPools(CuttingAssets assets)
    {
        // One template serves both pools below, so a change to it reaches the boxes of each.
        var cuttable = CuttingTemplates.Cuttable(assets);
        var pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools =
        [
            new Pool { tag = CuttingTemplates.CuttableTag, template = cuttable, size = 12 },
            new Pool { tag = CuttingTemplates.CardinalTag, template = CuttingTemplates.CardinalEffect(), size = 12 },
            new Pool { tag = CuttingTemplates.DiagonalTag, template = CuttingTemplates.DiagonalEffect(), size = 12 },
        ];
        var pool = new SceneObject("CuttablePool").AddComponent<CuttablePool>();
        // Relies on the template carrying its Cuttable on the root object, where
        // CuttingTemplates.Cuttable adds it.
        pool.cuttableTemplates = [cuttable.GetComponent<Cuttable>()!];
        pool.poolSizePerTemplate = 12;
    }
}
