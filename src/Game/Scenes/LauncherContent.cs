using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The end of every course: the launcher with its stack, and the big egg it fires at.</summary>
public static class LauncherContent
{
    /// <summary>The launcher's entry at <paramref name="z"/>, its platform, the stack and the egg beyond it.</summary>
    public static ChickenLauncher Build(float z)
    {
        var game = GameAssets.Current;
        var run = RunAssets.Current;

        CoursePieces.Track(z - 1f, z + 22f);

        var root = new SceneObject("ChickenLauncher");
        root.transform.position = new Vector3(0f, 0f, z);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(CoursePieces.HalfWidth * 2f + 1f, 3f, 1f);
        trigger.center = new Vector3(0f, 1.5f, 0f);

        var launcher = root.AddComponent<ChickenLauncher>();
        launcher.triggerTransform = root.transform;
        launcher.stackPoint = Point(root, "StackPoint", new Vector3(0f, 0.6f, 4f));
        launcher.launchPoint = Point(root, "LaunchPoint", new Vector3(0f, 2.5f, 7f));
        launcher.gameplayRuntimeVars = game.RuntimeVars;
        launcher.launcherTransitionStartGameEvent = run.LauncherTransitionStart;
        launcher.launcherTransitionEndGameEvent = run.LauncherTransitionEnd;
        launcher.chickenLaunchedGameEvent = run.ChickenLaunched;
        launcher.launcherEmptyGameEvent = run.LauncherEmpty;
        launcher.turnChickensIntoCoinsEndGameEvent = run.TurnChickensIntoCoinsEnd;
        launcher.coinCollectedGameEvent = game.CoinCollected;
        root.AddComponent<TriggerEvent>().onEnter.Add(launcher.OnTrigger);

        var model = new SceneObject("LauncherModel");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0f, 0f, 6f);
        LauncherModel.Build(model.transform);
        launcher.animator = model.AddComponent<Animator>();
        launcher.animator.runtimeAnimatorController = PropAnimations.Launcher;
        // The launcher's own hum is a positional source: silenced with the other sounds.
        var hum = model.AddComponent<AudioSource>();
        hum.playOnAwake = false;
        hum.loop = true;
        hum.spatialBlend = 1f;
        hum.volume = 0.3f;
        var humToggle = model.AddComponent<Sfx3DAudioToggle>();
        humToggle.audioSource = hum;
        humToggle.prefsDatabase = game.Prefs;
        Bind.Listen(run.ToggleSFX, humToggle.OnToggle, root);

        var egg = BigEgg(new Vector3(0f, 0f, z + 16f));
        launcher.targetPoint = Point(egg.gameObject, "Target", new Vector3(0f, 2.5f, 0f));

        Bind.Listen(game.LevelSceneLoaded, launcher.OnLevelLoaded, root);
        Bind.Listen(run.TurnChickensIntoCoinsStart, launcher.OnTurnChickensIntoCoinsStart, root);
        return launcher;
    }

    static BigEgg BigEgg(Vector3 at)
    {
        var game = GameAssets.Current;
        var run = RunAssets.Current;
        var root = new SceneObject("BigEgg");
        root.transform.position = at;
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);   // facing the crowd
        var egg = root.AddComponent<BigEgg>();
        egg.gameplayRuntimeVars = game.RuntimeVars;
        egg.prefsDatabase = game.Prefs;
        egg.eggHitGameEvent = run.EggHit;
        egg.eggBreaksGameEvent = run.EggBreaks;
        egg.goldenEggCoinsEarnedGameEvent = run.GoldenEggCoinsEarned;
        egg.levelCompleteGameEvent = game.LevelComplete;
        egg.goldenEggCurrencyAmount = 10;

        egg.regularEgg = EggModel.Build(root.transform, "RegularEgg", run.Egg);
        egg.meshRenderer = egg.regularEgg.GetComponent<MeshRenderer>()!;
        egg.goldenEgg = EggModel.Build(root.transform, "GoldenEgg", run.GoldenEgg);
        egg.goldenEggMeshRenderer = egg.goldenEgg.GetComponent<MeshRenderer>()!;
        egg.animator = root.AddComponent<Animator>();
        egg.animator.runtimeAnimatorController = PropAnimations.Egg;
        Shadows.Under(root.transform, 4.2f);

        // The break effects stand beside the egg, not under it: the egg switches itself off as it breaks.
        egg.hitParticleSystem = Burst("EggHitBurst", at + new Vector3(0f, 2.5f, -1.5f));
        egg.breakParticleSystem = Burst("EggBreakBurst", at + new Vector3(0f, 2.5f, 0f));
        egg.goldenBreakParticleSystem = Burst("GoldenEggBreakBurst", at + new Vector3(0f, 2.5f, 0f));

        Bind.Listen(game.LaunchImpact, egg.OnImpact, root);
        return egg;
    }

    static Transform Point(SceneObject parent, string name, Vector3 local)
    {
        var point = new SceneObject(name);
        point.transform.SetParent(parent.transform, false);
        point.transform.localPosition = local;
        return point.transform;
    }

    static ParticleSystem Burst(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        return obj.AddComponent<ParticleSystem>();
    }
}

