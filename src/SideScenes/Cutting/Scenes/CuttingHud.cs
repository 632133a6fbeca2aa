/*
 * Builds the texts and groups of the cutting screen in code and wires them into a new
 * CutUIManager. Build takes the canvas from the gesture surface, places the panel and labels on
 * it, and calls Group once for the point label and once for the combo banner. The manager
 * afterwards writes the texts and animates the groups, so this code only sets their starting look
 * and place.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The cutting scene's screen: the gesture surface, the combo count and record line at the top, the point label and the combo banner.</summary>
public static class CuttingHud
{
    public static CutUIManager Build()
    {
        var gestures = ScreenLooks.GestureSurface();
        // The surface must already have a parent, since everything visible here is attached to it.
        var canvas = gestures.transform.parent!;

        var top = SideSceneLooks.Panel(canvas, "ScorePanel", new Vector2(0f, 760f), new Vector2(560f, 250f), new Color(0.1f, 0.09f, 0.16f, 0.85f), 56);
        SideSceneLooks.Label(top.transform, "ComboCaption", "COMBO", 40f, new Vector2(0f, 96f), new Vector2(400f, 60f), new Color(1f, 0.78f, 0.3f));
        var score = SideSceneLooks.Label(top.transform, "ScoreText", "0", 120f, new Vector2(0f, -22f), new Vector2(400f, 140f), Color.white);
        // The text is a placeholder: the manager replaces it with the loaded record on its first
        // frame.
        var record = SideSceneLooks.Label(canvas, "HighscoreLabelText", "MAX COMBO: 0", 50f, new Vector2(0f, 590f), new Vector2(800f, 80f), Color.white);

        var (pointGroup, pointAmount, pointLabel) = Group(canvas, "Point", new Vector2(0f, 150f), 150f, 90f);
        var (comboGroup, comboCount, comboLabel) = Group(canvas, "Combo", new Vector2(0f, -420f), 110f, 64f);

        // The references below have to be set before the manager's first frame, which already uses
        // the groups and texts.
        var ui = new SceneObject("CutUIManager").AddComponent<CutUIManager>();
        ui.gestureEventHandler = gestures;
        ui.pointGroup = pointGroup;
        ui.pointAmountText = pointAmount;
        ui.pointLabelText = pointLabel;
        ui.comboGroup = comboGroup;
        ui.comboCountText = comboCount;
        ui.comboLabelText = comboLabel;
        ui.scoreText = score;
        ui.highscoreLabelText = record;
        // These settings repeat the manager's own defaults, except uncutLabel and successLabel,
        // which are empty there. A changed default has no effect on this screen unless it is
        // changed here too.
        ui.fadeScreenDelay = 0.1f;
        // False keeps the stored records from one visit to the next.
        ui.resetHighscoreOnStart = false;
        ui.failedLabel = "Miss!";
        ui.damagedLabel = "Ouch!";
        ui.successLabels = ["Great!", "Perfect!", "Nice!"];
        ui.uncutLabel = "Too slow!";
        ui.successLabel = "Cut!";
        ui.showLabelDuration = 0.15f;
        ui.hideLabelDuration = 0.35f;
        ui.hideLabelDelay = 0.6f;
        ui.scoreAnimationDuration = 0.3f;
        ui.failedColor = new Color(1f, 0f, 0f, 1f);
        ui.regularColor = new Color(1f, 1f, 1f, 1f);
        ui.maxComboColor = new Color(0f, 1f, 0f, 1f);
        return ui;
    }

    /// <summary>A fading group under a fixed holder (the group itself moves), with an amount over a word.</summary>
    static (CanvasGroup group, Text amount, Text word) Group(Transform canvas, string name, Vector2 at, float amountSize, float wordSize)
    {
        // The holder carries the screen position because the manager overwrites the group's local
        // position every animated frame; the group's rise of 200 to 300 is thus measured from the
        // holder.
        var holder = Ui.Element(canvas, name + "Label", at, new Vector2(800f, 300f));
        var group = Ui.Element(holder.transform, name + "Group", Vector2.Zero, new Vector2(800f, 300f)).AddComponent<CanvasGroup>();
        // Lets swipes pass through the label to the gesture surface, even while the group is
        // invisible.
        group.blocksRaycasts = false;
        var amount = SideSceneLooks.Label(group.transform, name + "AmountText", "", amountSize, new Vector2(0f, 45f), new Vector2(800f, amountSize * 1.3f), Color.white);
        // The word's offset grows with the amount's size so the two stay apart: 150 puts it at
        // -90, 110 at -66.
        var word = SideSceneLooks.Label(group.transform, name + "LabelText", "", wordSize, new Vector2(0f, -amountSize * 0.6f), new Vector2(800f, wordSize * 1.4f), Color.white);
        return (group, amount, word);
    }
}
