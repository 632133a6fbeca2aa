using System.Numerics;
using Engine;

namespace App.Scenes_;

/// <summary>
/// Stand-in first scene until the game's own scenes are in the build list: a lit mesh, a button that changes
/// a label, and one label in each script the fonts cover.
/// </summary>
public static class StartScene
{
    public static readonly string[] Greetings =
    {
        "Hello, world",
        "Привет, мир",
        "שלום עולם",
        "مرحبا بالعالم",
        "你好，世界",
    };

    public static void Build(Scene scene)
    {
        new SceneObject("Start");

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.16f, 0.18f, 0.22f);
        camera.transform.position = new Vector3(0, 1.2f, -6f);
        camera.transform.LookAt(new Vector3(0, 1.1f, 0));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Maths.Euler(new Vector3(40, -35, 0));
        var egg = Primitives.Create(PrimitiveType.Sphere, "Egg", new Material("Lit") { color = new Color(0.95f, 0.93f, 0.85f) }, collider: false);
        egg.transform.position = new Vector3(-0.7f, 2.3f, 0);
        egg.transform.localScale = new Vector3(1.1f, 1.4f, 1.1f);
        var box = Primitives.Create(PrimitiveType.Cube, "Crate", new Material("Lit") { color = new Color(0.85f, 0.35f, 0.2f) }, collider: false);
        box.transform.position = new Vector3(0.9f, 2.2f, 0.3f);
        box.transform.rotation = Maths.Euler(new Vector3(20, 35, 0));
        egg.AddComponent<Spinner>();
        Ui.EventSystem();
        var canvas = Ui.Canvas("Canvas").transform;

        var title = Ui.Label(canvas, "Title", "<b>Flock</b>", 96, new Vector2(0, 760), new Vector2(1000, 140));
        title.color = Color.white;

        var status = Ui.Label(canvas, "Status", "Not pressed yet", 56, new Vector2(0, -420), new Vector2(1000, 100));
        status.color = Color.white;
        var button = Ui.Button(canvas, "PressButton", "Press me", new Vector2(0, -560), new Vector2(520, 140), new Color(0.98f, 0.78f, 0.2f));
        // A shaded button with a lip: held down it darkens and its label sinks onto the lip.
        var face = button.GetComponent<Image>()!;
        face.sprite = ShapeSprites.Button;
        face.type = ImageType.Sliced;
        button.pressedTint = new Color(0.72f, 0.72f, 0.72f, 1f);
        button.gameObject.GetComponentInChildren<Text>()!.fontStyle = FontStyle.Bold;
        button.gameObject.AddComponent<PressDip>();
        var counter = button.gameObject.AddComponent<PressCounter>();
        counter.label = status;
        button.onClick.AddPersistentListener(counter.Press);

        for (int i = 0; i < Greetings.Length; i++)
        {
            var label = Ui.Label(canvas, "Greeting " + i, Greetings[i], 64, new Vector2(0, 40 - i * 95), new Vector2(1000, 90));
            label.color = Color.white;
        }
    }
}

/// <summary>Moves a button's label down while a finger holds the button, so the press is seen as well as felt.</summary>
public sealed class PressDip : Component
{
    const float Depth = 10f;
    RectTransform? label;
    bool down;

    protected override void OnLateFrame()
    {
        label ??= gameObject.GetComponentInChildren<Text>()?.rectTransform;
        if (label is null) return;
        bool held = EventSystem.current is { } es && es.IsHeldDown(gameObject);
        if (held == down) return;
        down = held;
        label.anchoredPosition += new Vector2(0f, held ? -Depth : Depth);
    }
}

/// <summary>Turns its object slowly, so the shading can be seen to follow the light.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 40f;
    protected override void OnFrame() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}

/// <summary>Counts presses of the start scene's button and shows the count.</summary>
public sealed class PressCounter : Component
{
    public Text? label;
    public int presses;

    public void Press()
    {
        presses++;
        if (label is not null) label.text = presses == 1 ? "Pressed once" : $"Pressed {presses} times";
    }
}
