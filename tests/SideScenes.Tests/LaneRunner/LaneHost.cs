global using Xunit;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

/// <summary>
/// A test host holding the lane scene in a portrait phone screen, with a clean preference store. Disposing it
/// unloads the scene first, so the static lane bus keeps no listener of this test's objects.
/// </summary>
public sealed class LaneHost : IDisposable
{
    public const int Width = 540, Height = 960;

    public TestHost Host { get; }

    /// <param name="tweak">changes to the built scene, made before its objects get their first calls</param>
    public LaneHost(int levelLength = PlumwickScene.DefaultLevelLength, int seed = 12345, Action<Scene>? tweak = null)
    {
        PlumwickScene.LevelLength = levelLength;
        var lane = tweak is null ? PlumwickScene.Definition : new SceneDefinition(PlumwickScene.Name, scene =>
        {
            PlumwickScene.Build(scene);
            tweak(scene);
        });
        Host = new TestHost([lane, new SceneDefinition("Empty", _ => { })], seed);
        Host.ScreenSize = (Width, Height);
        Prefs.DeleteAll();
    }

    public void Load()
    {
        Host.LoadScene(PlumwickScene.Name);
        Host.Step();
    }

    public static T Find<T>() where T : class => SceneObject.FindFirst<T>(true)!;

    /// <summary>A component of the scene being built (before it is loaded, when finds do not see it yet).</summary>
    public static T InBuilt<T>(Scene scene) where T : class
        => scene.GetRootGameObjects().Select(o => o.GetComponentInChildren<T>(true)).First(c => c is not null)!;

    public Character Hero => Find<Character>();

    /// <summary>A finger swipe on the road: press, a move past the drag threshold, release, one frame each.</summary>
    public void Swipe(Vector2 direction, float length = 160f)
    {
        var from = new Vector2(Width / 2f, Height / 2f);
        var to = from + direction * length;
        Host.PointerDown(from.X, from.Y);
        Host.Step();
        Host.PointerMove((from.X + to.X) / 2f, (from.Y + to.Y) / 2f);
        Host.Step();
        Host.PointerMove(to.X, to.Y);
        Host.Step();
        Host.PointerUp(to.X, to.Y);
        Host.Step();
    }

    /// <summary>A tap at the middle of a UI element, as a player's finger would hit it.</summary>
    public void Tap(Component element)
    {
        var rect = ((RectTransform)element.transform).WorldRect();
        Host.Tap(rect.center.X, rect.center.Y);
    }

    /// <summary>Every callback on the lane's static channels and counters, by channel name.</summary>
    public static Dictionary<string, Delegate[]> StaticListeners()
    {
        var found = new Dictionary<string, Delegate[]>();
        foreach (var field in typeof(GameEvents).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var channel = field.GetValue(null)!;
            var callback = (Delegate?)channel.GetType().GetField("callback", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(channel);
            found["GameEvents." + field.Name] = callback?.GetInvocationList() ?? [];
        }
        foreach (var name in new[] { "Collected", "Destroyed" })
            found["Collectible." + name] = Invocations(typeof(Collectible), null, name);
        found["Score.ValueChanged"] = Invocations(typeof(Currency), CurrencyManager.Score, "ValueChanged");
        found["Currency.ValueChanged"] = Invocations(typeof(PersistentCurrency), CurrencyManager.Currency, "ValueChanged");
        return found;
    }

    static Delegate[] Invocations(Type type, object? owner, string eventName)
    {
        var flags = BindingFlags.NonPublic | (owner is null ? BindingFlags.Static : BindingFlags.Instance);
        var d = (Delegate?)type.GetField(eventName, flags)!.GetValue(owner);
        return d?.GetInvocationList() ?? [];
    }

    public void Dispose()
    {
        Host.LoadScene("Empty");
        Host.Step(2);
        Host.Dispose();
        PlumwickScene.LevelLength = PlumwickScene.DefaultLevelLength;
    }
}
