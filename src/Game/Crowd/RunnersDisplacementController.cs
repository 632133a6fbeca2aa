using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Moves the crowd. One anchor runs forward while the finger is down and slides sideways after the finger's
/// horizontal drag; each physics step the leader gets the anchor as its target and each follower a place in a
/// grid behind it. Losing the leader flies the hat to the next runner while game time stands still.
/// </summary>
public class RunnersDisplacementController : Component
{
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public PrefsDatabase prefsDatabase = null!;
    public SceneObject hat = null!;
    public float forwardSpeed;
    public float horizontalSpeed;
    public float horizontalScreenPointerMultiplier = 15f;
    public float worldMinX = -6.5f, worldMaxX = 6.5f;
    public float worldCamMinX = -3.25f, worldCamMaxX = 3.25f;
    public float inactiveTime;
    public int gridCols = 3;
    public float gridSize = 1f;
    public GameEvent gameOverEvent = null!, changeLeaderStartEvent = null!, changeLeaderEndEvent = null!, inactiveGameEvent = null!, startMovingGameEvent = null!;
    public Camera? mainCamera;
    public Runner? leader;
    public List<Runner> followers = new();
    public List<Vector3> gridPositions = new();

    public bool isMoving, isGameStarted, isChangingLeader, isInitialHatAnimationPlaying, lockMovement, isInactive, isGameOver;
    public float worldPivotX, pointerX, pointerXPivot, screenWidth;
    public float changeLeaderRealtimeLerp, inactiveTimer;
    public Vector3 position, hatStartPosition;

    // Once the run has ended (game over or level complete) the crowd is left alone; before the game-started event
    // it is not: a runner that dies then must leave the crowd, or it would be stacked and fired while dead.
    bool isLevelComplete;

    static readonly Vector3 Forward = Vector3.UnitZ;

    public List<Runner> Followers => followers;

    protected override void OnFirstFrame()
    {
        position = transform.position;
        screenWidth = Screen.width;

        var ui = ObjectFinder.Find<RunnerUIManager>();
        var gestures = ui?.GestureEventHandler;
        if (gestures is not null)
        {
            gestures.BeingPressed += OnPointerPress;
            gestures.BeingDragged += OnPointerDrag;
            gestures.BeingReleased += OnPointerRelease;
        }

        foreach (var follower in followers) follower.displacementController = this;
        if (leader is not null)
        {
            leader.displacementController = this;
            leader.SetAsLeader(false);
        }

        mainCamera = Camera.main;
        gameplayRuntimeVars.chickenCount = followers.Count + 1;
        // Followers placed in scene data need their places before the first step hands them out.
        UpdateGrid();

        isInactive = true;
        isGameStarted = !prefsDatabase.FirstChickenUnlocked;
    }

