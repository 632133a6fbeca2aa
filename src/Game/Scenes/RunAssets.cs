using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The second half of the run's shared assets: the launcher's, the big egg's and the screens' event assets, the
/// chickens to win, the hats of the shop and the sounds. Made once per engine loop on first use, when it also
/// completes the chicken database and the world of <see cref="GameAssets"/>.
/// </summary>
public sealed class RunAssets
{
    public static RunAssets Current => GameAssets.Current.Run;

    public readonly GameEvent LauncherTransitionStart = Event("LauncherTransitionStart");
    public readonly GameEvent LauncherTransitionEnd = Event("LauncherTransitionEnd");
    public readonly GameEvent ChickenLaunched = Event("ChickenLaunched");
    public readonly GameEvent LauncherEmpty = Event("LauncherEmpty");
    public readonly GameEvent EggHit = Event("EggHit");
    public readonly GameEvent EggBreaks = Event("EggBreaks");
    public readonly GameEvent GoldenEggCoinsEarned = Event("GoldenEggCoinsEarned");
    public readonly GameEvent TurnChickensIntoCoinsStart = Event("TurnChickensIntoCoinsStart");
    public readonly GameEvent TurnChickensIntoCoinsEnd = Event("TurnChickensIntoCoinsEnd");
    public readonly GameEvent Retry = Event("Retry");
    public readonly GameEvent Continue = Event("Continue");
    public readonly GameEvent ToggleMusic = Event("ToggleMusic");
    public readonly GameEvent ToggleSFX = Event("ToggleSFX");
    public readonly GameEvent BuyHat = Event("BuyHat");

    /// <summary>Every chicken in unlock order, the default one first; the database and the world list the same.</summary>
    public readonly Chicken[] Chickens;
    public readonly Hat[] Hats;
    public readonly Material LockedChicken = Palette.Lit("LockedChicken", new Color(0.45f, 0.45f, 0.48f));
    public readonly Material Egg = EggModel.Material("BigEgg", new Color(0.98f, 0.95f, 0.86f));
    public readonly Material GoldenEgg = EggModel.Material("GoldenEgg", new Color(1f, 0.78f, 0.12f));

    public readonly List<AudioClipTag> Sounds = SoundBank.Effects();
    public readonly List<string> DeathTags = new() { "Death1", "Death2", "Death3" };
    public readonly AudioClip Music = SoundBank.Music();

    public RunAssets(GameAssets game)
    {
        // Asset names are preference keys: the prefix keeps them clear of every other key of the store.
        var classic = game.Classic;
        classic.material = Palette.White;
        Chickens = new[]
        {
            classic,
            Kind(game, "Chicken_Brown", "Brown", 3, new Color(0.6f, 0.38f, 0.2f)),
            Kind(game, "Chicken_Black", "Black", 6, new Color(0.14f, 0.14f, 0.16f)),
            Kind(game, "Chicken_Pink", "Pink", 9, new Color(1f, 0.55f, 0.75f)),
            Kind(game, "Chicken_Robot", "Robot", 12, new Color(0.55f, 0.7f, 0.85f)),
        };
        Hats = new[]
        {
            HatOf("Hat_Cap", "Cap", 0, unlocked: true, HatModels.Cap),
            HatOf("Hat_Crown", "Crown", 25, unlocked: false, HatModels.Crown),
            HatOf("Hat_Viking", "Viking", 60, unlocked: false, HatModels.Viking),
            HatOf("Hat_Wizard", "Wizard", 120, unlocked: false, HatModels.Wizard),
            HatOf("Hat_Top", "Top hat", 250, unlocked: false, HatModels.TopHat),
        };
        game.ChickenDatabase.chickens = Chickens;
        game.ChickenDatabase.hats = Hats;
        game.World.chickens = (Chicken[])Chickens.Clone();
        game.World.sceneNames = new[] { GameScenes.Level1, GameScenes.Level2, GameScenes.Level3 };
    }

    static Chicken Kind(GameAssets game, string name, string title, int hp, Color color)
    {
        var chicken = DataAsset.Create<Chicken>(name);
        chicken.title = title;
        chicken.hp = hp;
        chicken.testVarLocalHatPosition = game.Classic.testVarLocalHatPosition;
        chicken.material = Palette.Lit(name, color);
        chicken.mesh = new Mesh(name);
        chicken.template = ChickenTemplates.Runner(game, chicken);
        chicken.smashedTemplate = ChickenTemplates.Smashed(chicken);
        chicken.cutTemplate = ChickenTemplates.Cut(chicken);
        foreach (var template in new[] { chicken.template, chicken.smashedTemplate, chicken.cutTemplate })
            ChickenSkins.Paint(template, chicken.material);
        return chicken;
    }

    static Hat HatOf(string name, string title, int price, bool unlocked, Action<Transform> look)
    {
        var hat = DataAsset.Create<Hat>(name);
        hat.title = title;
        hat.price = price;
        hat.unlocked = unlocked;
        hat.template = Templates.Create(name, root => look(root.transform));
        return hat;
    }

    static GameEvent Event(string name) => DataAsset.Create<GameEvent>(name);
}
