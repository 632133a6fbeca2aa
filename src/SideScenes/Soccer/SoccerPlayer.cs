using System.Collections;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Turns a swipe or a tap into a kick: a short hit window in which the hit volume kicks whatever ball it touches
/// in the swipe's direction (a tap aims at the centre). Once the window closes the same touch can kick again.
/// </summary>
public class SoccerPlayer : SwipeReader, IHitHandler
{
    public float hitDuration = 0.25f;
    public HitTrigger hitTrigger = null!;

    public float rawHitAngle;
    public bool hitSomething;
    public Direction hitDirection;
    public Routine? hitRoutine;

    protected override void OnFirstFrame()
    {
        SetCamera();
        if (ObjectFinder.Find<SoccerHitUIManager>() is { } ui) Subscribe(ui.GestureEventHandler);
        hitTrigger.SetHandler(this);
        hitTrigger.gameObject.SetActive(false);
    }

    public override void ExecuteGesture()
    {
        if (gestureExecuted) return;
        if (gestureStarted) rawHitAngle = SwipeAngle();
        else
        {
            Log.Info("Tap");
            rawHitAngle = 0f;
        }
        ExecuteHit();
    }

    public void ExecuteHit()
    {
        StopRoutine(hitRoutine);
        hitRoutine = StartRoutine(HitEnumerator());
    }

    public IEnumerator HitEnumerator()
    {
        gestureExecuted = true;
        // A tap is what the gesture says it was: a real swipe whose shifted angle is exactly 0 stays East.
        hitDirection = gestureStarted ? (Direction)Sector(rawHitAngle) : Direction.None;
        hitSomething = false;
        hitTrigger.gameObject.SetActive(true);
        yield return new WaitSeconds(hitDuration);
        hitTrigger.gameObject.SetActive(false);
        gestureExecuted = false;
        hitSomething = false;
    }

    public void HandleHit(IHittable hittable)
    {
        if (!gestureExecuted) return;
        hitSomething = true;
        hittable.Hit(new HitInfo(hitDirection, rawHitAngle, 1));
    }
}
