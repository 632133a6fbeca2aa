using System.Collections;
using System.Numerics;
using Engine;

/// <summary>The pixel format a capture is asked for; every capture of the framework asks for 24-bit RGB.</summary>
public enum TextureFormat { RGB24, RGBA32 }

/// <summary>
/// Copies what was rendered in the current frame (the whole screen or one rectangle of it) into a new texture at
/// the end of that frame and hands it to the callback, which owns it from then on. An area reaching off the
/// screen is clipped to it; an area with nothing on the screen is logged and gets no callback.
/// </summary>
public class ScreenTaker : Component
{
    sealed class Holder { public ScreenTaker? instance; }

    static Holder H => GameLoop.Current.GetService(static () => new Holder());

    /// <summary>The first capture service created; later ones leave it in place.</summary>
    public static ScreenTaker? instance => H.instance;

    protected override void OnCreated()
    {
        H.instance ??= this;
    }

    public void CaptureScreen(Action<Texture>? callback, TextureFormat format)
    {
        Log.Info(this + "-CaptureScreen");
        StartRoutine(ScreenCapture(callback, format));
    }

    public void CaptureRect(RectTransform rect, Action<Texture>? callback, TextureFormat format, Camera? camera)
    {
        Log.Info(this + "-CaptureRect");
        StartRoutine(RectCapture(rect, callback, format, camera));
    }

    public void CaptureRectPerspective(RectTransform rect, Action<Texture>? callback, TextureFormat format, Camera? camera)
        => StartRoutine(RectCapturePerspective(rect, callback, format, camera));

    public void CaptureRect(Vector2 screenMin, Vector2 screenMax, Action<Texture>? callback, TextureFormat format, Camera? camera)
        => StartRoutine(RectCapture(screenMin, screenMax, callback, format, camera));

    public IEnumerator ScreenCapture(Action<Texture>? callback, TextureFormat format)
    {
        Log.Info(this + "-ScreenCapture");
        return Capture(Vector2.Zero, new Vector2(Screen.width, Screen.height), callback, format, null);
    }

    /// <summary>The rectangle's lower-left and upper-right corners, projected through the scene's main camera (the camera given is not used).</summary>
    public IEnumerator RectCapture(RectTransform rect, Action<Texture>? callback, TextureFormat format, Camera? camera)
    {
        Log.Info(this + "-RectCapture A");
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Log.Info(this + "-RectCapture B");
        Log.Info(corners[0].ToString());
        Log.Info(corners[2].ToString());
        var main = Camera.main;
        var min = Project(rect, corners[0], main);
        var max = Project(rect, corners[2], main);
        Log.Info(min.ToString());
        Log.Info(max.ToString());
        Log.Info(this + "-RectCapture C");
        return Capture(min, max, callback, format, texture =>
        {
            Log.Info(this + "-RectCapture D");
            return () => Log.Info(this + "-RectCapture E");
        });
    }

    /// <summary>The rectangle's corners converted to screen pixels for a canvas rendered by <paramref name="camera"/>.</summary>
    public IEnumerator RectCapturePerspective(RectTransform rect, Action<Texture>? callback, TextureFormat format, Camera? camera)
    {
        Log.Info(this + "-RectCapturePerspective");
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return Capture(Project(rect, corners[0], camera), Project(rect, corners[2], camera), callback, format, null);
    }

    public IEnumerator RectCapture(Vector2 screenMin, Vector2 screenMax, Action<Texture>? callback, TextureFormat format, Camera? camera)
    {
        Log.Info(this + "-RectCapture");
        Log.Info(screenMin.ToString());
        Log.Info(screenMax.ToString());
        return Capture(screenMin, screenMax, callback, format, null);
    }

    // A rectangle of a screen-space canvas is in screen pixels already; one in the world goes through the camera.
    static Vector2 Project(RectTransform rect, Vector3 corner, Camera? camera)
    {
        var canvas = rect.gameObject.GetComponentInParent<Canvas>(includeInactive: true)?.rootCanvas;
        if (canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay || camera is null) return new Vector2(corner.X, corner.Y);
        var p = camera.WorldToScreenPoint(corner);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The part of the area on the screen: its origin and size in whole pixels (halves rounded to even).</summary>
    internal static (int x, int y, int w, int h) Area(Vector2 min, Vector2 max, int screenW, int screenH)
    {
        var w = (int)Math.Round((double)max.X - min.X, MidpointRounding.ToEven);
        var h = (int)Math.Round((double)max.Y - min.Y, MidpointRounding.ToEven);
        var x = (int)MathF.Floor(min.X);
        var y = (int)MathF.Floor(min.Y);
        int x0 = Math.Max(x, 0), y0 = Math.Max(y, 0);
        int x1 = Math.Min(x + w, screenW), y1 = Math.Min(y + h, screenH);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    IEnumerator Capture(Vector2 min, Vector2 max, Action<Texture>? callback, TextureFormat format, Func<Texture, Action>? afterRead)
    {
        var (x, y, w, h) = Area(min, max, Screen.width, Screen.height);
        if (w <= 0 || h <= 0)
        {
            Log.Warning($"{this}: nothing to capture: the area from {min} to {max} has no pixels on the {Screen.width} x {Screen.height} screen.");
            yield break;
        }
        var texture = new Texture(w, h) { name = "Capture" };
        yield return WaitEndOfFrame.Instance;
        texture.ReadPixels(new Rect(x, y, w, h), 0, 0);
        if (format == TextureFormat.RGB24) Opaque(texture);
        var after = afterRead?.Invoke(texture);
        callback?.Invoke(texture);
        after?.Invoke();
    }

    static void Opaque(Texture t)
    {
        var p = (byte[])t.pixels.Clone();
        for (int i = 3; i < p.Length; i += 4) p[i] = 255;
        t.SetPixels(p);
    }
}
