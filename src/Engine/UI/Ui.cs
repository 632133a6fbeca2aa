using System.Numerics;

namespace Engine;

/// <summary>Short ways for scene builders to make common UI objects (each a scene object with a rect transform).</summary>
public static class Ui
{
    /// <summary>A screen canvas scaled from the portrait reference resolution, matching width and height half and half.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var o = new SceneObject(name, new RectTransform(), typeof(CanvasScaler), typeof(Canvas));
        o.GetComponent<CanvasScaler>()!.matchWidthOrHeight = matchWidthOrHeight;
        o.GetComponent<Canvas>()!.sortingOrder = sortingOrder;
        return o;
    }

    public static SceneObject EventSystem(string name = "EventSystem") => new(name, typeof(Engine.EventSystem));

    /// <summary>A child with a rect transform, anchored at <paramref name="anchor"/> of its parent (default: centre).</summary>
    public static SceneObject Element(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null, params Type[] components)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = rt.anchorMax = a;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        foreach (var t in components) o.AddComponent(t);
        return o;
    }

    /// <summary>Stretches a rect over its parent's rectangle.</summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero; rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 anchoredPosition, Vector2 size)
    {
        var img = Element(parent, name, anchoredPosition, size).AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 anchoredPosition, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Element(parent, name, anchoredPosition, size).AddComponent<RichTextLabel>();
        t.text = text; t.fontSize = fontSize; t.alignment = alignment; t.color = Color.black;
        return t;
    }

    /// <summary>A button with an image and a centred label on its first child.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchoredPosition, Vector2 size, Color? color = null)
    {
        var o = Element(parent, name, anchoredPosition, size);
        o.AddComponent<Image>().color = color ?? new Color(0.93f, 0.93f, 0.93f);
        var b = o.AddComponent<Button>();
        var t = Label(o.transform, "Label", label, size.Y * 0.45f, Vector2.Zero, Vector2.Zero);
        Stretch(t.rectTransform);
        return b;
    }
}
