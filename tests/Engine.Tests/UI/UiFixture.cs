using System.Numerics;
using Engine;
using Engine.Testing;

namespace Engine.Tests.UI;

/// <summary>A screen canvas of 1080x1920 (scale 1), an event system, and whatever the test builds on it.</summary>
internal static class UiFixture
{
    public static TestHost Start(Action<Transform> build, int width = 1080, int height = 1920)
    {
        var host = new TestHost(new[]
        {
            new SceneDefinition("UI", _ =>
            {
                Ui.EventSystem();
                var canvas = Ui.Canvas();
                build(canvas.transform);
            }),
        });
        host.ScreenSize = (width, height);
        host.LoadScene("UI");
        host.Step();
        return host;
    }

    /// <summary>Screen centre of a UI element.</summary>
    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).WorldRect().center;

    public static void Tap(this TestHost host, Component c) { var p = Centre(c); host.Tap(p.X, p.Y); }
    public static void Tap(this TestHost host, Transform t) { var p = ((RectTransform)t).WorldRect().center; host.Tap(p.X, p.Y); }
}
