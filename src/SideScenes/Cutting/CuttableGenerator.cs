using System.Collections;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Launches pooled cuttables from the spawn point at the player in batches: each batch launches its count of
/// objects rateTime apart after a pause of batchDelay, the batch sizes cycling through rateByBatch, each object
/// with a freshly drawn direction. The spawner squashes just before each launch.
/// </summary>
public class CuttableGenerator : Component
{
    public int[] rateByBatch = [];
    public float rateTime = 0.9f;
    public float batchDelay = 1.6f;
    public float cuttableMoveDuration = 1f;
    public string cuttablePoolTag = "Cuttable";
    public Transform spawnPoint = null!, targetPoint = null!;
    public float startGameDelay = 1.5f;
    public Animator? animator;
    public ParticleSystem? spawnParticleSystem;
    public SceneObject? spawnerModel;

    public ObjectPooler? objectPooler;
    public float rateTimer, batchTimer;
    public int batchIndex, rateCount;
    public bool active;
    public Quaternion cuttableRotation;
    public int squashAnimationId;
    public CutDirection nextCutDirecion;
    public bool squashTriggered;

    protected override void OnFirstFrame()
    {
        squashAnimationId = Animator.StringToHash("Squash");
        objectPooler = ObjectFinder.Find<ObjectPooler>();
        cuttableRotation = Maths.Euler(0f, 180f, 0f);
        squashTriggered = false;
        StartRoutine(StartGame());
    }

    IEnumerator StartGame()
    {
        yield return new WaitSeconds(startGameDelay);
        Init();
    }

    public void Init()
    {
        active = true;
        rateTimer = rateTime;
        batchTimer = batchDelay;
        batchIndex = 0;
        rateCount = 0;
        SetNextCutDirection();
    }

    public void SetNextCutDirection() => nextCutDirecion = (CutDirection)Rng.Range(0, 8);

    protected override void OnFrame()
    {
        if (!active) return;
        var frameTime = Time.deltaTime;
        batchTimer -= frameTime;
        if (batchTimer > 0f) return;
        rateTimer -= frameTime;
        if (rateTimer < 0.1f && !squashTriggered)
        {
            animator?.SetTrigger(squashAnimationId);
            squashTriggered = true;
        }
        if (rateTimer > 0f) return;

        rateCount++;
        var spawned = objectPooler?.SpawnFromPool(cuttablePoolTag, spawnPoint.position, cuttableRotation);
        if (spawned?.GetComponent<Cuttable>() is { } cuttable)
        {
            spawnParticleSystem?.Play();
            cuttable.Spawn(nextCutDirecion, spawnPoint.position, targetPoint.position, cuttableMoveDuration);
        }
        SetNextCutDirection();
        squashTriggered = false;
        rateTimer = rateTime;

        // No table means no batches; an entry counts as done once it is reached or passed (so 0 ends after one).
        if (rateByBatch.Length > 0 && rateCount >= rateByBatch[batchIndex])
        {
            batchTimer = batchDelay;
            batchIndex = (batchIndex + 1) % rateByBatch.Length;
            rateCount = 0;
        }
    }
}
