using System.Numerics;
using Engine;
using Lexary;
using Platform;
using Quorvik.CentrilizedManager;

/// <summary>
/// The share sheet as a dialog in the window: the picture, the message and two buttons. "Share" reports shared
/// (to the desktop file), "Cancel" not shared, and a tap beside the card leaves it undetermined. Its texts come
/// from the localization sheet.
/// </summary>
public sealed class ShareSheetDialog : ShareSheet.IView
{
    public const int SortingOrder = 90;

    /// <summary>The dialog on screen, for tests and screenshots; null when closed.</summary>
    public static ShareSheetDialogView? Open { get; private set; }

    void ShareSheet.IView.Open(ShareRequest request, string? picturePath, Action<ShareResult, string?> done)
    {
        Open?.Close(ShareResult.Unknown);
        Open = ShareSheetDialogView.Build(request, picturePath, done);
        Open.Closed += () => Open = null;
    }
}

/// <summary>The open share dialog.</summary>
public sealed class ShareSheetDialogView : Component
{
    public Button ShareButton = null!, CancelButton = null!, Outside = null!;
    public Image Picture = null!;
    public Text Message = null!, Title = null!, Saved = null!;
    Action<ShareResult, string?>? done;

    sealed class Holder { public readonly Texture Preview = new(1, 1) { name = "SharePreview" }; }

    // One picture for every dialog of the run, loaded afresh each time: the window keeps one copy of it, not one a share.
    static Texture Preview => GameLoop.Current.GetService(static () => new Holder()).Preview;

    public event Action? Closed;

    internal static ShareSheetDialogView Build(ShareRequest request, string? picturePath, Action<ShareResult, string?> done)
    {
        var root = Ui.Canvas("ShareSheet", sortingOrder: ShareSheetDialog.SortingOrder);
        // Built inactive, so every part starts with its fields (the texts' keys) set.
        root.SetActive(false);
        var view = root.AddComponent<ShareSheetDialogView>();
        view.done = done;
        var canvas = root.transform;

        var dim = Ui.Image(canvas, "Dim", new Color(0.08f, 0.09f, 0.12f, 0.62f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        view.Outside = dim.gameObject.AddComponent<Button>();
        view.Outside.onClick.AddListener(() => view.Close(ShareResult.Unknown));

        var size = new Vector2(960, 1380);
        var card = ShellLooks.Panel(canvas, "Card", new Vector2(0, -40), size, ShellLooks.Paper, 56f).rectTransform;
        view.Title = Keyed(card, "Title", "SHARE_SHEET_TITLE", 54, new Vector2(0, size.Y / 2 - 80), new Vector2(860, 80), ShellLooks.Ink, bold: true);

        // The picture, as large as the frame allows, keeping its shape.
        var frame = Ui.Image(card, "Frame", Color.white, new Vector2(0, 150), new Vector2(620, 820));
        frame.sprite = ShellLooks.Rounded(new Vector2(620, 820), 28, ShellLooks.Lighter(ShellLooks.Stone, 0.4f), ShellLooks.Stone);
        view.Picture = Ui.Image(frame.rectTransform, "Picture", Color.white, Vector2.Zero, new Vector2(580, 780));
        view.Picture.preserveAspect = true;
        view.Picture.raycastTarget = false;
        if (picturePath is not null && File.Exists(picturePath) && Preview.LoadImage(File.ReadAllBytes(picturePath)))
            view.Picture.sprite = Sprite.Create(Preview, new Rect(0, 0, Preview.width, Preview.height), new Vector2(0.5f, 0.5f));
        else view.Picture.enabled = false;

        view.Message = ShellLooks.Label(card, "Message", request.Text, 34, new Vector2(0, -350), new Vector2(860, 120), ShellLooks.Ink);
        view.Message.raycastTarget = false;
        if (view.Message is RichTextLabel rich) rich.gameObject.AddComponent<LocalizeZephTextFont>().text = rich;
        view.Saved = Keyed(card, "Saved", "SHARE_SHEET_SAVED", 28, new Vector2(0, -440), new Vector2(860, 50), ShellLooks.Muted);

        view.CancelButton = ShellLooks.Button(card, "Cancel", "", new Vector2(-220, -570), new Vector2(380, 120), ShellLooks.Stone, fontSize: 42, labelColor: ShellLooks.Ink);
        Keyed(view.CancelButton);
        view.CancelButton.onClick.AddListener(() => view.Close(ShareResult.NotShared));
        view.ShareButton = ShellLooks.Button(card, "Share", "", new Vector2(220, -570), new Vector2(380, 120), ShellLooks.Leaf, fontSize: 42);
        Keyed(view.ShareButton);
        view.ShareButton.onClick.AddListener(() => view.Close(ShareResult.Shared));
        root.SetActive(true);
        return view;
    }

    static Text Keyed(Transform parent, string name, string key, float size, Vector2 at, Vector2 box, Color color, bool bold = false)
    {
        var label = ShellLooks.Label(parent, name, "", size, at, box, color, bold);
        label.raycastTarget = false;
        LanguageShowcase.Localize(label as RichTextLabel, key);
        return label;
    }

    static void Keyed(Button button)
    {
        var key = button.gameObject.name == "Share" ? "SHARE_SHEET_SHARE" : "SHARE_SHEET_CANCEL";
        LanguageShowcase.Localize(button.gameObject.GetComponentInChildren<Text>(includeInactive: true) as RichTextLabel, key);
    }

    public void Close(ShareResult result)
    {
        var report = done;
        done = null;
        if (report is null) return;
        report(result, result == ShareResult.Shared ? ShareSheet.DesktopTarget : null);
        Closed?.Invoke();
        Destroy(gameObject);
    }

    protected override void OnDestroyed()
    {
        if (done is null) return;
        done(ShareResult.Unknown, null);
        done = null;
        Closed?.Invoke();
    }
}