    protected override void OnFrame()
    {
        if (isInitialHatAnimationPlaying) InitialHatFlightStep();
        if (isChangingLeader) ChangeLeaderFlightStep();
        if (lockMovement) Repivot();
        if (isGameStarted && !isMoving && !isInactive && !isGameOver)
        {
            inactiveTimer -= Time.deltaTime;
            if (inactiveTimer <= 0f)
            {
                isInactive = true;
                inactiveGameEvent.Raise();
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!isGameStarted || lockMovement) return;
        float dt = Time.deltaTime;
        float x = position.X, y = position.Y, z = position.Z;
        if (isMoving)
        {
            float f = forwardSpeed * dt;
            float d = pointerX - pointerXPivot;
            if (MathF.Abs(d) < 0.01f) d = 0f;
            float tx = worldPivotX + horizontalScreenPointerMultiplier * d;
            x = Maths.Lerp(x + Forward.X * f, tx, Maths.Clamp01(dt * horizontalSpeed));
            y += Forward.Y * f;
            z += Forward.Z * f;
            // Re-pivoting at an edge makes a drag back move the crowd back at once.
            if (x > worldMaxX) { x = worldMaxX; worldPivotX = worldMaxX; pointerXPivot = pointerX; }
            else if (x < worldMinX) { x = worldMinX; worldPivotX = worldMinX; pointerXPivot = pointerX; }
        }
        position = new Vector3(x, y, z);
        gameplayRuntimeVars.currentPosition = position;
        transform.position = new Vector3(Maths.Clamp(x, worldCamMinX, worldCamMaxX), y, z);

        if (leader is not null) leader.SetMovement(position, isMoving);
        var behind = position - Forward * gridSize * 1.5f;
        for (int i = 0; i < followers.Count; i++) followers[i].SetMovement(behind + gridPositions[i], isMoving);
    }

    // ---- pointer ----

    public void OnPointerPress(PointerEventData data)
    {
        if (!isGameStarted) return;
        isInactive = false;
        inactiveTimer = inactiveTime;
        startMovingGameEvent.Raise();
        worldPivotX = position.X;
        // The window may have been resized since the first frame: a full drag should still span the crowd's range.
        screenWidth = Screen.width;
        pointerX = pointerXPivot = data.position.X / screenWidth;
        isMoving = true;
    }

    public void OnPointerDrag(PointerEventData data)
    {
        if (isGameStarted) pointerX = data.position.X / screenWidth;
    }

    public void OnPointerRelease(PointerEventData data)
    {
        if (isGameStarted) isMoving = false;
    }

    // ---- events bound in scene data ----

    public void OnGameStarted()
    {
        if (isGameOver || isLevelComplete) return;
        isGameStarted = true;
        isInitialHatAnimationPlaying = true;
        changeLeaderRealtimeLerp = 0f;
        hatStartPosition = hat.transform.position;
    }

    public void OnLevelComplete()
    {
        isGameStarted = false;
        isLevelComplete = true;
        foreach (var follower in followers) follower.ChangeState(follower.levelCompleteState);
        if (leader is not null) leader.ChangeState(leader.levelCompleteState);
    }

    // ---- crowd ----

    public void AddRunner(Runner runner)
    {
        if (!followers.Contains(runner))
        {
            followers.Add(runner);
            gameplayRuntimeVars.chickenCount = followers.Count + 1;
        }
        UpdateGrid();
    }

    public void RemoveRunner(Runner runner)
    {
        if (isGameOver || isLevelComplete) return;
        if (followers.Remove(runner))
        {
            gameplayRuntimeVars.chickenCount = followers.Count + 1;
        }
        else if (runner == leader)
        {
            gameplayRuntimeVars.chickenCount = followers.Count;
            ChangeLeader();
        }
        if (followers.Count == 0 && leader is null)
        {
            isGameOver = true;
            isGameStarted = false;
            hat.SetActive(false);
            gameOverEvent.Raise();
        }
        UpdateGrid();
    }

    public void ChangeLeader()
    {
        if (followers.Count == 0)
        {
            leader = null;
            return;
        }
        leader = followers[0];
        followers.RemoveAt(0);
        var at = leader.RigidbodyPosition;
        position = new Vector3(at.X, position.Y, at.Z);
        transform.position = position;

        Time.timeScale = 0f;
        changeLeaderStartEvent.Raise();
        lockMovement = true;
        isChangingLeader = true;
        changeLeaderRealtimeLerp = 0f;
        hatStartPosition = hat.transform.position;
        hat.transform.SetParent(null, true);
        hat.transform.localScale = Vector3.One;
        Repivot();
    }

    public void SetHat()
    {
        if (leader is null) return;
        hat.transform.SetParent(leader.hatPoint, false);
        hat.transform.localPosition = Vector3.Zero;
        hat.transform.localRotation = Quaternion.Identity;
    }

    public void UpdateGrid()
    {
        gridPositions.Clear();
        int row = 0, inRow = 0;
        int capacity = gridCols >= 3 ? 2 : gridCols;
        foreach (var _ in followers)
        {
            inRow++;
            if (inRow < capacity) continue;
            SetRow(capacity, capacity, row);
            row++;
            inRow = 0;
            capacity = gridCols;
        }
        if (inRow > 0) SetRow(capacity, inRow, row);
    }

    /// <summary>Appends <paramref name="positions"/> places of row <paramref name="rowIndex"/>, centred on the anchor's line.</summary>
    public void SetRow(int startListIndexInclusive, int positions, int rowIndex)
    {
        for (int i = 0; i < positions; i++)
            gridPositions.Add(new Vector3(gridSize * (i - (positions - 1) / 2f), 0f, -gridSize * rowIndex));
    }

    public void Move(bool value)
    {
        if (isGameStarted) isMoving = value;
    }

    public void UnlockMovement() => lockMovement = false;

    // ---- hat flights ----

    void Repivot()
    {
        pointerXPivot = pointerX;
        worldPivotX = position.X;
    }

    void InitialHatFlightStep()
    {
        lockMovement = true;
        if (leader is null) { isInitialHatAnimationPlaying = false; return; }
        if (!HatFlightStep()) return;
        leader.SetAsLeader(true);
        SetHat();
        isInitialHatAnimationPlaying = false;
        changeLeaderEndEvent.Raise();
    }

    void ChangeLeaderFlightStep()
    {
        if (leader is null)
        {
            isChangingLeader = false;
            Time.timeScale = 1f;
            Log.Info("All chicken die at same time!");
            return;
        }
        if (!HatFlightStep()) return;
        leader.SetAsLeader(true);
        SetHat();
        Time.timeScale = 1f;
        isChangingLeader = false;
        changeLeaderEndEvent.Raise();
    }

    /// <summary>One frame of the hat's 0.5 s arc onto the leader, in real time; true when it has landed.</summary>
    bool HatFlightStep()
    {
        float dt = Time.unscaledDeltaTime;
        float t = changeLeaderRealtimeLerp = Maths.Clamp01(changeLeaderRealtimeLerp + 2f * dt);
        var hatTransform = hat.transform;
        hatTransform.position = Vector3.Lerp(hatStartPosition, leader!.hatPoint.position, t) + Vector3.UnitY * MathF.Sin(t * MathF.PI) * 4f;
        hatTransform.Rotate(Vector3.UnitX, 2160f * dt, Space.Self);
        return t >= 1f;
    }
}
