/*
 * Checks in three languages that the status replies and the More page use the language of the
 * device. The language is set before the scene loads, and the buttons are invoked directly instead
 * of tapped, so their handlers run without a hit test.
 */
using Engine;
using Quorvik.CentrilizedManager;
using Xunit;

namespace Framework.Tests.Localization;

public class ShowcaseWordsTests
{
    [Theory]
    [InlineData("ru-RU", "Движение", "Сигнал открыт", "Тема, id ", "Назад")]
    [InlineData("he-IL", "תנועה", "ההתראה נפתחה", "נעימה, מזהה ", "חזרה")]
    [InlineData("ja-JP", "動き", "警告を表示しました", "テーマ、ID ", "戻る")]
    public void The_more_page_and_the_status_replies_speak_the_selected_language(string device, string motion, string alertOpened, string themePrefix, string back)
    {
        using var host = new Engine.Testing.TestHost(ShellFixture.BuildList());
        DeviceInfo.SystemLanguage = device;
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        var shell = ShowcaseScene.Last!;
        var status = shell.Canvas.Find("StatusBar/Status")!.gameObject.GetComponent<Text>()!;

        shell.Buttons["Alert"].onClick.Invoke();
        // The reply is read only after the popup has had time to open.
        host.StepSeconds(0.6f);
        Assert.Equal(alertOpened, status.text);
        shell.Popups.PopNavigationItemWithOutWaitingForAnimation();
        host.Step(2);
        shell.Buttons["Theme"].onClick.Invoke();
        // Only the start is compared, because the theme's id follows the prefix.
        Assert.StartsWith(themePrefix, status.text);

        var more = shell.Canvas.Find("Header/MoreTab")!;
        more.gameObject.GetComponent<Button>()!.onClick.Invoke();
        host.Step(2);
        Assert.Equal(motion, shell.Canvas.Find("MorePage/MotionCard/Title")!.gameObject.GetComponent<Text>()!.text);
        // The page's button now leads back, in the same language.
        Assert.Equal(back, more.Find("Face/BackLabel")!.gameObject.GetComponent<Text>()!.text);
        // The two labels share the button, so the normal one must be hidden while BackLabel shows.
        Assert.False(more.Find("Face/Label")!.gameObject.activeSelf);
        Assert.Empty(host.Errors);
    }
}
