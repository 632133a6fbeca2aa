/*
 * Polls two keys each frame and passes PaintPicture as the capture callback, which puts the
 * received texture on the example material.
 */
using Engine;

/// <summary>Screen captures from the keyboard: Space takes the rectangle <see cref="rect"/>, P the whole screen.</summary>
public class ScreenTakerExample : Component
{
    public Material? exampleMaterial;
    public RectTransform? rect;

    protected override void OnFrame()
    {
        // With no screen taker or no rectangle, the key press is ignored and nothing is logged.
        if (Input.GetKeyDown(KeyCode.Space) && ScreenTaker.instance is { } rectTaker && rect is not null)
        {
            rectTaker.CaptureRect(rect, PaintPicture, TextureFormat.RGB24, null);
            Log.Info("Rect taken");
        }
        if (Input.GetKeyDown(KeyCode.P) && ScreenTaker.instance is { } screenTaker)
        {
            screenTaker.CaptureScreen(PaintPicture, TextureFormat.RGB24);
            Log.Info("screen taken");
        }
    }

    public void PaintPicture(Texture texture)
    {
        if (exampleMaterial is not null) exampleMaterial.mainTexture = texture;
    }
}
