/*
 * Draws one finger's marker from the positions PointerInput passes in during its late-frame pass.
 * SetPoint places the parts and, when the marker was hidden, cancels any fade and restores full
 * opacity; Desapair starts the fade after the finger lifts. The visible flag links the two and
 * keeps a second Desapair from starting another fade.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>One finger's marker of the touch overlay: a cross of lines through the canvas, the marker and its coordinates.</summary>
public class TouchPoint : Component
{
    public UiLineRenderer? Line;
    public SceneObject? Pointer;
    public SceneObject? Text;
    public bool visible;
    public Routine? Fade;
    public CanvasGroup? CanvasG;

    protected override void OnFirstFrame()
    {
        if (CanvasG is not null) CanvasG.alpha = 1f;
        CanvasG = GetComponent<CanvasGroup>();
    }

    /// <summary>Follows a finger at <paramref name="touchPoint"/> (canvas units from the bottom left); lines and coordinates show unless <paramref name="OnlyPointers"/>.</summary>
    public void SetPoint(float screenW, float screenH, Vector2 touchPoint, bool OnlyPointers)
    {
        if (!visible)
        {
            // A fade left running would go on lowering the alpha that is set back to 1 here.
            if (Fade is not null) StopRoutine(Fade);
            Fade = null;
            visible = true;
            if (CanvasG is not null) CanvasG.alpha = 1f;
        }
        // screenW and screenH are half the canvas size, so subtracting them moves the origin from
        // the bottom left to the centre: with screenW 540, a touch at x 800 lands at 260.
        float x = touchPoint.X, y = touchPoint.Y;
        if (Line is not null)
        {
            Line.enabled = !OnlyPointers;
            Line.points.Clear();
            Line.points.Add(new Vector2(screenW, y - screenH));
            Line.points.Add(new Vector2(-screenW, y - screenH));
            Line.points.Add(new Vector2(x - screenW, screenH));
            Line.points.Add(new Vector2(x - screenW, -screenH));
            Line.SetVerticesDirty();
        }
        if (Pointer is not null) Pointer.transform.localPosition = new Vector3(x - screenW, y - screenH, 0);
        if (Text is not null)
        {
            Text.SetActive(!OnlyPointers);
            var local = Pointer?.transform.localPosition ?? new Vector3(x - screenW, y - screenH, 0);
            if (Text.GetComponent<Text>() is { } label)
                label.text = local.X.ToString("0.#", CultureInfo.InvariantCulture) + " X " + local.Y.ToString("0.#", CultureInfo.InvariantCulture);
        }
    }

    public void SetCrossColor(Color color)
    {
        if (Line is not null) Line.color = color;
    }

    /// <summary>Fades the marker out once its finger has lifted.</summary>
    public void Desapair()
    {
        if (!visible) return;
        visible = false;
        Fade = StartRoutine(FadeOut());
    }

    IEnumerator FadeOut()
    {
        float d = 0f;
        while (CanvasG is not null && CanvasG.alpha > 0f)
        {
            // Opacity drops by 6 per second, about a sixth of a second in all; the clamp makes it
            // reach exactly 0, which ends the loop.
            d += Time.deltaTime * 6f;
            CanvasG.alpha = Math.Clamp(1f - d, 0f, 1f);
            yield return null;
        }
    }
}