/// <summary>The launcher: a wooden base and a barrel raised toward the egg.</summary>
public static class LauncherModel
{
    public static void Build(Transform model)
    {
        var wood = Palette.Lit("LauncherWood", new Color(0.55f, 0.35f, 0.18f));
        var metal = Palette.Lit("LauncherMetal", new Color(0.3f, 0.32f, 0.36f));
        // The base and the deck in front of it are one floor at the stack's height (0.6 up; the stack's middle is
        // 2 in front of the base's), reaching past its corners: no chicken stands in the air or sunk into the base.
        Palette.Part(model, "Base", Palette.Cube, wood, new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.6f, 3f));
        var plank = Palette.Lit("LauncherDeck", new Color(0.68f, 0.46f, 0.25f));
        Palette.Part(model, "Deck", Palette.Cube, plank, new Vector3(0f, 0.3f, -2f), new Vector3(3.2f, 0.6f, 3.2f));
        Palette.Part(model, "Barrel", Palette.Cylinder, metal, new Vector3(0f, 1.8f, 0.5f), new Vector3(1f, 2.2f, 1f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 70f * Maths.Deg2Rad));
    }
}

/// <summary>
/// The big egg: an upright ovoid with the egg's shared material. The material carries the hit flash and the three
/// crack switches; <see cref="EggCracks"/> draws them with crack lines and a white flash.
/// </summary>
public static class EggModel
{
    public static readonly Shader Shader = new("BigEgg", ("_Color", Color.white), ("Hit_Opacity", 1f), ("Add_Crack_1", 0), ("Add_Crack_2", 0), ("Add_Crack_3", 0));

    public static Material Material(string name, Color color)
    {
        Engine.Shader.Register(Shader);
        return new Material(Shader) { name = name, color = color };
    }

    public static SceneObject Build(Transform parent, string name, Material material)
    {
        var body = Palette.Part(parent, name, Palette.Sphere, material, new Vector3(0f, 2.6f, 0f), new Vector3(3.4f, 4.6f, 3.4f));
        var cracks = body.AddComponent<EggCracks>();
        cracks.material = material;
        cracks.baseColor = material.color;
        var dark = Palette.Lit("Crack", new Color(0.25f, 0.2f, 0.15f));
        // Each stage adds lines to the ones before it, so a badly hit egg shows all of them.
        var lines = new[]
        {
            new[] { (0.2f, 0.15f, 0.6f), (-0.1f, 0.28f, -0.7f) },
            new[] { (-0.25f, -0.05f, 0.9f), (0.3f, -0.18f, -0.4f), (0.05f, 0.05f, 1.3f) },
            new[] { (0.1f, -0.3f, 0.2f), (-0.32f, 0.32f, 1.1f), (0.28f, 0.36f, -1.0f), (-0.05f, -0.2f, -1.2f) },
        };
        cracks.stages = new SceneObject[3];
        for (int stage = 0; stage < 3; stage++)
        {
            var group = new SceneObject("Cracks" + (stage + 1));
            group.transform.SetParent(body.transform, false);
            foreach (var (x, y, turn) in lines[stage])
                Palette.Part(group.transform, "Line", Palette.Cube, dark, new Vector3(x, y, -0.47f), new Vector3(0.02f, 0.2f, 0.03f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
            cracks.stages[stage] = group;
        }
        return body;
    }
}
