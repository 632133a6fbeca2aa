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
        Ui.EventSystem();
        var canvas = Ui.Canvas("Canvas").transform;

        var title = Ui.Label(canvas, "Title", "<b>Flock</b>", 96, new Vector2(0, 760), new Vector2(1000, 140));
        title.color = Color.white;

        var status = Ui.Label(canvas, "Status", "Not pressed yet", 56, new Vector2(0, -420), new Vector2(1000, 100));
        status.color = Color.white;
        var button = Ui.Button(canvas, "PressButton", "Press me", new Vector2(0, -560), new Vector2(520, 140), new Color(0.98f, 0.78f, 0.2f));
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
