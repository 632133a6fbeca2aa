using System.Numerics;
using Engine;

// Stand-in for the engine's UI, which is being written in parallel: just the rect transform and image members
// the button resizer uses, with the same names. When the engine's UI lands, this file goes and the resizer
// takes the engine's types instead (only its alias lines change).
namespace Ostra_Framework.UiStandIn;

/// <summary>A rectangle laid out in its parent rectangle by anchors, pivot, anchored position and size delta.</summary>
public class RectTransform : Transform
{
    Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue, sizeDeltaValue = new(100f, 100f);

    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = value; Layout(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = value; Layout(); } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = value; Layout(); } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { anchoredPositionValue = value; Layout(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { sizeDeltaValue = value; Layout(); } }

    /// <summary>The rectangle's size: the anchors' share of the parent rectangle plus the size delta.</summary>
    public Vector2 size => parent is RectTransform p ? p.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue : sizeDeltaValue;

    /// <summary>Bottom left, top left, top right, bottom right, in world space.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var min = -pivotValue * size;
        var max = min + size;
        corners[0] = TransformPoint(new Vector3(min.X, min.Y, 0f));
        corners[1] = TransformPoint(new Vector3(min.X, max.Y, 0f));
        corners[2] = TransformPoint(new Vector3(max.X, max.Y, 0f));
        corners[3] = TransformPoint(new Vector3(max.X, min.Y, 0f));
    }

    void Layout()
    {
        var at = anchoredPositionValue;
        if (parent is RectTransform p)
        {
            var parentMin = -p.pivot * p.size;
            at += parentMin + p.size * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue);
        }
        localPosition = new Vector3(at.X, at.Y, localPosition.Z);
    }
}

/// <summary>A coloured rectangle; a raycast target catches the pointer even when fully transparent.</summary>
public class Image : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
}
