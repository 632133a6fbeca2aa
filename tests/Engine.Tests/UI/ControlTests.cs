/*
 * Drives toggles, a slider, an input field, a dropdown and a scroll list through a simulated host,
 * and checks both their state and the change events they raise. A test builds its controls in the
 * callback given to UiFixture.Start, keeps them in locals, then adds listeners that record events
 * in a list. Listeners go on after the set-up, so starting values leave no trace in that list.
 * Element positions are offsets from the centre of a 1080 by 1920 canvas, while taps and drags use
 * screen pixels with y upwards, so the centre is (540, 960).
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Toggle_raises_only_on_change_and_a_group_keeps_one_on()
    {
        Toggle a = null!, b = null!;
        using var host = UiFixture.Start(canvas =>
        {
            var group = canvas.gameObject.AddComponent<ToggleGroup>();
            a = Ui.Element(canvas, "A", new Vector2(-200, 0), new Vector2(100, 100), null, typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
            b = Ui.Element(canvas, "B", new Vector2(200, 0), new Vector2(100, 100), null, typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
            a.group = group; b.group = group;
            // The group starts with a on, so that tapping b later has something to switch off.
            a.SetIsOnWithoutNotify(true);
        });
        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add("a " + v));
        b.onValueChanged.AddListener(v => seen.Add("b " + v));

        a.isOn = true;                  // its own value: nothing
        Assert.Empty(seen);
        b.SetIsOnWithoutNotify(false);  // without notify: nothing
        Assert.Empty(seen);
        host.Tap(b);                    // b on switches a off
        // The order is part of the check: the toggle being switched off reports before the one
        // that was tapped.
        Assert.Equal(new[] { "a False", "b True" }, seen);
        seen.Clear();
        host.Tap(b);                    // the last one on stays on
        Assert.Empty(seen);
        Assert.True(b.isOn);
    }

    [Fact]
    public void Slider_clamps_notifies_on_change_and_follows_the_pointer()
    {
        Slider slider = null!;
        using var host = UiFixture.Start(canvas =>
        {
            slider = Ui.Element(canvas, "Slider", Vector2.Zero, new Vector2(1000, 50), null, typeof(Image), typeof(Slider)).GetComponent<Slider>()!;
        });
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // 2 is clamped to 1 and raises one event, so assigning 1 next is no change. The silent
        // 0.25 then sets the starting point for the drag.
        slider.value = 2f;
        slider.value = 1f;
        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal(new[] { 1f }, seen);
        // Slider spans x 40..1040 on screen: a press at 290 is a quarter (no change), dragging to 790 is three quarters.
        host.Drag(290, 960, 790, 960, frames: 2);
        Assert.Equal(0.75f, slider.value, 3);
        // Two drag frames pass through x = 540, which gives (540 - 40) / 1000 = 0.5 on the way to
        // 0.75. Rounding keeps float error in the pixel division from failing the comparison.
        Assert.Equal(new[] { 1f, 0.5f, 0.75f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Input_field_takes_typed_characters_by_content_type_and_ends_editing()
    {
        InputField field = null!;
        Engine.Text placeholder = null!;
        using var host = UiFixture.Start(canvas =>
        {
            var o = Ui.Element(canvas, "Field", Vector2.Zero, new Vector2(600, 100), null, typeof(Image));
            placeholder = Ui.Label(o.transform, "Placeholder", "Enter a number", 40, Vector2.Zero, new Vector2(600, 100));
            var label = Ui.Label(o.transform, "Text", "", 40, Vector2.Zero, new Vector2(600, 100));
            field = o.AddComponent<InputField>();
            field.textComponent = label;
            field.placeholder = placeholder;
            field.contentType = ContentType.IntegerNumber;
            // The limit counts the minus sign, so a negative number has room for three digits.
            field.characterLimit = 4;
        });
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);

        host.Type("12");                      // not focused yet: ignored
        Assert.Equal("", field.text);
        host.Tap(field);
        Assert.True(field.isFocused);
        // The letter and the point are dropped as not part of an integer, leaving -12345; the
        // limit then stops it at -123. Rejected characters raise no event, hence four changes for
        // eight keys.
        host.Type("-1a2.345");
        Assert.Equal("-123", field.text);
        Assert.Equal(new[] { "-", "-1", "-12", "-123" }, changes);
        Assert.False(placeholder.enabled);
        host.PressKey(KeyCode.Backspace);
        Assert.Equal("-12", field.text);
        host.PressKey(KeyCode.Return);
        Assert.Equal(new[] { "-12" }, ended);
        Assert.False(field.isFocused);

        changes.Clear();
        field.text = "-12";                   // same text: nothing
        field.text = "7x8";                   // from code: same rules
        Assert.Equal("78", field.text);
        field.SetTextWithoutNotify("");
        // One assignment gives one event carrying the filtered text, not one per character. The
        // silent clearing adds none, yet still brings the placeholder back.
        Assert.Equal(new[] { "78" }, changes);
        Assert.True(placeholder.enabled);
    }

    [Fact]
    public void Dropdown_opens_chooses_and_notifies_only_on_change()
    {
        Dropdown dd = null!;
        using var host = UiFixture.Start(canvas =>
        {
            var o = Ui.Element(canvas, "Dropdown", new Vector2(0, 300), new Vector2(400, 80), null, typeof(Image));
            var caption = Ui.Label(o.transform, "Label", "", 36, Vector2.Zero, new Vector2(400, 80));
            dd = o.AddComponent<Dropdown>();
            dd.captionText = caption;
            dd.AddOptions(new List<string> { "English", "Deutsch", "עברית" });
        });
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        Assert.Equal("English", dd.captionText!.text);
        dd.value = 0;
        dd.SetValueWithoutNotify(1);
        Assert.Empty(seen);
        // Setting the value silently skips the listeners but must still refresh the caption.
        Assert.Equal("Deutsch", dd.captionText.text);

        host.Tap(dd);
        Assert.True(dd.IsExpanded);
        // The open list names its item objects by index and option text, so the lookup has to come
        // after the tap that expands it.
        var item = SceneObject.Find("Item 2: עברית")!;
        host.Tap(item.transform);
        host.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("עברית", dd.captionText.text);

        host.Tap(dd);
        host.Tap(200, 200);                   // outside the list: closes, no change
        host.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void Scroll_list_moves_its_rows_and_clips_the_pointer_to_the_viewport()
    {
        ScrollRect scroll = null!;
        var rows = new List<Button>();
        using var host = UiFixture.Start(canvas =>
        {
            var view = Ui.Element(canvas, "View", Vector2.Zero, new Vector2(600, 500), null, typeof(Image), typeof(RectMask), typeof(ScrollRect));
            scroll = view.GetComponent<ScrollRect>()!;
            var content = Ui.Element(view.transform, "Content", Vector2.Zero, new Vector2(0, 0), null, typeof(VerticalLayoutGroup));
            var crt = (RectTransform)content.transform;
            // Anchored and pivoted at the top edge of the view, the content grows downwards, and a
            // positive anchored y is the distance scrolled.
            crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1);
            crt.anchoredPosition = Vector2.Zero;
            scroll.content = crt;
            for (int i = 0; i < 10; i++) rows.Add(Ui.Button(content.transform, "Row " + i, "Row " + i, Vector2.Zero, new Vector2(0, 100)));
        });
        host.Step();
        Assert.Equal(1000, scroll.content!.rect.height, 1);
        // The viewport is y 710..1210; row 6 (y 610..710 from the top) is hidden under the mask.
        var clicked = new List<int>();
        for (int i = 0; i < rows.Count; i++) { var k = i; rows[i].onClick.AddListener(() => clicked.Add(k)); }
        // Row 6 has its centre 650 below the content's top, at screen y 1210 - 650 = 560, well
        // under the viewport's lower edge.
        var r6 = UiFixture.Centre(rows[6]);
        Assert.True(r6.Y < 710);
        host.Tap(r6.X, r6.Y);
        Assert.Empty(clicked);

        host.Drag(540, 800, 540, 1100, frames: 5);
        Assert.Empty(clicked);                // a drag is no click
        // Content follows the pointer one to one: 1100 - 800 = 300. That lifts the centre of row 6
        // from 560 to 860, inside the viewport, so the next tap reaches it.
        Assert.Equal(300, scroll.content.anchoredPosition.Y, 1);
        host.Tap(rows[6]);
        Assert.Equal(new[] { 6 }, clicked);

        host.Drag(540, 800, 540, 1900, frames: 5);
        // Another 1100 would make 1400, but the content stops at 1000 - 500 = 500, its height less
        // the viewport's. Normalized position 0 means the bottom end.
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(500, scroll.content.anchoredPosition.Y, 1);
    }
}
