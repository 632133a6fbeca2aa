using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// A pooled object flying at the player with one of eight directions on it. Touched by the cutter it decides
/// whether the cut matched, vanishes and leaves a two-half effect that falls apart; reaching the player uncut it
/// raises the hit-player event and hides.
/// </summary>
public class Cuttable : Component
{
    public enum LocalState { StandBy = 0, Moving = 1, Cut = 2, Hide = 3 }

    public SceneObject uncutModel = null!;
    public SceneObject decal = null!;
    public TrailRenderer trailRenderer = null!;
    public GameEvent hitPlayerGameEvent = null!;
    public CuttableTrigger cuttableTrigger = null!;
    public float angleTolerance;
    public AnimationCurve movementCurveOffset = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    public float curveMovementOffsetMagnitude = 1f;
    public float moveDuration = 1f;
    public string poolCardinalCutVFXTag = "", poolDiagonalCutVFXTag = "";
    public PlayerCutController? player;
    public AnimationCurve? animationCurve;

    public CutDirection currentCutDirection;
    public Vector3 startPosition, targetPosition;
    public ObjectPooler? objectPooler;
    public LocalState currentState;
    public float moveLerp, curveLerp;
    public float halfAngle;
    public bool isDiagonal, rotated;
    public Vector3 curveMovementOffset;

    /// <summary>The launch rotation: the marker's local +X points along the direction, its face towards the player.</summary>
    public static Vector3 LaunchEuler(CutDirection e) => new(0f, 180f, 180f - 45f * (int)e);

    /// <summary>The angle between two directions in degrees, the smaller way round (0 to 180).</summary>
    public static float AngleAround(float a, float b)
    {
        var d = ((a - b) % 360f + 360f) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>Which effect a cut in <paramref name="c"/> leaves on an object showing <paramref name="e"/>, and whether it is turned a quarter.</summary>
    public static (bool diagonal, bool quarterTurn) CutEffect(CutDirection c, CutDirection e)
    {
        // C#'s % keeps the sign of a negative difference: fold it into 0..7.
        var k = (((int)c - (int)e) % 8 + 8) % 8;
        return (k % 2 == 1, k % 4 is 2 or 3);
    }

    protected override void OnCreated()
    {
        halfAngle = 22f;
        currentState = LocalState.StandBy;
    }

    protected override void OnFirstFrame()
    {
        objectPooler = ObjectFinder.Find<ObjectPooler>();
        cuttableTrigger.SetHandler(this);
        uncutModel.SetActive(true);
        decal.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (currentState != LocalState.Moving) return;
        moveLerp = Maths.Clamp01(moveLerp + Time.deltaTime / moveDuration);
        curveLerp = movementCurveOffset.Evaluate(moveLerp);
        transform.position = startPosition + (targetPosition - startPosition) * moveLerp + curveMovementOffset * curveLerp * curveMovementOffsetMagnitude;
        if (moveLerp < 1f) return;
        hitPlayerGameEvent?.Raise();
        currentState = LocalState.Hide;
        gameObject.SetActive(false);
    }

    public void Spawn(CutDirection cutDirection, Vector3 from, Vector3 to, float duration)
    {
        startPosition = from;
        targetPosition = to;
        moveDuration = duration;
        currentCutDirection = cutDirection;
        var e = (int)cutDirection;
        isDiagonal = e % 2 == 1;
        rotated = e % 4 is 2 or 3;
        transform.position = from;
        transform.rotation = Maths.Euler(LaunchEuler(cutDirection));
        cuttableTrigger.gameObject.SetActive(true);
        moveLerp = 0f;
        curveLerp = 0f;
        var radians = 45f * e * Maths.Deg2Rad;
        curveMovementOffset = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
        EnableTrailRenderer(true);
        ResetModel();
        currentState = LocalState.Moving;
    }

    public bool Cut(CutDirection cutDirection, float rawAngle)
    {
        if (currentState == LocalState.Cut) return false;
        currentState = LocalState.Cut;
        var matched = cutDirection == currentCutDirection
            || AngleAround(rawAngle, 45f * (int)currentCutDirection) <= halfAngle + angleTolerance;
        trailRenderer.enabled = false;
        SpawnCutVFX(matched ? currentCutDirection : cutDirection);
        uncutModel.SetActive(false);
        decal.SetActive(false);
        cuttableTrigger.gameObject.SetActive(false);
        return matched;
    }

    public void SpawnCutVFX(CutDirection c)
    {
        var (diagonal, quarterTurn) = CutEffect(c, currentCutDirection);
        var euler = LaunchEuler(currentCutDirection);
        if (quarterTurn) euler.Z += 90f;
        var spawned = objectPooler?.SpawnFromPool(diagonal ? poolDiagonalCutVFXTag : poolCardinalCutVFXTag, transform.position, Maths.Euler(euler));
        spawned?.GetComponent<CuttableVFX>()?.Cut(c, euler);
    }

    public void EnableTrailRenderer(bool value)
    {
        if (value) trailRenderer.Clear();
        trailRenderer.enabled = value;
        trailRenderer.emitting = value;
    }

    public void CutModel(CutDirection cutDirection)
    {
        uncutModel.SetActive(false);
        decal.SetActive(false);
    }

    public void ResetModel()
    {
        uncutModel.SetActive(true);
        decal.SetActive(true);
    }
}
