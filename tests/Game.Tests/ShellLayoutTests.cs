/*
 * Opens the showcase scene at one window shape and language, works through its popup buttons and
 * header tabs, and checks the layout after each press. Faults are gathered as text in one list and
 * asserted only at the end, so a single run reports them all. Popups come first, then the pages
 * with whatever their own buttons open. The popup stack is popped after each popup check, so that
 * the next one starts from the bare page.
 */
using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;

namespace Game.Tests;

/// <summary>The app shell's pages and popups laid out at phone and desktop window shapes, in four scripts.</summary>
public class ShellLayoutTests
{
    /// <summary>
    /// Crosses five window sizes with four languages, giving 20 cases.
    /// </summary>
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (720, 1280), (1080, 2400), (960, 540), (1920, 1080) })
            foreach (var language in new[] { "en-US", "ru-RU", "he-IL", "ja-JP" })
                data.Add(w, h, language);
        return data;
    }

    static readonly string[] PopupButtons = { "Alert", "Confirm", "Modal", "ModalClose", "Notice", "GDPR", "CCPA", "Tracking", "Language", "Stack", "Exit" };

    /// <summary>
    /// The caller owns the host and must dispose it. The parts come from the static
    /// ShowcaseScene.Last, so they are read only once the scene has loaded and stepped.
    /// </summary>
    static TestHost Showcase(int width, int height, string language, out ShowcaseScene.Parts shell)
    {
        var host = new TestHost(new SceneDefinition[]
        {
            new("Empty0", _ => new SceneObject("Nothing")),
            new(ShellSplashScene.Name, ShellSplashScene.Build),
            new(ShowcaseScene.Name, ShowcaseScene.Build),
        });
        // Prefs, language and size are all set before the load, so the scene is built under them.
        Prefs.DeleteAll();
        DeviceInfo.SystemLanguage = language;
        host.ScreenSize = (width, height);
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        shell = ShowcaseScene.Last!;
        return host;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_pages_and_every_popup_fit_the_window(int width, int height, string language)
    {
        using var host = Showcase(width, height, language, out var shell);
        host.StepSeconds(0.5f);
        var faults = LayoutCheck.Faults(width, height).Select(f => "page: " + f).ToList();

        var popups = shell.Popups;
        foreach (var name in PopupButtons)
        {
            shell.Buttons[name].onClick.Invoke();
            host.StepSeconds(0.6f);
            Assert.True(popups._navigationStack.Count > 0, $"{name} opened no popup");
            var top = popups._navigationStack.Peek().transform;
            // An empty popup is recorded as a fault of its own, since there would be nothing in it
            // to measure.
            if (LayoutCheck.Items(top).Count == 0) faults.Add($"popup of {name} shows nothing");
            faults.AddRange(LayoutCheck.Faults(width, height, top).Select(f => $"popup of {name}: {f}"));
            // One button may stack several popups, so they are popped until none is left. The
            // limit of five keeps a popup that will not close from looping forever.
            for (int i = 0; i < 5 && popups._navigationStack.Count > 0; i++)
            {
                popups.PopNavigationItemWithOutWaitingForAnimation();
                host.Step(2);
            }
            host.StepSeconds(0.3f);
        }

        // Buttons that open a screen of their own (the shop, an ad, the share sheet) show it on a canvas of its own over
        // the showcase: each such screen is checked by itself, then put away, so what follows is checked as it shows.
        var present = OverlayScreens(shell).ToHashSet();
        void PutAwayScreens(string what)
        {
            // The list is fixed first because hiding a screen changes the activeSelf that
            // OverlayScreens filters on.
            foreach (var screen in OverlayScreens(shell).Where(s => !present.Contains(s)).ToList())
            {
                faults.AddRange(LayoutCheck.Faults(width, height, screen).Select(f => $"{what} opened {screen.name}: {f}"));
                screen.gameObject.SetActive(false);
            }
        }

        // Every other page from its header button, with the popups its own buttons open; the button then leads back.
        var tabs = shell.Canvas.Find("Header")!.gameObject.GetComponent<HeaderTabs>()!;
        foreach (var tab in tabs.left.Concat(tabs.right))
        {
            tab.gameObject.GetComponent<Button>()!.onClick.Invoke();
            host.StepSeconds(0.5f);
            // A tab's page is recognised as a shown canvas child whose name ends in "Page", other
            // than the main one. A tab that opens none is skipped.
            var page = shell.Canvas.Children.FirstOrDefault(p => p.name.EndsWith("Page") && p.gameObject.activeSelf && p != shell.Page);
            if (page is null) continue;
            faults.AddRange(LayoutCheck.Faults(width, height).Select(f => $"{page.name}: {f}"));
            // The pattern fails both when the label is missing and when it is hidden.
            if (tab.Find("Face/BackLabel") is not { gameObject.activeSelf: true }) faults.Add($"{tab.name} does not lead back from {page.name}");
            // The buttons are listed before any is pressed, as a press may change which ones are
            // interactable.
            foreach (var button in page.gameObject.GetComponentsInChildren<Button>().Where(b => b.interactable && !b.name.Contains("Play")).ToList())
            {
                button.onClick.Invoke();
                host.StepSeconds(0.6f);
                PutAwayScreens($"{page.name} {button.name}");
                // A button that opened no popup, or that left the page, has nothing more to check
                // here.
                if (popups._navigationStack.Count == 0 || !page.gameObject.activeSelf) continue;
                var top = popups._navigationStack.Peek().transform;
                faults.AddRange(LayoutCheck.Faults(width, height, top).Select(f => $"{page.name} popup of {button.name}: {f}"));
                for (int i = 0; i < 5 && popups._navigationStack.Count > 0; i++)
                {
                    popups.PopNavigationItemWithOutWaitingForAnimation();
                    host.Step(2);
                }
                host.StepSeconds(0.3f);
            }
            // The second press returns to the main page, from which the next tab must start.
            tab.gameObject.GetComponent<Button>()!.onClick.Invoke();
            host.StepSeconds(0.3f);
        }
        Assert.True(faults.Count == 0, $"{language} at {width}x{height}:\n  " + string.Join("\n  ", faults));
    }

    /// <summary>What shows on the screen canvases beside the showcase's own: each canvas's shown children that hold something.</summary>
    static IEnumerable<Transform> OverlayScreens(ShowcaseScene.Parts shell) =>
        SceneObject.FindAll<Canvas>()
            .Where(c => c.isActiveAndEnabled && c.renderMode == RenderMode.ScreenSpaceOverlay && c.isRootCanvas && c.transform != shell.Canvas)
            .SelectMany(c => c.transform.Children)
            .Where(t => t.gameObject.activeSelf && LayoutCheck.Items(t).Count > 0);
}
