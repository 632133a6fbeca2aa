using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The soccer scene's target. It rises out of the floor, shows its power and a layout of power-up slots, one per
/// aiming point of the ball; each impact adds the aimed slot's value to the gathered power, and the layout is laid
/// anew until that power reaches the target's power. Then the target shatters into pieces and the next one rises
/// 3 s later (the first 1 s after the scene starts).
/// </summary>
public class SoccerTargetManager : Component
{
    static readonly Vector3 SunkPosition = new(0f, -14f, 0f);

    public int power = 10;
    public float barUpDuration = 0.25f;
    public float barDownDuration = 0.75f;
    public GameEvent hitPowerUpGameEvent = null!;
    public GameEvent targetReadyGameEvent = null!;
    public GameEvent targetDestroyedGameEvent = null!;
    public int[] powerUpPositiveValues = [];
    public int[] powerUpNegativeValues = [];
    public AnimationCurve spawnAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public BallStats ballStats = null!;
    public ParticleSystem? hitParticleSystem;
    public SceneObject fullModel = null!;
    public Rigidbody[] rigidbodies = [];
    public SceneObject powerUpsCanvas = null!;
    public SceneObject hudCanvas = null!;
    public RectTransform[] slotsRects = [];
    public Text negativePowerUpText = null!, positive1PowerUpText = null!, positive2PowerUpText = null!;
    public Text powerText = null!;
    public Image bar = null!;

    public PowerUpSlot[] powerUpsSlots = [];
    public Vector3[] rigidbodiesOriginalPositions = [];
    Quaternion[] rigidbodiesOriginalRotations = [];
    public readonly List<int> indexesUsed = new();
    public int currentHitPower;
    public float powerAverage;
    public float lerpBar, lerpSpawn;
    public bool animateSpawn, animateBar, up, destroyed;

