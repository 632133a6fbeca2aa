/*
 * Checks how simulated pointer input reaches elements: which element is hit, which handlers run
 * and in what order, and how button listeners are kept, copied and isolated from one another's
 * exceptions. Scenes are built in the UiFixture.Start callback; the tests then queue pointer input
 * on the host and step frames, or call Tap. Recorder turns the handler calls into strings, so a
 * whole gesture can be compared as one list. The last test covers canvas scaling, on which the
 * conversion from layout units to screen pixels depends.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Records the pointer events an element gets.</summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Events.Add("potential");
        /// <summary>
        /// Logs the distance from the press point, whereas OnDrag logs the movement since the
        /// previous event. Together they show that the movement made before the threshold is not
        /// lost.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.position.X - e.pressPosition.X}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.delta.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Names the obstacles that the click theory puts between pointer and button; a new value needs
    /// a case in its switch, or handling after start as for EventSystemInactive, and an InlineData
    /// row.
    /// </summary>
    public enum Cover { None, GroupNotInteractable, GroupNotBlocking, TransparentImageOnTop, ImageOnTopNotATarget, ParentGroupBlocksChildGroupAllows, EventSystemInactive }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.GroupNotInteractable, 0)]
    [InlineData(Cover.GroupNotBlocking, 0)]
    [InlineData(Cover.TransparentImageOnTop, 0)]
    [InlineData(Cover.ImageOnTopNotATarget, 1)]
    [InlineData(Cover.ParentGroupBlocksChildGroupAllows, 0)]
    [InlineData(Cover.EventSystemInactive, 0)]
    public void A_click_reaches_a_button_unless_something_blocks_it(Cover cover, int clicks)
    {
        Button button = null!;
        Image? top = null;
        using var host = UiFixture.Start(canvas =>
        {
            var panel = Ui.Element(canvas, "Panel", Vector2.Zero, new Vector2(800, 800));
            button = Ui.Button(panel.transform, "Button", "Press", Vector2.Zero, new Vector2(300, 100));
            switch (cover)
            {
                case Cover.GroupNotInteractable: panel.AddComponent<CanvasGroup>().interactable = false; break;
                // A group that does not block raycasts takes its children out of hit testing, so
                // the button inside it cannot be hit either.
                case Cover.GroupNotBlocking: panel.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
                // A child group cannot win back what its parent denies: the button needs every
                // group above it to be interactable.
                case Cover.ParentGroupBlocksChildGroupAllows:
                    panel.AddComponent<CanvasGroup>().interactable = false;
                    button.gameObject.AddComponent<CanvasGroup>().interactable = true;
                    break;
                case Cover.TransparentImageOnTop:
                case Cover.ImageOnTopNotATarget:
                    // Added after the panel, the veil is the later sibling and lies on top,
                    // covering the full canvas. Its clear colour does not matter to hit testing;
                    // raycastTarget alone decides whether it takes the click.
                    top = Ui.Image(canvas, "Veil", Color.clear, Vector2.Zero, new Vector2(1080, 1920));
                    top.raycastTarget = cover == Cover.TransparentImageOnTop;
                    break;
            }
        });
        // Done once the scene is running, since the object is looked up by name.
        if (cover == Cover.EventSystemInactive) SceneObject.Find("EventSystem")!.SetActive(false);
        int count = 0;
        button.onClick.AddListener(() => count++);
        host.Tap(button);
        Assert.Equal(clicks, count);
        if (cover == Cover.TransparentImageOnTop)
            Assert.Same(top!.gameObject, GameLoop.Current.GetSystem<UiSystem>()!.Raycast(UiFixture.Centre(button))!.gameObject);
    }

    [Fact]
    public void Drag_begins_past_ten_pixels_and_up_goes_to_the_pressed_element_wherever_released()
    {
        Recorder rec = null!;
        using var host = UiFixture.Start(canvas =>
        {
            rec = Ui.Image(canvas, "Target", Color.white, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Recorder>();
        });
        var c = UiFixture.Centre(rec);
        host.PointerDown(c.X, c.Y); host.Step();
        // Each move gets its own frame, so deltas are measured between frames: 9 here, then 10 - 9
        // = 1, then 400 - 10 = 390. At 9 pixels no drag has begun, so nothing is logged.
        host.PointerMove(c.X + 9, c.Y); host.Step();
        Assert.Equal(new[] { "down", "potential" }, rec.Events);
        // Exactly 10 pixels is already enough to begin, and the same frame also delivers the first
        // drag event.
        host.PointerMove(c.X + 10, c.Y); host.Step();
        host.PointerMove(c.X + 400, c.Y); host.Step();
        host.PointerUp(c.X + 400, c.Y); host.Step();
        // Released outside the element: it still gets up (and end drag), but no click.
        Assert.Equal(new[] { "down", "potential", "begin 10", "drag 1", "drag 390", "up", "end" }, rec.Events);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_and_a_topmost_sibling_or_higher_canvas_wins()
    {
        Recorder under = null!, over = null!, otherCanvas = null!;
        using var host = UiFixture.Start(canvas =>
        {
            under = Ui.Image(canvas, "Under", Color.white, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Recorder>();
            over = Ui.Image(canvas, "Over", Color.white, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Recorder>();
            // Top and Hidden share one rectangle, 500 above the centre and clear of Under and
            // Over. Hidden is created last, so only the sorting order, 5 against -5, can put Top
            // in front.
            var high = Ui.Canvas("High", sortingOrder: 5);
            otherCanvas = Ui.Image(high.transform, "Top", Color.white, new Vector2(0, 500), new Vector2(200, 200)).gameObject.AddComponent<Recorder>();
            var low = Ui.Canvas("Low", sortingOrder: -5);
            Ui.Image(low.transform, "Hidden", Color.white, new Vector2(0, 500), new Vector2(200, 200)).gameObject.AddComponent<Recorder>();
        });
        var p = UiFixture.Centre(over);
        // Both inputs are queued before the single step, so a quick tap between two frames must
        // not be lost or merged away.
        host.PointerDown(p.X, p.Y); host.PointerUp(p.X, p.Y); host.Step();
        Assert.Equal(new[] { "down", "potential", "up", "click" }, over.Events);
        Assert.Empty(under.Events);
        host.Tap(otherCanvas);
        Assert.Contains("click", otherCanvas.Events);
        Assert.Empty(SceneObject.Find("Hidden")!.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void Removing_all_listeners_keeps_those_bound_in_scene_data_and_copies_call_their_own_components()
    {
        var calls = new List<string>();
        Button button = null!;
        using var host = UiFixture.Start(canvas =>
        {
            button = Ui.Button(canvas, "Button", "Press", Vector2.Zero, new Vector2(300, 100));
            var counter = button.gameObject.AddComponent<ClickCounter>();
            // The delegate's target is a component on the button itself, which is what allows a
            // copy of the button to call its own counter instead.
            button.onClick.AddPersistentListener(counter.Count);
            button.onClick.AddPersistentListener<string>(calls.Add, "scene data with argument");
        });
        button.onClick.AddListener(() => calls.Add("run time"));
        button.onClick.RemoveAllListeners();
        // The persistent listener with its fixed argument and the counter both run, while the run
        // time one is gone, so calls holds a single entry.
        host.Tap(button);
        Assert.Equal(new[] { "scene data with argument" }, calls);
        Assert.Equal(1, button.GetComponent<ClickCounter>()!.Clicks);

        var copy = EngineObject.Instantiate(button.gameObject, button.transform.parent, false);
        // Invoked directly, without a tap, because the copy lies over the original at the same
        // place.
        copy.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(2, copy.GetComponent<ClickCounter>()!.Clicks);   // copied with its count of 1, then clicked
        Assert.Equal(1, button.GetComponent<ClickCounter>()!.Clicks);
    }

    sealed class ClickCounter : Component
    {
        /// <summary>
        /// Instantiate carries this value over to the copy, so a copy starts from the original's
        /// count and not from 0.
        /// </summary>
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        Button button = null!;
        using var host = UiFixture.Start(canvas => button = Ui.Button(canvas, "B", "x", Vector2.Zero, new Vector2(100, 100)));
        int after = 0;
        // The throwing listener is added first, so the second one runs only if the event carries
        // on after an exception. The exception must end up in host.Errors and not escape from Tap.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        host.Tap(button);
        Assert.Equal(1, after);
        Assert.Contains(host.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Canvas_scales_with_the_screen_from_the_reference_resolution()
    {
        Image img = null!;
        using var host = UiFixture.Start(canvas =>
        {
            img = Ui.Image(canvas, "Corner", Color.white, new Vector2(100, 100), new Vector2(200, 200));
            var rt = img.rectTransform;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            // Set last, so the expected place does not depend on how changing the anchors and
            // pivot affects it.
            rt.anchoredPosition = new Vector2(100, 100);
        }, width: 540, height: 960);
        var r = img.rectTransform.WorldRect();
        Assert.Equal(0.5f, img.canvas!.scaleFactor, 4);
        // Half the reference size gives a scale of 0.5, so position 100 and size 200 become 50 and
        // 100 pixels. At 1080 by 1920 the scale is 1, and the layout values themselves stay
        // unchanged.
        Assert.Equal(new Rect(50, 50, 100, 100), r);
        host.ScreenSize = (1080, 1920);
        host.Step();
        Assert.Equal(new Rect(100, 100, 200, 200), img.rectTransform.WorldRect());
        Assert.Equal(new Vector2(100, 100), img.rectTransform.anchoredPosition);
    }
}
