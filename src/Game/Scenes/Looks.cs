using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>The hat: a small black top hat with a red band, its base at the object's origin.</summary>
public static class HatLooks
{
    public static void Build(Transform hat)
    {
        Part(hat, "Brim", Cylinder, Black, new Vector3(0f, 0.02f, 0f), new Vector3(0.62f, 0.04f, 0.62f));
        Part(hat, "Crown", Cylinder, Black, new Vector3(0f, 0.22f, 0f), new Vector3(0.4f, 0.38f, 0.4f));
        Part(hat, "Band", Cylinder, Red, new Vector3(0f, 0.09f, 0f), new Vector3(0.41f, 0.08f, 0.41f));
    }
}

/// <summary>Camera on a rig that follows the crowd, and the sun.</summary>
public static class SceneLooks
{
    public static void Build(Scene scene, Transform followed)
    {
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f, 1f);
        // A sky that pales toward the horizon, and distance fog of the same pale blue, so the far course fades
        // into it instead of ending at a hard line.
        camera.clearFlags = CameraClearFlags.Skybox;
        RenderSettings.skyTopColor = new Color(0.36f, 0.62f, 0.95f, 1f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.9f, 0.99f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.78f, 0.9f, 0.99f, 1f);
        RenderSettings.fogStartDistance = 45f;
        RenderSettings.fogEndDistance = 130f;
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f, 1f);
        camera.farClipPlane = 300f;
        var rig = cameraObject.AddComponent<FollowCamera>();
        rig.target = followed;
        rig.offset = new Vector3(0f, 10f, -10f);
        rig.lookOffset = new Vector3(0f, 0f, 6f);
        rig.positionDamping = 0.15f;
        rig.ignoreTimeScale = true;   // the camera keeps up while game time stands still for a leader change
        cameraObject.transform.position = followed.position + rig.offset;
        cameraObject.transform.LookAt(followed.position + rig.lookOffset);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.transform.rotation = Maths.Euler(50f, -30f, 0f);
    }
}

/// <summary>The run screens' full-screen input surface.</summary>
public static class ScreenLooks
{
    /// <summary>
    /// The event system and the run screens' canvas, with the gesture handler on a transparent image stretched over
    /// the whole screen as the canvas's first child, so every other screen element is drawn and hit above it.
    /// </summary>
    public static GestureEventHandler GestureSurface()
    {
        Ui.EventSystem();
        var canvas = Ui.Canvas("RunScreens");
        var surface = Ui.Element(canvas.transform, "GestureEventHandler", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)surface.transform);
        var image = surface.AddComponent<Image>();
        image.color = Color.clear;   // invisible, yet it still catches the pointer
        var handler = surface.AddComponent<GestureEventHandler>();
        handler.imageHandler = image;
        return handler;
    }
}
