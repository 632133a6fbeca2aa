/*
 * Picks which egg stands in the scene, counts hits on it and hands out the reward when it breaks.
 * OnFirstFrame chooses the golden or regular egg, loads the stored hit points and sets up the
 * materials, so it has to run before OnImpact. Each OnImpact takes one point, redraws the cracks,
 * then goes to Hit, which stores the damage and starts a fade that OnFrame advances, or to Break,
 * which ends the egg. Other code learns the outcome through gameplayRuntimeVars and the raised
 * events.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The target at the end of every course. Each fired chicken takes one hit point; the damage is stored after every
/// hit, so an egg that survives a run keeps its cracks. Breaking it wins the chicken inside, shown where the egg
/// stood; once every chicken is won a golden egg that pays coins takes its place.
/// </summary>
public class BigEgg : Component
{
    static readonly int HitTrigger = Animator.StringToHash("Hit");
    const string HitOpacity = "Hit_Opacity";
    static readonly string[] Cracks = { "Add_Crack_1", "Add_Crack_2", "Add_Crack_3" };

    public int goldenEggCurrencyAmount = 10;
    public Animator? animator;
    public MeshRenderer meshRenderer = null!;
    public MeshRenderer goldenEggMeshRenderer = null!;
    public SceneObject regularEgg = null!;
    public SceneObject goldenEgg = null!;
    public ParticleSystem? hitParticleSystem;
    public ParticleSystem? breakParticleSystem;
    public ParticleSystem? goldenBreakParticleSystem;
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public PrefsDatabase prefsDatabase = null!;
    public GameEvent eggHitGameEvent = null!;
    public GameEvent eggBreaksGameEvent = null!;
    public GameEvent? goldenEggCoinsEarnedGameEvent;
    public GameEvent? levelCompleteGameEvent;

    public int hp = 10;
    public int maxHP;
    public bool isBroken;
    public bool useGoldenEgg;
    public bool interpolateMaterialHitOpacity;
    public float interpolationLerpMaterialHitOpacity;
    public Material? sharedMaterial;
    public Material? goldenEggSharedMaterial;
    public SceneObject? chicken;

    /// <summary>
    /// Depends on useGoldenEgg, so that flag must be settled before cracks or opacity are written,
    /// or they land on the other egg's material.
    /// </summary>
    Material? ActiveMaterial => useGoldenEgg ? goldenEggSharedMaterial : sharedMaterial;

    protected override void OnFirstFrame()
    {
        maxHP = prefsDatabase.EggMaxHP;
        if (prefsDatabase.AllChickensUnlocked)
        {
            useGoldenEgg = true;
            regularEgg.SetActive(false);
        }
        else
        {
            goldenEgg.SetActive(false);
            // Must be set before this component's first frame; with null the egg falls back to 5
            // hit points and holds no chicken.
            var next = gameplayRuntimeVars.nextChickenToUnlock;
            if (next is not null)
            {
                // Turned as the egg is: scene data turns the egg to face the coming crowd.
                chicken = Instantiate(next.template, transform.position, transform.rotation);
                // Created ahead of time and kept hidden until Break shows it.
                chicken.SetActive(false);
                maxHP = next.hp;
            }
            else
            {
                Log.Warning("I Shouldn't see  this message");
                maxHP = 5;
            }
        }

        hp = prefsDatabase.EggHP;
        // A stored 0 means no damage is on record, so the egg starts full.
        if (hp == 0) hp = maxHP;
        gameplayRuntimeVars.eggHP = hp;
        gameplayRuntimeVars.eggMaxHP = maxHP;
        isBroken = false;

        sharedMaterial = meshRenderer.sharedMaterial;
        goldenEggSharedMaterial = goldenEggMeshRenderer.sharedMaterial;
        // These materials are shared and keep values written earlier, so opacity starts at 1, the
        // value at which the fade in OnFrame ends.
        sharedMaterial?.SetFloat(HitOpacity, 1f);
        goldenEggSharedMaterial?.SetFloat(HitOpacity, 1f);
        UpdateCracks();
    }

    protected override void OnFrame()
    {
        if (!interpolateMaterialHitOpacity) return;
        // At 4 per second the fade from 0 to 1 takes a quarter of a second.
        interpolationLerpMaterialHitOpacity = Maths.Clamp01(interpolationLerpMaterialHitOpacity + Time.deltaTime * 4f);
        ActiveMaterial?.SetFloat(HitOpacity, interpolationLerpMaterialHitOpacity);
        if (interpolationLerpMaterialHitOpacity >= 1f) interpolateMaterialHitOpacity = false;
    }

    /// <summary>Which crack shows for a fraction of hit points left: none above 3/4, then 1, 2 and 3 at each quarter.</summary>
    public static int CrackStage(int hp, int maxHP)
    {
        float x = hp / (float)maxHP;
        // 0 of 0 gives NaN and shows no crack. With 10 points at most, 8 left gives 0, 7 gives 1,
        // 5 gives 2 and 2 gives 3.
        if (float.IsNaN(x) || x > 0.75f) return 0;
        if (x > 0.5f) return 1;
        if (x > 0.25f) return 2;
        return 3;
    }

    void UpdateCracks()
    {
        var material = ActiveMaterial;
        if (material is null) return;
        int stage = CrackStage(hp, maxHP);
        // Writes all three flags each time, so the previous stage's crack is cleared and at most
        // one is on.
        for (int i = 0; i < Cracks.Length; i++) material.SetInt(Cracks[i], stage == i + 1 ? 1 : 0);
    }

    public void OnImpact()
    {
        // Further impacts on a broken egg are ignored, so the reward is given once.
        if (isBroken) return;
        hp -= 1;
        hitParticleSystem?.Play();
        UpdateCracks();
        if (hp <= 0) Break();
        else Hit();
    }

    void Hit()
    {
        prefsDatabase.EggHP = hp;
        gameplayRuntimeVars.eggHP = hp;
        // A hit during a running fade starts it over from 0.
        interpolationLerpMaterialHitOpacity = 0f;
        interpolateMaterialHitOpacity = true;
        animator?.SetTrigger(HitTrigger);
        eggHitGameEvent.Raise();
    }

    void Break()
    {
        isBroken = true;
        if (!prefsDatabase.FirstChickenUnlocked) prefsDatabase.FirstChickenUnlocked = true;

        ParticleSystem? particles;
        if (useGoldenEgg)
        {
            gameplayRuntimeVars.currency += goldenEggCurrencyAmount;
            gameplayRuntimeVars.goldenEggCoinsEarned = goldenEggCurrencyAmount;
            particles = goldenBreakParticleSystem;
        }
        else
        {
            var won = gameplayRuntimeVars.nextChickenToUnlock;
            if (won is not null)
            {
                won.unlocked = true;
                prefsDatabase.SaveChicken(won);
            }
            if (chicken is not null)
            {
                chicken.transform.localScale = new Vector3(5f);
                chicken.transform.position = transform.position;
                chicken.SetActive(true);
            }
            particles = breakParticleSystem;
        }

        particles?.Play();
        // Set before the event is raised, so its listeners can already read which egg broke.
        gameplayRuntimeVars.brokenEggWasGolden = useGoldenEgg;
        eggBreaksGameEvent.Raise();
        gameObject.SetActive(false);
    }
}
