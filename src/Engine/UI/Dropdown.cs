/*
 * Keeps an index into a list of options, mirrors it in a caption, and builds a pop-up list anew at
 * each opening. A left click on the dropdown calls Show, which hangs a full-size blocker and one
 * clickable item per option under the root canvas. A click on an item goes through Choose to the
 * value setter, while one on the blocker only calls Hide. Both paths destroy the list, and
 * listRoot is the state that tells whether it is open.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A choice among options. A click opens the list over everything (a press outside it closes it); choosing an
/// item sets <see cref="value"/>. Setting <see cref="value"/> raises <see cref="onValueChanged"/> only when the index
/// changes; <see cref="SetValueWithoutNotify"/> raises nothing. The caption shows the chosen option's text.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text, Sprite? image = null) { this.text = text; this.image = image; }
    }

    int valueV;
    public List<OptionData> options = new();
    public Text? captionText;
    public Image? captionImage;
    public UiEvent<int> onValueChanged = new();
    /// <summary>Height of one item of the open list (canvas units; 0: the dropdown's own height).</summary>
    public float itemHeight;
    public Color listColor = new(1, 1, 1, 1);
    public Color itemTextColor = new(0.1f, 0.1f, 0.1f, 1);
    /// <summary>
    /// Root of the open list, owned by this dropdown. It is tested with IsAlive, not just for null,
    /// because the list can also be destroyed along with its canvas.
    /// </summary>
    SceneObject? listRoot;

    public int value
    {
        get => valueV;
        set => Set(value, true);
    }

    public bool IsExpanded => listRoot.IsAlive();

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // Clamps instead of throwing: with 3 options, 7 becomes 2 and -1 becomes 0; with none the
        // index is 0.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // An unchanged index still refreshes the caption, since the option behind it may have been
        // edited.
        if (v == valueV) { RefreshShownValue(); return; }
        valueV = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The options list is public and can shrink under the index, so an index out of range
        // shows an empty caption.
        var opt = valueV >= 0 && valueV < options.Count ? options[valueV] : null;
        if (captionText is not null) captionText.text = opt?.text ?? "";
        if (captionImage is not null)
        {
            captionImage.sprite = opt?.image;
            // An Image without a sprite would be drawn as a plain coloured rectangle, so it is
            // switched off.
            captionImage.enabled = opt?.image is not null;
        }
    }

    /// <summary>
    /// Adding options leaves the caption as it is until the next RefreshShownValue.
    /// </summary>
    public void AddOptions(List<string> labels) { foreach (var l in labels) options.Add(new OptionData(l)); }
    public void AddOptions(List<OptionData> list) => options.AddRange(list);
    /// <summary>
    /// Resets the index without raising onValueChanged.
    /// </summary>
    public void ClearOptions() { options.Clear(); valueV = 0; RefreshShownValue(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list on the root canvas, under the dropdown.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        // Hanging the list under the root canvas keeps it out of masks between that canvas and the
        // dropdown.
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas?.rectTransform is not { } canvasRt) return;
        var own = rectTransform.WorldRect();
        var s = canvas.scaleFactor <= 0 ? 1f : canvas.scaleFactor;
        var h = itemHeight > 0 ? itemHeight : rectTransform.rect.height;

        listRoot = new SceneObject("Dropdown List", new RectTransform(), typeof(Canvas));
        var rootRt = (RectTransform)listRoot.transform;
        rootRt.SetParent(canvasRt, false);
        Stretch(rootRt);
        var listCanvas = listRoot.GetComponent<Canvas>()!;
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = canvas.sortingOrder + 30000;

        // Created before the panel, so the later sibling wins the pointer over the items; a clear
        // image still catches clicks.
        var blocker = Child(rootRt, "Blocker");
        Stretch(blocker);
        var bi = blocker.gameObject.AddComponent<Image>();
        bi.color = Color.clear;
        blocker.gameObject.AddComponent<DropdownCloser>().dropdown = this;

        var panel = Child(rootRt, "Items");
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        panel.pivot = new Vector2(0, 1);
        // World width on a screen-space canvas is in pixels, so it is divided by the scale; h is
        // already in canvas units. At scale 2, 300 pixels and 4 items of 40 give 150 by 160.
        panel.sizeDelta = new Vector2(own.width / s, h * options.Count);
        panel.anchoredPosition = new Vector2(own.x / s, own.y / s);
        panel.gameObject.AddComponent<Image>().color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            var item = Child(panel, "Item " + i + ": " + options[i].text);
            item.anchorMin = new Vector2(0, 1); item.anchorMax = new Vector2(1, 1);
            item.pivot = new Vector2(0.5f, 1);
            item.sizeDelta = new Vector2(0, h);
            // Items hang from the panel's top edge with y up, so with h 40 item 2 sits at -80.
            item.anchoredPosition = new Vector2(0, -h * i);
            var img = item.gameObject.AddComponent<Image>();
            img.color = i == valueV ? new Color(0.85f, 0.9f, 1f, 1f) : listColor;
            var chooser = item.gameObject.AddComponent<DropdownItem>();
            chooser.dropdown = this; chooser.index = i;
            var label = Child(item, "Item Label");
            Stretch(label);
            // Must follow Stretch, which would reset this left indent.
            label.offsetMin = new Vector2(20, 0);
            var t = label.gameObject.AddComponent<Text>();
            t.text = options[i].text;
            t.fontSize = captionText?.fontSize ?? h * 0.5f;
            t.font = captionText?.font;
            t.color = itemTextColor;
            t.alignment = TextAnchor.MiddleLeft;
        }
    }

    public void Hide()
    {
        if (listRoot.IsAlive()) EngineObject.Destroy(listRoot!);
        // Clearing the reference makes repeated calls harmless.
        listRoot = null;
    }

    internal void Choose(int index)
    {
        // Closes first, so onValueChanged handlers run with the list already gone.
        Hide();
        value = index;
    }

    /// <summary>
    /// The list is not a child of the dropdown, so it has to be removed explicitly.
    /// </summary>
    protected internal override void OnDisabled() => Hide();

    static RectTransform Child(RectTransform parent, string name)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero; rt.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// Show sets both fields right after adding the component; a click on the label reaches it by the
/// search up the hierarchy.
/// </summary>
internal sealed class DropdownItem : Component, IPointerClickHandler
{
    public Dropdown dropdown = null!;
    public int index;
    public void OnPointerClick(PointerEventData eventData) => dropdown.Choose(index);
}

internal sealed class DropdownCloser : Component, IPointerClickHandler
{
    public Dropdown dropdown = null!;
    public void OnPointerClick(PointerEventData eventData) => dropdown.Hide();
}
