/*
 * Checks that the showcase page offers its QA button only when the stored menu preference equals
 * this device's id, and that tapping it brings up the cheats popup. Showcase stores the preference
 * before the scene loads, and QaButton then searches the finished canvas.
 */
using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;
using Xunit;
using ZephFramework.Cheats;

namespace Framework.Tests.QA;

public class QaShowcaseTests
{
    static TestHost Showcase(string? qaMenu)
    {
        var host = new TestHost(ShellFixture.BuildList());
        // "this" becomes the running device's id, since attribute arguments must be constants;
        // null leaves the preference unset.
        if (qaMenu is not null) Prefs.SetString(CheatsManager.QaMenuKey, qaMenu == "this" ? DeviceInfo.UniqueId : qaMenu);
        // The cheats popup itself comes with its own page; a bare one stands in for it here.
        Templates.Register("Popups/CheatsPopup", () =>
        {
            var root = new SceneObject("CheatsPopup", new RectTransform());
            root.AddComponent<ModalWithClosePopup>();
            return root;
        });
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Null when neither object name leads to a button, which the hidden cases rely on.
    /// </summary>
    static Button? QaButton(TestHost host) =>
        ShowcaseScene.Last!.Canvas.Find("ShellPage/PopupsCard/QaMenuButton(Clone)/Button")?.gameObject.GetComponent<Button>()
        ?? ShowcaseScene.Last!.Canvas.Find("ShellPage/PopupsCard/QaMenuButton/Button")?.gameObject.GetComponent<Button>();

    [Theory]
    [InlineData(null, false)]
    [InlineData("another-device", false)]
    [InlineData("this", true)]
    public void The_qa_button_shows_on_the_device_named_by_qa_menu_and_opens_the_cheats_popup(string? qaMenu, bool shown)
    {
        using var host = Showcase(qaMenu);
        var button = QaButton(host);
        Assert.Equal(shown, button is not null);
        if (!shown) return;
        host.TapOn(button!);
        host.Step(3);
        Assert.StartsWith("CheatsPopup", Zeph.PopUp!._navigationStack.Peek().name);
    }
}
