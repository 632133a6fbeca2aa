using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// The finish tile's show: when the level is finished it turns the fog off and, after a short delay, flies the
/// camera to the finish view and tells the hero the show has begun.
/// </summary>
public class FinishLine : Component
{
    public float cameraFocusDelay = 0.3f;
    public Transform? cameraTargetPoint;
    public Transform? cameraFocusPoint;
    public float cameraFocusTime = 1.5f;
    public AnimationCurve cameraPositionTimeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    protected override void OnCreated() => GameEvents.LevelFinish.AddListener(OnLevelFinished);

    protected override void OnDestroyed() => GameEvents.LevelFinish.RemoveListener(OnLevelFinished);

    public void OnLevelFinished(LevelFinishEventArgs args)
    {
        RenderSettings.fog = false;
        TweenManager.Delay(gameObject, "FocusDelay", cameraFocusDelay, false, _ =>
        {
            var camera = ObjectFinder.Find<CameraController>();
            if (camera is not null && cameraTargetPoint is not null && cameraFocusPoint is not null)
                camera.FocusTarget(new CameraFocusArgs(cameraTargetPoint.position, cameraFocusPoint.position, cameraFocusTime, cameraPositionTimeCurve));
            GameEvents.LevelFinishedZuvFinish.Invoke(new LevelFinishedZuvFinishEventArgs(this));
        });
    }
}
