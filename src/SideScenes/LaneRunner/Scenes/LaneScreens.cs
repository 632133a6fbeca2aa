/*
 * Builds the lane runner's whole interface in code and returns the UIManager that refers to it.
 * Build starts from the gesture surface, takes the canvas from it, and then hangs the HUD and the
 * level-complete screen on that canvas. The private helpers each create one branch and return the
 * component that Build stores in a field of the manager. Creation order matters throughout,
 * because later shapes lie over earlier ones.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The lane runner's screens: the touch surface, the HUD (score, stored coins, progress to the flag), the
/// level-complete card with its replay button, the fade layer, and the interface manager that holds them.
/// </summary>
public static class LaneScreens
{
    /// <summary>
    /// Anchors to the middle of the top edge, so x counts from the centre and negative y goes down
    /// from the top.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);

    public static UIManager Build()
    {
        // The surface has to exist first and sit under a Canvas: a missing canvas would fail at
        // the next statement.
        var gestures = ScreenLooks.GestureSurface();
        var canvas = gestures.GetComponentInParent<Canvas>()!.transform;
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.gestureEventHandler = gestures;

        // Created with no size and then stretched over the canvas, so the pieces anchored to Top
        // hang from the top of the screen.
        var hud = Ui.Element(canvas, "Hud", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)hud.transform);
        // Pills 460 wide at x -262 and 262 leave a gap of 64 between them.
        ui.scoreCounterText = Pill(hud.transform, "Score", new Vector2(-262f, -110f), ScoreIcon);
        ui.currencyCounterText = Pill(hud.transform, "Coins", new Vector2(262f, -110f), CoinIcon);
        ui.levelProgressSlider = ProgressBar(hud.transform);

        var (screen, scoreText, button) = LevelComplete(canvas);
        ui.levelCompleteScreen = screen;
        ui.levelCompleteScoreText = scoreText;
        ui.nextLevelButton = button;
        // Hidden only after its references are stored, so the manager can still reach the inactive
        // screen.
        screen.SetActive(false);

        FadeLayers.Covering(LaneLooks.Sky);
        return ui;
    }

    static Text Pill(Transform hud, string name, Vector2 at, Action<Transform, Vector2> icon)
    {
        // A radius of 56 is half the height, which makes the ends fully round.
        var pill = LaneUi.Panel(hud, name + "Pill", LaneUi.Cream, at, new Vector2(460f, 112f), 56f, anchor: Top);
        icon(pill.transform, new Vector2(-172f, 0f));
        // The box runs from x -125 to 205 and the icon ends at -130, so they don't overlap. Left
        // alignment keeps the start of the text still as the number grows.
        var label = LaneUi.Label(pill.transform, name + "CounterText", name + ": 0", 54f, new Vector2(40f, 0f), new Vector2(330f, 100f), LaneUi.Ink, TextAnchor.MiddleLeft);
        return label;
    }

    static void ScoreIcon(Transform parent, Vector2 at)
    {
        // Largest first, since each later circle covers the middle of the one before; diameters of
        // 84, 56 and 28 give rings 14 wide.
        LaneUi.Circle(parent, "TargetOuter", new Color(0.92f, 0.27f, 0.3f, 1f), at, 84f);
        LaneUi.Circle(parent, "TargetMiddle", Color.white, at, 56f);
        LaneUi.Circle(parent, "TargetInner", new Color(0.92f, 0.27f, 0.3f, 1f), at, 28f);
    }

    static void CoinIcon(Transform parent, Vector2 at)
    {
        LaneUi.Circle(parent, "CoinRim", new Color(0.9f, 0.6f, 0.08f, 1f), at, 84f);
        LaneUi.Circle(parent, "CoinFace", LaneUi.Gold, at, 66f);
        // Shifted up and to the left, yet small enough to stay inside the face.
        LaneUi.Circle(parent, "CoinShine", new Color(1f, 0.93f, 0.55f, 1f), at + new Vector2(-10f, 10f), 26f);
    }

    static Slider ProgressBar(Transform hud)
    {
        var size = new Vector2(700f, 46f);
        var track = LaneUi.Panel(hud, "LevelProgress", new Color(0.2f, 0.16f, 0.35f, 0.55f), new Vector2(-20f, -236f), size, 23f, anchor: Top);
        var fillArea = Ui.Element(track.transform, "FillArea", Vector2.Zero, Vector2.Zero);
        var area = Ui.Stretch((RectTransform)fillArea.transform);
        // On a stretched rect a negative size delta insets it, here by 6 on each side. The fill's
        // sprite is therefore made for 688 x 34, with a radius of half that height.
        area.sizeDelta = new Vector2(-12f, -12f);
        var fill = Ui.Element(fillArea.transform, "Fill", Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        Ui.Stretch(fill.rectTransform);
        fill.sprite = LaneUi.Rounded(size.X - 12f, size.Y - 12f, 17f);
        fill.color = LaneUi.Green;
        fill.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // Progress must be given as a fraction from 0 to 1. The slider only displays, so it is not
        // interactable, and its first value is set without raising the change event.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.interactable = false;
        slider.SetValueWithoutNotify(0f);

        // the flag at the end of the road
        var flag = Ui.Element(hud, "Flag", new Vector2(370f, -226f), new Vector2(60f, 70f), Top);
        // The pole and squares ignore raycasts, so the flag doesn't take touches.
        Ui.Image(flag.transform, "Pole", LaneUi.Ink, new Vector2(-24f, -4f), new Vector2(8f, 74f)).raycastTarget = false;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                Ui.Image(flag.transform, $"Check{row}{col}", (row + col) % 2 == 0 ? LaneUi.Ink : Color.white,
                    new Vector2(-6f + col * 15f, 18f - row * 15f), new Vector2(15f, 15f)).raycastTarget = false;
        return slider;
    }

    static (SceneObject, Text, Button) LevelComplete(Transform canvas)
    {
        var screen = Ui.Element(canvas, "LevelCompleteScreen", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)screen.transform);
        // Made before the card so that it lies behind it and leaves the button within reach.
        var dim = Ui.Element(screen.transform, "Dim", Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        Ui.Stretch(dim.rectTransform);
        dim.color = new Color(0.08f, 0.05f, 0.18f, 0.55f);   // also keeps touches off the road behind it

        var card = LaneUi.Panel(screen.transform, "Card", LaneUi.Cream, new Vector2(0f, 20f), new Vector2(860f, 960f), 64f);
        // Centred at y 440 and 150 high, it reaches 515, which is 35 above the card's top edge at
        // 480.
        var ribbon = LaneUi.Panel(card.transform, "Ribbon", new Color(1f, 0.55f, 0.2f, 1f), new Vector2(0f, 440f), new Vector2(780f, 150f), 40f);
        LaneUi.Label(ribbon.transform, "Title", "LEVEL COMPLETE!", 70f, Vector2.Zero, new Vector2(760f, 140f), Color.white);

        // a trophy
        var cup = new Vector2(0f, 150f);
        // The trophy's pieces are placed relative to cup, so changing that one point moves them
        // together.
        LaneUi.Circle(card.transform, "Glow", new Color(1f, 0.9f, 0.55f, 1f), cup + new Vector2(0f, 10f), 360f);
        LaneUi.Circle(card.transform, "HandleL", new Color(0.9f, 0.62f, 0.1f, 1f), cup + new Vector2(-118f, 40f), 110f);
        LaneUi.Circle(card.transform, "HandleR", new Color(0.9f, 0.62f, 0.1f, 1f), cup + new Vector2(118f, 40f), 110f);
        // The holes are discs in the glow's colour, not real openings. They look open only while
        // they lie over the glow, which has a radius of 180; their far edge is about 150 from its
        // centre.
        LaneUi.Circle(card.transform, "HandleHoleL", new Color(1f, 0.9f, 0.55f, 1f), cup + new Vector2(-118f, 40f), 56f);
        LaneUi.Circle(card.transform, "HandleHoleR", new Color(1f, 0.9f, 0.55f, 1f), cup + new Vector2(118f, 40f), 56f);
        // The cup covers the inner parts of the handles. Its pieces overlap, the stem reaching 10
        // into the cup, so they go without shadows that would fall on their neighbours.
        LaneUi.Panel(card.transform, "Cup", LaneUi.Gold, cup + new Vector2(0f, 30f), new Vector2(230f, 200f), 80f, shadow: false);
        LaneUi.Panel(card.transform, "CupShine", new Color(1f, 0.92f, 0.6f, 1f), cup + new Vector2(-55f, 55f), new Vector2(40f, 110f), 20f, shadow: false);
        LaneUi.Panel(card.transform, "Stem", new Color(0.9f, 0.62f, 0.1f, 1f), cup + new Vector2(0f, -100f), new Vector2(56f, 80f), 14f, shadow: false);
        LaneUi.Panel(card.transform, "Base", new Color(0.55f, 0.35f, 0.2f, 1f), cup + new Vector2(0f, -150f), new Vector2(230f, 56f), 20f, shadow: false);

        var score = LaneUi.Label(card.transform, "LevelCompleteScoreText", "Score: 0", 88f, new Vector2(0f, -110f), new Vector2(800f, 130f), LaneUi.Ink);
        // No click handler is attached here; Build passes the button on as the manager's
        // nextLevelButton.
        var button = LaneUi.Button(card.transform, "PlayAgainButton", "PLAY AGAIN", new Vector2(0f, -320f), new Vector2(560f, 160f), LaneUi.Green);
        return (screen, score, button);
    }
}
