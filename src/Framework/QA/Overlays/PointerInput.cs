using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The QA touch overlay, placed directly under a canvas: a marker with a cross of lines and its coordinates for
/// every finger, each finger in its own colour, faded out when the finger lifts, and a label with the screen's
/// resolution and frame rate. It hides itself on its first frame; <see cref="SetActive"/> shows it.
/// </summary>
public class PointerInput : Component
{
    public static PointerInput? Instance;

    public Color[] crossColors =
    [
        new(0, 0, 0, 1), new(0, 0, 1, 1), new(0, 1, 1, 1), new(0.5f, 0.5f, 0.5f, 1), new(0, 1, 0, 1),
        new(0.5f, 0.5f, 0.5f, 1), new(1, 0, 1, 1), new(1, 0, 0, 1), new(1, 1, 1, 1), new(1, 0.92f, 0.016f, 1),
    ];
    public SceneObject? CrossPointer;
    public List<TouchPoint> Lines = new();
    public bool OnlyPointers;
    public Canvas? canvas;
    public List<int> fingers = new();
    public float screenH, screenW;
    public float Base = 1f;
    public Text? txtFps;
    public float updateRateSeconds = 4f;
    public int frameCount;
    public float dt;
    public float fps;

    /// <summary>Shows or hides the overlay; the frame-rate label, the lines and the coordinates show only with <paramref name="OnlyPointers"/>.</summary>
    public static void SetActive(bool Status, bool OnlyPointers)
    {
        var overlay = Instance;
        if (!overlay.IsAlive()) return;
        Log.Info(overlay!.ToString());
        overlay.txtFps?.gameObject.SetActive(OnlyPointers);
        overlay.gameObject.SetActive(Status);
        overlay.OnlyPointers = OnlyPointers;
    }

    protected override void OnFirstFrame()
    {
        gameObject.SetActive(false);
        canvas = transform.parent?.gameObject.GetComponentInParent<Canvas>();
        MeasureCanvas();
        Log.Info($"{screenH * 2f} {Screen.height}");
        Instance = this;
    }

    // The window can be resized while the overlay is up: the sizes are taken again before each touch pass.
    void MeasureCanvas()
    {
        if (canvas?.rectTransform is not { } rt) return;
        var size = rt.rect.size;
        screenH = size.Y * 0.5f;
        screenW = size.X * 0.5f;
        Base = Screen.height > 0 ? size.Y / Screen.height : 1f;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnFrame()
    {
        frameCount++;
        dt += Time.unscaledDeltaTime;
        float period = 1f / updateRateSeconds;
        if (dt > period)
        {
            fps = frameCount / dt;
            frameCount = 0;
            dt -= period;
        }
        if (txtFps is not null)
            txtFps.text = $"{Screen.width} x {Screen.height} " + MathF.Round(fps, 1).ToString("0.0", CultureInfo.InvariantCulture) + " FPS";
    }

    protected override void OnLateFrame()
    {
        MeasureCanvas();
        var touches = Input.touches;
        if (fingers.Count > 0)
        {
            foreach (var t in touches) fingers.Remove(t.fingerId);
            for (int i = fingers.Count - 1; i >= 0; i--)
            {
                int id = fingers[i];
                if (id >= 0 && id < Lines.Count && Lines[id].IsAlive() && Lines[id].visible)
                {
                    fingers.RemoveAt(i);
                    Lines[id].Desapair();
                }
            }
        }
        foreach (var t in touches)
        {
            if (t.fingerId < 0 || !EnsureMarker(t.fingerId)) continue;
            Lines[t.fingerId].SetPoint(screenW, screenH, t.position * Base, !OnlyPointers);
            if (!fingers.Contains(t.fingerId)) fingers.Add(t.fingerId);
        }
    }

    bool EnsureMarker(int fingerId)
    {
        if (!CrossPointer.IsAlive()) return false;
        while (Lines.Count <= fingerId)
        {
            var copy = SceneObject.Instantiate(CrossPointer!, transform);
            copy.SetActive(true);
            var point = copy.GetComponent<TouchPoint>()!;
            point.SetCrossColor(crossColors[Lines.Count % crossColors.Length]);
            Lines.Add(point);
        }
        return true;
    }
}