    protected override void OnFirstFrame()
    {
        powerUpsSlots = new PowerUpSlot[slotsRects.Length];
        for (int i = 0; i < powerUpsSlots.Length; i++) powerUpsSlots[i] = new PowerUpSlot(PowerUp.None, 0);
        rigidbodiesOriginalPositions = new Vector3[rigidbodies.Length];
        rigidbodiesOriginalRotations = new Quaternion[rigidbodies.Length];
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            rigidbodies[i].gameObject.SetActive(false);
            rigidbodiesOriginalPositions[i] = rigidbodies[i].transform.position;
            rigidbodiesOriginalRotations[i] = rigidbodies[i].transform.rotation;
        }
        fullModel.SetActive(false);
        animateSpawn = false;
        animateBar = false;
        powerUpsCanvas.SetActive(false);
        hudCanvas.SetActive(false);
        StartRoutine(SpawnEnumerator(1f));
    }

    protected override void OnFrame()
    {
        if (animateSpawn) Rise();
        if (animateBar) AnimateBar();
    }

    void Rise()
    {
        lerpSpawn = Maths.Clamp01(lerpSpawn + 4f * Time.deltaTime);
        var e = spawnAnimationCurve.Evaluate(lerpSpawn);
        var position = SunkPosition + e * (Vector3.Zero - SunkPosition);
        fullModel.transform.localPosition = position;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", e, position));
        if (lerpSpawn >= 1f)
        {
            fullModel.transform.localPosition = Vector3.Zero;
            Spawn();
        }
    }

    void AnimateBar()
    {
        if (up)
        {
            lerpBar += Time.deltaTime / barUpDuration;
            if (lerpBar >= 1f)
            {
                lerpBar = 1f;
                up = false;
                if (destroyed) hudCanvas.SetActive(false);
            }
        }
        else
        {
            lerpBar -= Time.deltaTime / barDownDuration;
            if (lerpBar <= 0f)
            {
                lerpBar = 0f;
                animateBar = false;
            }
        }
        bar.fillAmount = lerpBar * powerAverage;
    }

    public IEnumerator SpawnEnumerator(float delay)
    {
        yield return new WaitSeconds(delay);
        StartSpawn();
    }

    public void StartSpawn()
    {
        ballStats.Reset();
        lerpSpawn = 0f;
        destroyed = false;
        fullModel.SetActive(true);
        fullModel.transform.localPosition = SunkPosition;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var piece = rigidbodies[i];
            piece.velocity = Vector3.Zero;
            piece.angularVelocity = Vector3.Zero;
            piece.gameObject.SetActive(false);
            piece.position = rigidbodiesOriginalPositions[i];
            piece.rotation = rigidbodiesOriginalRotations[i];
        }
        animateSpawn = true;
        targetReadyGameEvent?.Raise();
    }

    /// <summary>The rise has ended: the power, the HUD and the first layout of slots.</summary>
    public void Spawn()
    {
        animateSpawn = false;
        powerText.text = Numbers.ParseToBigNumberString(power);
        hudCanvas.SetActive(true);
        powerUpsCanvas.SetActive(true);
        bar.fillAmount = 0f;
        SetUpPowerUps();
    }

    /// <summary>The centre +1, two positive slots and one negative slot at three distinct places among the eight directions.</summary>
    public void SetUpPowerUps()
    {
        indexesUsed.Clear();
        int n = powerUpsSlots.Length;
        if (n == 0) return;
        for (int i = 0; i < n; i++) powerUpsSlots[i] = new PowerUpSlot(PowerUp.None, 0);
        powerUpsSlots[n - 1] = new PowerUpSlot(PowerUp.Positive, 1);

        PlaceDrawn(powerUpPositiveValues, PowerUp.Positive, positive1PowerUpText, "+");
        PlaceDrawn(powerUpPositiveValues, PowerUp.Positive, positive2PowerUpText, "+");
        PlaceDrawn(powerUpNegativeValues, PowerUp.Negative, negativePowerUpText, "");
    }

    void PlaceDrawn(int[] pool, PowerUp kind, Text label, string prefix)
    {
        if (pool.Length == 0) return;   // nothing to draw from: no slot of this kind
        var value = pool[Rng.Range(0, pool.Length)];
        var k = AddPowerUpSlot(new PowerUpSlot(kind, value));
        SetLabelText(label, prefix + powerUpsSlots[k].value.ToString(CultureInfo.InvariantCulture), slotsRects[k]);
    }

    /// <summary>Puts the slot at a random free direction (never the centre) and returns its index; 0 when none was found.</summary>
    public int AddPowerUpSlot(PowerUpSlot slot)
    {
        int n = powerUpsSlots.Length;
        for (int draw = 0; draw < 101; draw++)
        {
            var index = Rng.Range(0, n - 1);
            if (indexesUsed.Contains(index)) continue;
            powerUpsSlots[index] = slot;
            indexesUsed.Add(index);
            return index;
        }
        Log.Warning("Should never see this");
        return 0;
    }

    public void SetLabelText(Text label, string text, RectTransform parent)
    {
        label.text = text;
        var rect = label.rectTransform;
        rect.SetParent(parent, false);
        rect.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The ball hit the face: the aimed slot's value goes onto the gathered power.</summary>
    public void OnTargetHit()
    {
        hitParticleSystem?.Play();
        var index = (int)ballStats.currentHitDirection;
        if (index < 0 || index >= powerUpsSlots.Length) return;
        var slot = powerUpsSlots[index];
        ballStats.lastPowerUpUsed = slot.item;
        ballStats.lastPowerUpValueUsed = slot.value;
        if (slot.item != PowerUp.None)
        {
            ballStats.Power = ballStats.power + slot.value;
            hitPowerUpGameEvent?.Raise();
        }
        animateBar = true;
        up = true;
        currentHitPower = ballStats.power;
        // A target of no power breaks at every impact, so its bar shows full rather than 0/0.
        powerAverage = power <= 0 ? 1f : Maths.Clamp01(ballStats.power / (float)power);
        if (ballStats.power < power) SetUpPowerUps();
        else DestroyTarget();
    }

    public void DestroyTarget()
    {
        ballStats.targetDestroyed = true;
        destroyed = true;
        targetDestroyedGameEvent?.Raise();
        fullModel.SetActive(false);
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var piece = rigidbodies[i];
            piece.gameObject.SetActive(true);
            piece.position = rigidbodiesOriginalPositions[i];
        }
        powerUpsCanvas.SetActive(false);
        StartRoutine(SpawnEnumerator(3f));
    }
}
