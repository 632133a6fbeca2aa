using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>A scene's fade layer: its own canvas drawn over everything, covering at first so the scene never flashes in.</summary>
public static class FadeLayers
{
    public static FadeScreenUI Covering(Color cover)
    {
        var obj = Ui.Canvas("FadeScreen", sortingOrder: 100);
        obj.GetComponent<CanvasScaler>()!.keepPortraitColumn = false;
        var image = Ui.Image(obj.transform, "Cover", cover, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(image.rectTransform);
        var group = obj.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        group.interactable = true;
        group.blocksRaycasts = true;
        var fade = obj.AddComponent<FadeScreenUI>();
        fade.canvasGroup = group;
        fade.fadeCycleTime = 1f;
        fade.fadeCycleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        return fade;
    }
}
