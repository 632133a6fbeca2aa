using System.Numerics;
using Engine;
// Aliases, not a namespace import: they win over the engine's own UI types once those land, until this stand-in goes.

namespace Ostra_Framework;

/// <summary>
/// Gives a button a larger, invisible touch area: a transparent "ResizedButton" image stretched over the button
/// and grown on each side by a quarter of the button's size delta times <see cref="scaleMutiplier"/>.
/// The area is added when the component is created.
/// </summary>
public class ButtonResizer : Component
{
    public float scaleMutiplier;

    /// <summary>The button's rectangle; its own when scene data leaves it unset.</summary>
    public RectTransform? buttonRect;

    static readonly Vector3[] Corners = new Vector3[4];

    protected override void OnCreated()
    {
        buttonRect ??= transform as RectTransform;
        Create();
    }

    /// <summary>Adds one touch area under the button (each call adds another).</summary>
    public void Create()
    {
        var button = buttonRect ?? throw new InvalidOperationException($"The button resizer on '{name}' has no rect transform to grow.");
        var area = new SceneObject("ResizedButton", new RectTransform(), typeof(Image));
        var rect = (RectTransform)area.transform;
        rect.SetParent(button, false);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = button.sizeDelta * scaleMutiplier * 0.5f;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        area.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>The editor's outline of the grown area, while the button is selected: green gizmo lines.</summary>
    public void DrawSelectedGizmos()
    {
        if (buttonRect is null) return;
        buttonRect.GetWorldCorners(Corners);
        float cx = (Corners[0].X + Corners[2].X) / 2f;
        float cy = (Corners[1].Y + Corners[3].Y) / 2f;
        for (int i = 0; i < 4; i++)
        {
            var c = Corners[i];
            Corners[i] = new Vector3(cx + (c.X - cx) * scaleMutiplier, cy + (c.Y - cy) * scaleMutiplier, c.Z * scaleMutiplier);
        }
        var saved = DebugDraw.GizmoColor;
        DebugDraw.GizmoColor = Color.green;
        for (int i = 0; i < 4; i++) DebugDraw.GizmoLine(Corners[i], Corners[(i + 1) % 4]);
        DebugDraw.GizmoColor = saved;
    }
}
