using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;

namespace ZephFramework.Cheats;

/// <summary>
/// The QA menu button of the showcase: a small key in the corner of the popups card that opens the cheats popup.
/// The cheats manager places it only on the device that "QA_MENU" names.
/// </summary>
public static class QaMenuButton
{
    public const string TemplatePath = "QA/QaMenuButton";
    public const string LabelKey = "QA_MENU_BUTTON";
    static readonly Vector2 Size = new(150, 76);

    public static void Add(ShowcaseScene.Parts shell)
    {
        var manager = shell.Hub.cheatsManager;
        var card = shell.Canvas.Find("ShellPage/PopupsCard");
        if (manager is null || card is null) return;
        Templates.Register(TemplatePath, Build);
        manager.MenuToShow = card.gameObject;
        manager.templateToShow = Templates.Get(TemplatePath);
    }

    static SceneObject Build()
    {
        var root = new SceneObject("QaMenuButton", new RectTransform());
        var rt = (RectTransform)root.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.sizeDelta = Size;
        rt.anchoredPosition = new Vector2(-40 - Size.X / 2, -62);
        var button = ShellLooks.Button(root.transform, "Button", "QA", Vector2.Zero, Size, ShellLooks.Berry, fontSize: 32);
        Lexary.LanguageShowcase.Localize(Lexary.LanguageShowcase.ButtonLabel(button), LabelKey);
        return root;
    }
}
