/*
 * Two paths lead to the share sheet. TakeScreenshot and TakeRectScreenshot call Dress, then pass
 * ImageTaken to the capture service as its callback; ImageTakenCo plays the flash, calls Restore
 * and shares. TakeSecondCameraScreenShot uses neither Dress nor Restore: it points a camera at a
 * render texture, and SecondCameraTakenCo copies the pixels out, shares them and takes the set-up
 * down again. Once Dress has run, each way out has to reach Restore, or the scene stays as it was
 * arranged for the picture.
 */
using System.Collections;
using Engine;
using Lexary;

/// <summary>
/// Turns a capture into a share: the scene is dressed for the picture (objects hidden and shown, canvases faded
/// out), the picture is taken at the end of the frame, the flash marks it for two frames, the scene is put back
/// and the share sheet opens with a localized message and the game's share text. Three modes: the whole screen,
/// one UI rectangle, and a second camera drawn off-screen.
/// </summary>
public class ZuvTakeScreenshotAndShare : Component
{
    /// <summary>
    /// Restore sets fixed states and remembers none: entries here end up active and those in
    /// goToShow inactive, whatever they were before the capture.
    /// </summary>
    public List<SceneObject?> goToHide = new();
    public List<SceneObject?> goToShow = new();
    public List<CanvasGroup?> canvasToHide = new();
    public RectTransform? screeenShotArea;
    public string toShare = ZephFramework.KeysFile.DefaultShareText;
    /// <summary>
    /// Message draws an index from 0 to 4, so this array needs at least five entries.
    /// </summary>
    public string[] messagesScreen = new string[5];
    public string[] messagesDiary = new string[3];
    public CanvasGroup? toDisableAtEnd;
    public Camera? screenshotCamera;
    public Camera? mainCamera;
    /// <summary>
    /// Set only while a second-camera capture is under way; SecondCameraTakenCo releases it and
    /// sets it back to null.
    /// </summary>
    public RenderTexture? renderTexture;

    protected override void OnFirstFrame()
    {
        // Keys count from 1 while indexes count from 0, so messagesScreen[0] holds the text of
        // "Share_Screen_1" and messagesScreen[4] that of "Share_Screen_5".
        for (int i = 0; i < messagesScreen.Length; i++) messagesScreen[i] = Localization.Get("Share_Screen_" + (i + 1));
        for (int i = 0; i < messagesDiary.Length; i++) messagesDiary[i] = Localization.Get("Share_Diary_" + (i + 1));
        mainCamera = Camera.main;
    }

    public void TakeScreenshot()
    {
        Dress(logged: true);
        // Without a capture service ImageTaken would not be called, so the scene is put back here.
        if (ScreenTaker.instance is not { } taker) { Log.Warning(this + ": no capture service in the scene; nothing is shared."); Restore(); return; }
        taker.CaptureScreen(ImageTaken, TextureFormat.RGB24);
    }

    public void TakeRectScreenshot()
    {
        Dress(logged: false);
        if (ScreenTaker.instance is not { } taker || screeenShotArea is null)
        {
            Log.Warning(this + ": no capture service or no share area; nothing is shared.");
            Restore();
            return;
        }
        taker.CaptureRect(screeenShotArea, ImageTaken, TextureFormat.RGB24, mainCamera);
    }

    /// <summary>
    /// The flag only switches the trace lines; both modes change the scene in the same way. Null
    /// entries in the lists are skipped.
    /// </summary>
    void Dress(bool logged)
    {
        if (logged) Log.Info(this + "-TakeScreenshot A");
        foreach (var o in goToHide) o?.SetActive(false);
        if (logged) Log.Info(this + "-TakeScreenshot B");
        foreach (var o in goToShow) o?.SetActive(true);
        if (logged) Log.Info(this + "-TakeScreenshot C");
        foreach (var g in canvasToHide)
        {
            if (g is null) continue;
            g.alpha = 0f;
            g.interactable = false;
        }
        if (!logged) return;
        Log.Info(this + "-TakeScreenshot D");
        Log.Info(this + "-TakeScreenshot E");
    }

    void Restore()
    {
        foreach (var o in goToHide) o?.SetActive(true);
        foreach (var o in goToShow) o?.SetActive(false);
        foreach (var g in canvasToHide)
        {
            if (g is null) continue;
            g.alpha = 1f;
            g.interactable = true;
        }
    }

    public void ImageTaken(Texture texture)
    {
        Log.Info(this + "-ImageTaken");
        // The flash lasts several frames, so the rest runs as a routine, which owns the texture
        // from here and destroys it after the share.
        StartRoutine(ImageTakenCo(texture));
    }

    IEnumerator ImageTakenCo(Texture texture)
    {
        Log.Info(this + "-ImageTakenCo A");
        if (FlashEffect.instance is { } flash) yield return flash.StartRoutine(flash.MakeFlashCo());
        Log.Info(this + "-ImageTakenCo B");
        // Comes after the flash has finished and before the share, so the sheet opens over the
        // normal scene.
        Restore();
        SocialShareState.ShareMedia(Message(), texture, toDisableAtEnd, null);
        // The sheet took the picture as a file: the capture is not needed any more.
        Destroy(texture);
    }

    string Message() => messagesScreen[Rng.Range(0, 5)] + " " + toShare;

    public void TakeSecondCameraScreenShot()
    {
        Log.Info(this + "-TakeSecondCameraScreenShot");
        if (screenshotCamera is not { } cam) { Log.Warning(this + ": no second camera; nothing is shared."); return; }
        int w = cam.pixelWidth, h = cam.pixelHeight;
        cam.gameObject.SetActive(true);
        if (w <= 0 || h <= 0) { Log.Warning(this + $": the second camera is {w} x {h} pixels; nothing is shared."); return; }
        renderTexture = new RenderTexture(w, h, 100);
        // From here the camera draws into the texture instead of onto the screen.
        cam.targetTexture = renderTexture;
        cam.orthographicSize = h;
        StartRoutine(SecondCameraTakenCo(w, h));
    }

    IEnumerator SecondCameraTakenCo(int w, int h)
    {
        Log.Info(this + "-SecondCameraTakenCo A");
        if (FlashEffect.instance is { } flash) yield return flash.StartRoutine(flash.MakeFlashCo());
        // Waits until the frame is drawn, with or without a flash, so the render texture holds the
        // camera's picture before it is read.
        yield return WaitEndOfFrame.Instance;
        Log.Info(this + "-SecondCameraTakenCo B");
        var texture = new Texture(w, h) { name = "SecondCamera" };
        // ReadPixels reads from the active render texture, so ours is made active for the copy and
        // the previous one is put back for whatever draws next.
        var previous = RenderTexture.active;
        RenderTexture.active = renderTexture;
        texture.ReadPixels(new Rect(0, 0, w, h), 0, 0);
        RenderTexture.active = previous;
        Log.Info(this + "-SecondCameraTakenCo C");
        Log.Info(this + "-SecondCameraTakenCo D");
        SocialShareState.ShareMedia(Message(), texture, null, null);
        Destroy(texture);
        Log.Info(this + "-SecondCameraTakenCo E");
        if (screenshotCamera is { } cam)
        {
            // Detached before the release below, so the camera does not keep a released target,
            // and only if it still points at this texture.
            if (cam.targetTexture == renderTexture) cam.targetTexture = null;
            cam.enabled = false;
        }
        if (renderTexture is not null) { renderTexture.Release(); Destroy(renderTexture); renderTexture = null; }
        if (mainCamera is not null) mainCamera.enabled = true;
    }
}
