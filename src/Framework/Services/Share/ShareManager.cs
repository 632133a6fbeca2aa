using Engine;

/// <summary>
/// The share facade the service hub hands out: the three screenshot-and-share modes, and direct shares of a
/// picture that also send "ShareIntent" with the number of the UI being shared.
/// </summary>
public class ShareManager : Component
{
    public ZuvTakeScreenshotAndShare? rectArea;
    public ZuvTakeScreenshotAndShare? mainScreenshot;
    public ZuvTakeScreenshotAndShare? secondCameraZuv;
    public Camera? secondCamera;

    // The hub's share facade brings the window's share sheet, unless one is set already.
    protected override void OnCreated() => Platform.ShareSheet.View ??= new ShareSheetDialog();

    public void TakeFullScreenshoot() => mainScreenshot?.TakeScreenshot();

    public void TakeRectAreaScreenshoot() => rectArea?.TakeRectScreenshot();

    public void TakeSecondCameraScreenshoot()
    {
        if (secondCamera is not null) secondCamera.enabled = true;
        if (Camera.main is { } main && main != secondCamera) main.enabled = false;
        secondCameraZuv?.TakeSecondCameraScreenShot();
    }

    public void ShareMediaDefaultMessage(Texture texture, int ID) =>
        ShareMediaCustomMessage(mainScreenshot?.toShare ?? ZephFramework.KeysFile.DefaultShareText, texture, ID);

    public void ShareMediaCustomMessage(string text, Texture texture, int ID)
    {
        Log.Info(this + "-ShareMedia");
        SocialShareState.ShareMedia(text, texture, null, null);
        CloudServicesManager.SendEvents("ShareIntent", [new("UIToShare", ID)]);
    }
}
