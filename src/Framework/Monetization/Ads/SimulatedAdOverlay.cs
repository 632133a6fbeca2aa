/*
 * Shows a running ad session or offerwall visit as a full-screen view and hands the player's taps
 * back to it. Create builds the loader and the views once, all hidden, and they are reused for
 * each later ad. While the overlay is enabled, the SDKs' Presenting events reach it; it picks the
 * view for the kind of ad and calls that view's Show. The view then redraws itself from the
 * session or visit in OnFrame, and hides when that is closed or gone. Time left, credits and the
 * ended state belong to the session or visit; a view holds a reference to it and drops that
 * reference before closing it.
 */
using System.Numerics;
using Engine;
using Lexary;
using Platform;
using Quorvik.CentrilizedManager;

namespace Quorvik.Monetization;

/// <summary>
/// Draws the simulated ad SDKs' ads over everything, the way a phone shows them: a rewarded video with its
/// countdown, close button and reward card; an interstitial that may be skipped after a few seconds; and the two
/// offerwalls. It also holds the facade's loading layer. The SDKs run the ads; this only shows them and passes
/// the player's taps back.
/// </summary>
public sealed class SimulatedAdOverlay : Component
{
    /// <summary>
    /// A canvas that has to stay underneath the ads needs a lower sorting order than this.
    /// </summary>
    public const int SortingOrder = 200;

    /// <summary>
    /// Built hidden and not switched on by this class: AdsShowcase.Add hands it to the ads facade
    /// as its loaderObject.
    /// </summary>
    public SceneObject? loader;
    public RewardedAdView? rewarded;
    public InterstitialAdView? interstitial;
    public OfferwallAdView? mediationWall;
    public OfferwallAdView? offerwall;

    /// <summary>Builds the overlay on a canvas of its own above every other one.</summary>
    public static SimulatedAdOverlay Create()
    {
        var canvas = Ui.Canvas("AdOverlayCanvas", sortingOrder: SortingOrder);
        var overlay = canvas.AddComponent<SimulatedAdOverlay>();
        overlay.loader = Loader(canvas.transform);
        overlay.rewarded = RewardedAdView.Build(canvas.transform);
        overlay.interstitial = InterstitialAdView.Build(canvas.transform);
        overlay.mediationWall = OfferwallAdView.Build(canvas.transform, "MediationOfferwall", sdkWall: false);
        overlay.offerwall = OfferwallAdView.Build(canvas.transform, "Offerwall", sdkWall: true);
        return overlay;
    }

    /// <summary>
    /// The SDK events are reached through the types, not through an object this overlay owns, so
    /// each subscription here needs its match in OnDisabled. Without it a disabled overlay would
    /// still be called, and enabling it again would make one ad call Show twice.
    /// </summary>
    protected override void OnEnabled()
    {
        MediationSdk.Presenting += Present;
        OfferwallSdk.Presenting += PresentOfferwall;
    }

    protected override void OnDisabled()
    {
        MediationSdk.Presenting -= Present;
        OfferwallSdk.Presenting -= PresentOfferwall;
    }

    void Present(MediationAdSession session)
    {
        switch (session.Kind)
        {
            case MediationAdKind.RewardedVideo: rewarded?.Show(session); break;
            case MediationAdKind.Interstitial: interstitial?.Show(session); break;
            // Any kind other than the two above lands on the mediation offerwall, so a new kind of
            // ad needs its own case here and its own view.
            default: mediationWall?.Show(session); break;
        }
    }

    /// <summary>
    /// Visits go to the wall built with sdkWall true and mediation sessions to the other one, so
    /// the two walls never share a state through this class.
    /// </summary>
    void PresentOfferwall(OfferwallVisit visit) => offerwall?.Show(visit);

    // The facade's "loading" layer: a dimmed screen with hopping dots while the ad is fetched.
    static SceneObject Loader(Transform canvas)
    {
        var root = Ui.Element(canvas, "AdLoader", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)root.transform);
        var dim = root.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.55f);
        var card = ShellLooks.Panel(root.transform, "Card", Vector2.Zero, new Vector2(560, 300), ShellLooks.Paper, 48f);
        var spin = root.AddComponent<LoaderSpin>();
        spin.dots = new RectTransform[3];
        // The dots stand at x -70, 0 and 70. The height of 50 is also the resting height in
        // LoaderSpin.OnFrame, which keeps each dot's x but overwrites its y, so change both
        // together.
        for (int i = 0; i < 3; i++)
            spin.dots[i] = AdLooks.Picture(card.rectTransform, "Dot" + i, ShellLooks.Circle(44, ShellLooks.Lighter(ShellLooks.Sky, 0.2f), ShellLooks.Sky), new Vector2(-70 + i * 70, 50), new Vector2(44, 44)).rectTransform;
        AdLooks.Text(card.rectTransform, "Text", "AD_LOADING", 44, new Vector2(0, -75), new Vector2(500, 70), ShellLooks.Ink, bold: true);
        root.SetActive(false);
        return root;
    }
}

/// <summary>Hops the loader's dots one after the other, so the player sees something is on its way.</summary>
public sealed class LoaderSpin : Component
{
    public RectTransform[] dots = [];

    protected override void OnFrame()
    {
        for (int i = 0; i < dots.Length; i++)
        {
            // Each dot runs 0.8 radians behind the one before it, about 0.13 seconds at this
            // speed. Max cuts off the negative half of the sine, so a dot rests for half of each
            // cycle of about 1.05 seconds. A full hop of 1 lifts it from 50 to 76. Unscaled time
            // keeps the dots moving when the game's time scale is zero.
            var hop = MathF.Max(0f, MathF.Sin(Time.unscaledTime * 6f - i * 0.8f));
            dots[i].anchoredPosition = new Vector2(dots[i].anchoredPosition.X, 50 + hop * 26f);
        }
    }
}

/// <summary>A full-screen rewarded video: the promoted game's art, the time left, a close button and the reward card.</summary>
public sealed class RewardedAdView : Component
{
    /// <summary>
    /// Null while no ad is on show. OnFrame hides the view when it finds null here, so the session
    /// has to be set before the view is switched on.
    /// </summary>
    public MediationAdSession? session;
    public LocalizeZephRichTextUI? rewardIn, amount;
    public Image? progress;
    public SceneObject? endCard, confirm, timer;
    public Button? close, collect, keepWatching, closeAnyway, install;
    public RectTransform[] berries = [];

    /// <summary>
    /// Positions are measured from the centre of a portrait layout 1080 wide, so y 870 is near the
    /// top edge. Pieces added later draw over earlier ones, which is why the reward card and the
    /// close question come last.
    /// </summary>
    public static RewardedAdView Build(Transform canvas)
    {
        var root = Ui.Element(canvas, "RewardedAd", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)root.transform);
        var view = root.AddComponent<RewardedAdView>();
        var back = root.AddComponent<Image>();
        back.color = AdLooks.Night;

        // ---- the video: a promoted game's garden, its berries bouncing ----
        var art = Ui.Image(root.transform, "Video", Color.white, new Vector2(0, 60), new Vector2(1080, 1500));
        art.sprite = ShellLooks.Rounded(new Vector2(1080, 1500), 0, new Color(0.45f, 0.76f, 1f), new Color(0.80f, 0.93f, 1f));
        art.raycastTarget = false;
        var sun = AdLooks.Picture(art.rectTransform, "Sun", ShellLooks.Circle(260, ShellLooks.Lighter(ShellLooks.Sun, 0.3f), ShellLooks.Sun), new Vector2(300, 520), new Vector2(260, 260));
        sun.color = Color.white;
        AdLooks.Picture(art.rectTransform, "HillBack", ShellLooks.Circle(1500, ShellLooks.Lighter(ShellLooks.Leaf, 0.25f), ShellLooks.Leaf), new Vector2(420, -1180), new Vector2(1500, 1500));
        AdLooks.Picture(art.rectTransform, "HillFront", ShellLooks.Circle(1500, ShellLooks.Leaf, ShellLooks.Darker(ShellLooks.Leaf, 0.2f)), new Vector2(-380, -1260), new Vector2(1500, 1500));
        Color[] berryColors = [ShellLooks.Berry, ShellLooks.Plum, ShellLooks.Sun, ShellLooks.Berry];
        // One slot for each colour, so adding a colour adds a berry; Refresh loops over this
        // array's length.
        view.berries = new RectTransform[berryColors.Length];
        for (int i = 0; i < berryColors.Length; i++)
        {
            var c = berryColors[i];
            // The x formula is repeated in Refresh and gives -330, -110, 110 and 330 for the four
            // berries. Refresh replaces the whole position as soon as an ad is shown, so moving a
            // berry means changing it there too.
            var berry = AdLooks.Picture(art.rectTransform, "Berry" + i, ShellLooks.Circle(150, ShellLooks.Lighter(c, 0.35f), c, ShellLooks.Darker(c, 0.2f), 4f), new Vector2(-330 + i * 220, -200), new Vector2(150, 150));
            AdLooks.Picture(berry.rectTransform, "Shine", ShellLooks.Circle(40, new Color(1, 1, 1, 0.8f), new Color(1, 1, 1, 0.5f)), new Vector2(-30, 32), new Vector2(40, 40));
            view.berries[i] = berry.rectTransform;
        }
        // Added before the title so that it lies behind it, 6 to the right and 8 lower.
        var titleShadow = AdLooks.Text(art.rectTransform, "TitleShadow", "AD_PROMO_GAME_1", 118, new Vector2(6, 262), new Vector2(1000, 150), new Color(0.1f, 0.2f, 0.4f, 0.35f), bold: true);
        AdLooks.Text(art.rectTransform, "Title", "AD_PROMO_GAME_1", 118, new Vector2(0, 270), new Vector2(1000, 150), Color.white, bold: true);
        AdLooks.Text(art.rectTransform, "Tagline", "AD_PROMO_TAGLINE_1", 50, new Vector2(0, 140), new Vector2(940, 130), new Color(0.12f, 0.22f, 0.40f), bold: true);
        _ = titleShadow;

        // ---- over the video: the badge, the time left and the close button ----
        var badge = AdLooks.Pill(root.transform, "AdBadge", new Vector2(-410, 870), new Vector2(170, 64));
        AdLooks.Text(badge.rectTransform, "Text", "AD_BADGE", 32, Vector2.Zero, new Vector2(160, 60), Color.white, bold: true);
        var timer = AdLooks.Pill(root.transform, "Timer", new Vector2(-40, 870), new Vector2(520, 80));
        view.timer = timer.gameObject;
        view.rewardIn = AdLooks.Text(timer.rectTransform, "RewardIn", "AD_REWARD_IN", 34, Vector2.Zero, new Vector2(500, 70), Color.white, bold: true);
        view.close = AdLooks.CloseButton(root.transform, "Close", new Vector2(440, 870));
        view.close.onClick.AddPersistentListener(view.OnClose);

        // ---- the promoted game's card under the video ----
        var bar = Ui.Image(root.transform, "ProgressTrack", Color.white, new Vector2(0, -692), new Vector2(1080, 12));
        bar.sprite = ShellLooks.Rounded(new Vector2(1080, 12), 0, new Color(1, 1, 1, 0.25f), new Color(1, 1, 1, 0.25f));
        bar.raycastTarget = false;
        // Covers the whole track; Refresh sets fillAmount between 0 and 1 to reveal the part
        // already played.
        view.progress = Ui.Image(bar.rectTransform, "Fill", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(view.progress.rectTransform);
        view.progress.sprite = ShellLooks.Rounded(new Vector2(1080, 12), 0, ShellLooks.Sun, ShellLooks.Sun);
        view.progress.type = ImageType.Filled; view.progress.fillMethod = FillMethod.Horizontal;
        view.progress.raycastTarget = false;
        var card = ShellLooks.Panel(root.transform, "AppCard", new Vector2(0, -830), new Vector2(1000, 200), Color.white, 44f, shadow: false);
        var icon = AdLooks.Picture(card.rectTransform, "Icon", ShellLooks.Rounded(new Vector2(140, 140), 34, ShellLooks.Lighter(ShellLooks.Berry, 0.2f), ShellLooks.Darker(ShellLooks.Berry, 0.1f)), new Vector2(-400, 0), new Vector2(140, 140));
        AdLooks.Picture(icon.rectTransform, "Berry", ShellLooks.Circle(80, Color.white, new Color(1, 0.9f, 0.92f)), Vector2.Zero, new Vector2(80, 80));
        AdLooks.Text(card.rectTransform, "Name", "AD_PROMO_GAME_1", 44, new Vector2(-120, 30), new Vector2(400, 60), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        AdLooks.Text(card.rectTransform, "Genre", "AD_PROMO_GENRE", 32, new Vector2(-120, -32), new Vector2(400, 50), ShellLooks.Muted, alignment: TextAnchor.MiddleLeft);
        view.install = AdLooks.Button(card.rectTransform, "Install", "AD_INSTALL", new Vector2(325, 0), new Vector2(270, 110), ShellLooks.Leaf, 38);

        // ---- the reward card, once the video has played to its end ----
        view.endCard = Ui.Element(root.transform, "RewardCard", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)view.endCard.transform);
        view.endCard.AddComponent<Image>().color = new Color(0, 0, 0, 0.62f);
        var reward = ShellLooks.Panel(view.endCard.transform, "Card", new Vector2(0, 0), new Vector2(840, 800), ShellLooks.Paper, 60f);
        AdLooks.Picture(reward.rectTransform, "Glow", ShellLooks.Circle(300, new Color(1f, 0.9f, 0.5f, 0.55f), new Color(1f, 0.8f, 0.3f, 0.25f)), new Vector2(0, 190), new Vector2(300, 300));
        AdLooks.Picture(reward.rectTransform, "Gem", AdLooks.GemSprite(), new Vector2(0, 195), new Vector2(210, 210));
        AdLooks.Text(reward.rectTransform, "Title", "AD_REWARD_EARNED", 62, new Vector2(0, 10), new Vector2(760, 90), ShellLooks.Ink, bold: true);
        view.amount = AdLooks.Text(reward.rectTransform, "Amount", "AD_REWARD_AMOUNT", 54, new Vector2(0, -85), new Vector2(760, 80), ShellLooks.Darker(AdLooks.Gem, 0.15f), bold: true);
        view.collect = AdLooks.Button(reward.rectTransform, "Collect", "AD_COLLECT", new Vector2(0, -260), new Vector2(560, 130), ShellLooks.Leaf, 48);
        view.collect.onClick.AddPersistentListener(view.OnCollect);
        var endClose = AdLooks.CloseButton(view.endCard.transform, "Close", new Vector2(440, 870));
        // This button sits exactly where the video's close button is. Once the reward card is up,
        // closing and collecting do the same thing, so the player can't lose the reward by
        // choosing the cross.
        endClose.onClick.AddPersistentListener(view.OnCollect);
        view.endCard.SetActive(false);

        // ---- asked when the video is closed before its end ----
        view.confirm = Ui.Element(root.transform, "ConfirmClose", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)view.confirm.transform);
        view.confirm.AddComponent<Image>().color = new Color(0, 0, 0, 0.62f);
        var ask = ShellLooks.Panel(view.confirm.transform, "Card", Vector2.Zero, new Vector2(900, 600), ShellLooks.Paper, 56f);
        AdLooks.Text(ask.rectTransform, "Title", "AD_CLOSE_TITLE", 58, new Vector2(0, 180), new Vector2(820, 90), ShellLooks.Ink, bold: true);
        AdLooks.Text(ask.rectTransform, "Message", "AD_CLOSE_MESSAGE", 42, new Vector2(0, 50), new Vector2(800, 140), ShellLooks.Muted);
        view.keepWatching = AdLooks.Button(ask.rectTransform, "KeepWatching", "AD_RESUME", new Vector2(-205, -165), new Vector2(370, 130), ShellLooks.Leaf, 40);
        view.keepWatching.onClick.AddPersistentListener(view.OnKeepWatching);
        view.closeAnyway = AdLooks.Button(ask.rectTransform, "CloseAnyway", "AD_CLOSE_VIDEO", new Vector2(205, -165), new Vector2(370, 130), ShellLooks.Stone, 40, ShellLooks.Ink);
        view.closeAnyway.onClick.AddPersistentListener(view.OnCloseAnyway);
        view.confirm.SetActive(false);

        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// The view is reused, so the card and the question left over from an earlier ad are hidden
    /// first. The reward amount is written once here, as 0 when the session has no reward, while
    /// Refresh fills in the values that change, before the first frame is drawn.
    /// </summary>
    public void Show(MediationAdSession ad)
    {
        session = ad;
        endCard?.SetActive(false);
        confirm?.SetActive(false);
        gameObject.SetActive(true);
        if (amount is not null) AdLooks.Args(amount, ad.Reward?.RewardAmount ?? 0);
        Refresh();
    }

    /// <summary>
    /// Before the end, a tap pauses the session and asks; after the end there is nothing left to
    /// lose, so it closes at once.
    /// </summary>
    void OnClose()
    {
        if (session is null) return;
        if (session.Ended) { OnCollect(); return; }
        session.Paused = true;
        confirm?.SetActive(true);
    }

    /// <summary>
    /// The pause set by OnClose is lifted here, and nothing else in the view lifts it; a new way to
    /// dismiss the question without closing the ad must do the same.
    /// </summary>
    void OnKeepWatching()
    {
        if (session is not null) session.Paused = false;
        confirm?.SetActive(false);
    }

    /// <summary>
    /// Collecting and giving up both lead to Finish, and nothing is passed on about which button
    /// was tapped. Whether the reward was earned has to come from the session's own state.
    /// </summary>
    void OnCloseAnyway() => Finish();

    void OnCollect() => Finish();

    void Finish()
    {
        // The session is copied and cleared before Close is called. If closing leads straight to
        // another Show on this view, the new session is kept instead of being wiped afterwards. A
        // second tap finds null and closes nothing.
        var ad = session;
        session = null;
        gameObject.SetActive(false);
        ad?.Close();
    }

    protected override void OnFrame()
    {
        // Covers a session closed from elsewhere: the view only lets go of it and hides, without
        // calling Close again.
        if (session is null || session.Closed) { session = null; gameObject.SetActive(false); return; }
        Refresh();
    }

    void Refresh()
    {
        if (session is null) return;
        // Rounded up, so 4.2 seconds left reads 5 and the count reaches 0 only when no time is
        // left.
        var left = (int)MathF.Ceiling(session.Remaining);
        if (rewardIn is not null) AdLooks.Args(rewardIn, left);
        // A session without a duration counts as fully played, which avoids dividing by zero.
        // Otherwise 7.5 seconds of 30 gives 0.25, and the clamp keeps a late frame from passing 1.
        var done = session.Duration <= 0f ? 1f : Math.Clamp(session.Elapsed / session.Duration, 0f, 1f);
        if (progress is not null) progress.fillAmount = done;
        timer?.SetActive(!session.Ended);
        // The pattern matches only while the card exists and is hidden, so this runs once per ad.
        // The question is drawn over the card, so it has to go first.
        if (session.Ended && endCard is { activeSelf: false })
        {
            confirm?.SetActive(false);
            endCard.SetActive(true);
        }
        // The berries follow the session's elapsed time rather than the clock, so they stand still
        // whenever it does, as a paused video would.
        var t = session.Elapsed;
        for (int i = 0; i < berries.Length; i++)
        {
            // The absolute value turns the sine into bounces with a sharp landing, between y -230
            // and -80, one about every second. Each berry is 0.9 radians ahead of the one to its
            // left: at time 0 the first lies at -230 and the second at about -112.
            var hop = MathF.Abs(MathF.Sin(t * 3.2f + i * 0.9f));
            berries[i].anchoredPosition = new Vector2(-330 + i * 220, -230 + hop * 150f);
        }
    }
}

/// <summary>A full-screen interstitial: another game's poster; it may be skipped once its wait is over.</summary>
public sealed class InterstitialAdView : Component
{
    public MediationAdSession? session;
    public SceneObject? skipPill;
    public LocalizeZephRichTextUI? skipIn;
    public Button? close, poster, play;
    public RectTransform? planet;

    public static InterstitialAdView Build(Transform canvas)
    {
        var root = Ui.Element(canvas, "InterstitialAd", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)root.transform);
        var view = root.AddComponent<InterstitialAdView>();
        root.AddComponent<Image>().color = AdLooks.Night;

        // The whole poster is a button, so a tap anywhere on it counts as a tap on the ad. The
        // badge, the skip pill and the close button are added after it to lie on top.
        var posterObj = Ui.Element(root.transform, "Poster", Vector2.Zero, new Vector2(1080, 1920));
        var art = posterObj.AddComponent<Image>();
        art.sprite = ShellLooks.Rounded(new Vector2(1080, 1920), 0, new Color(0.26f, 0.18f, 0.52f), new Color(0.36f, 0.62f, 0.92f));
        view.poster = posterObj.AddComponent<Button>();
        view.poster.targetGraphic = art;
        view.poster.onClick.AddPersistentListener(view.OnAdTapped);
        for (int i = 0; i < 14; i++)
        {
            // Multiplying and taking the remainder scatters the stars without random numbers, so
            // the sky looks the same each time. Star 4 gets x -480 + 148 = -332 and y 860 - 64 =
            // 796. Sizes cycle through 12, 18 and 24, and the next line's opacity cycles in step
            // with them.
            var star = AdLooks.Picture(posterObj.transform, "Star" + i, ShellLooks.Circle(16, Color.white, new Color(1, 1, 1, 0.8f)), new Vector2(-480 + (i * 277) % 960, 860 - (i * 191) % 700), new Vector2(12 + i % 3 * 6, 12 + i % 3 * 6));
            star.color = new Color(1, 1, 1, 0.55f + i % 3 * 0.15f);
        }
        // The resting height of 180 is repeated in Refresh, which moves the planet. The craters
        // are its children and move along; the pebble belongs to the poster and stays put.
        view.planet = AdLooks.Picture(posterObj.transform, "Planet", ShellLooks.Circle(520, ShellLooks.Lighter(ShellLooks.Sun, 0.25f), ShellLooks.Darker(ShellLooks.Sun, 0.2f)), new Vector2(0, 180), new Vector2(520, 520)).rectTransform;
        AdLooks.Picture(view.planet, "Crater1", ShellLooks.Circle(110, ShellLooks.Darker(ShellLooks.Sun, 0.1f), ShellLooks.Darker(ShellLooks.Sun, 0.25f)), new Vector2(-120, 80), new Vector2(110, 110));
        AdLooks.Picture(view.planet, "Crater2", ShellLooks.Circle(70, ShellLooks.Darker(ShellLooks.Sun, 0.1f), ShellLooks.Darker(ShellLooks.Sun, 0.25f)), new Vector2(110, -90), new Vector2(70, 70));
        AdLooks.Picture(posterObj.transform, "Pebble", ShellLooks.Circle(150, ShellLooks.Lighter(ShellLooks.Berry, 0.3f), ShellLooks.Berry, ShellLooks.Darker(ShellLooks.Berry, 0.25f), 5f), new Vector2(210, 430), new Vector2(150, 150));
        AdLooks.Text(posterObj.transform, "Title", "AD_PROMO_GAME_2", 112, new Vector2(0, -230), new Vector2(1000, 150), Color.white, bold: true);
        AdLooks.Text(posterObj.transform, "Tagline", "AD_PROMO_TAGLINE_2", 48, new Vector2(0, -360), new Vector2(940, 130), new Color(1, 1, 1, 0.9f), bold: true);
        view.play = AdLooks.Button(posterObj.transform, "PlayNow", "AD_PLAY_NOW", new Vector2(0, -620), new Vector2(640, 150), ShellLooks.Sun, 54, ShellLooks.Ink);
        view.play.onClick.AddPersistentListener(view.OnAdTapped);

        var badge = AdLooks.Pill(root.transform, "AdBadge", new Vector2(-410, 870), new Vector2(170, 64));
        AdLooks.Text(badge.rectTransform, "Text", "AD_BADGE", 32, Vector2.Zero, new Vector2(160, 60), Color.white, bold: true);
        // The pill spans x 110 to 490 and so overlaps the close button at 440. That works because
        // Refresh shows one or the other, never both.
        var pill = AdLooks.Pill(root.transform, "Skip", new Vector2(300, 870), new Vector2(380, 80));
        view.skipPill = pill.gameObject;
        view.skipIn = AdLooks.Text(pill.rectTransform, "Text", "AD_SKIP_IN", 34, Vector2.Zero, new Vector2(360, 70), Color.white, bold: true);
        view.close = AdLooks.CloseButton(root.transform, "Close", new Vector2(440, 870));
        view.close.onClick.AddPersistentListener(view.OnClose);
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// No leftovers need resetting here: Refresh sets both the pill and the close button from the
    /// new session's state.
    /// </summary>
    public void Show(MediationAdSession ad)
    {
        session = ad;
        gameObject.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// Only reports the tap; the ad stays open until it is closed.
    /// </summary>
    void OnAdTapped() => session?.Click();

    void OnClose()
    {
        var ad = session;
        // Ended means the wait is over, not that the ad is closed, which is what Closed tells.
        // Until then a tap on the cross is ignored, even if it arrives before Refresh has hidden
        // the button.
        if (ad is null || !ad.Ended) return;
        session = null;
        gameObject.SetActive(false);
        ad.Close();
    }

    protected override void OnFrame()
    {
        if (session is null || session.Closed) { session = null; gameObject.SetActive(false); return; }
        Refresh();
    }

    void Refresh()
    {
        if (session is null) return;
        skipPill?.SetActive(!session.Ended);
        close?.gameObject.SetActive(session.Ended);
        if (skipIn is not null) AdLooks.Args(skipIn, (int)MathF.Ceiling(session.Remaining));
        // Bobs between y 162 and 198, one cycle in about 3.1 seconds, on the clock and not on the
        // session's time.
        if (planet is not null) planet.anchoredPosition = new Vector2(0, 180 + 18f * MathF.Sin(Time.unscaledTime * 2f));
    }
}

/// <summary>An offerwall: a sheet of offers that pay gems, with a close button; drawn for either offerwall SDK.</summary>
public sealed class OfferwallAdView : Component
{
    public bool sdkWall;
    /// <summary>
    /// While the wall is open, exactly one of session and visit is set: each Show clears the other.
    /// The rest of the class tells the two SDKs apart by which one is set.
    /// </summary>
    public MediationAdSession? session;
    public OfferwallVisit? visit;
    public LocalizeZephRichTextUI? earned, videoButton;
    public Button? close;
    /// <summary>
    /// Keyed by the row ids from Build. Open and OnOffer compare against the same strings, so an id
    /// renamed in one place must be renamed in all.
    /// </summary>
    public readonly Dictionary<string, Button> offers = new();
    /// <summary>
    /// The total now in the earned label. -1 means none written yet, which makes the next Refresh
    /// write it.
    /// </summary>
    int shownEarned = -1;

    public static OfferwallAdView Build(Transform canvas, string name, bool sdkWall)
    {
        var root = Ui.Element(canvas, name, Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)root.transform);
        var view = root.AddComponent<OfferwallAdView>();
        view.sdkWall = sdkWall;
        root.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);

        var sheet = ShellLooks.Panel(root.transform, "Sheet", new Vector2(0, 50), new Vector2(1020, 1460), ShellLooks.Paper, 60f);
        var head = Ui.Image(sheet.rectTransform, "Header", Color.white, new Vector2(0, 620), new Vector2(1020, 220));
        head.sprite = ShellLooks.Rounded(new Vector2(1020, 220), 60, ShellLooks.Lighter(ShellLooks.Plum, 0.1f), ShellLooks.Plum);
        head.raycastTarget = false;
        AdLooks.Picture(head.rectTransform, "Gem", AdLooks.GemSprite(), new Vector2(-400, 10), new Vector2(120, 120));
        AdLooks.Text(head.rectTransform, "Title", "OFFERWALL_TITLE", 54, new Vector2(10, 32), new Vector2(680, 80), Color.white, bold: true);
        AdLooks.Text(head.rectTransform, "Subtitle", "OFFERWALL_SUBTITLE", 30, new Vector2(10, -42), new Vector2(680, 56), new Color(1, 1, 1, 0.9f));
        view.close = AdLooks.CloseButton(head.rectTransform, "Close", new Vector2(420, 20), 96, dark: false);
        view.close.onClick.AddPersistentListener(view.OnClose);

        (string id, string title, string detail, Color color, string button, bool gems, string mark)[] rows = sdkWall
            ? [
                ("Video", "OFFER_VIDEO_TITLE", "OFFER_VIDEO_DETAIL", ShellLooks.Sky, "OFFER_PLUS", true, "play"),
                ("Level", "OFFER_LEVEL_TITLE", "OFFER_LEVEL_DETAIL", ShellLooks.Berry, "OFFER_PLUS", true, "star"),
                ("Pack", "OFFER_PACK_TITLE", "OFFER_PACK_DETAIL", ShellLooks.Plum, "OFFER_GET", false, "gem"),
                ("Hat", "OFFER_HAT_TITLE", "OFFER_HAT_DETAIL", ShellLooks.Sun, "OFFER_GET", false, "crown"),
            ]
            : [
                ("Level", "OFFER_LEVEL_TITLE", "OFFER_LEVEL_DETAIL", ShellLooks.Berry, "OFFER_PLUS", true, "star"),
                ("Install", "OFFER_INSTALL_TITLE", "OFFER_INSTALL_DETAIL", ShellLooks.Sky, "OFFER_PLUS", true, "play"),
            ];
        for (int i = 0; i < rows.Length; i++)
        {
            var (id, title, detail, color, button, gems, mark) = rows[i];
            // Rows are 250 apart and 220 high, which leaves a gap of 30. Four rows end at y -480,
            // above the earned line at -600; a fifth would cover that line.
            var row = ShellLooks.Panel(sheet.rectTransform, id + "Offer", new Vector2(0, 380 - i * 250), new Vector2(940, 220), Color.white, 44f, shadow: false);
            var icon = AdLooks.Picture(row.rectTransform, "Icon", ShellLooks.Rounded(new Vector2(130, 130), 34, ShellLooks.Lighter(color, 0.2f), color), new Vector2(-375, 0), new Vector2(130, 130));
            AdLooks.Picture(icon.rectTransform, "Mark", mark == "gem" ? AdLooks.GemSprite(96) : AdLooks.Mark(mark), Vector2.Zero, new Vector2(92, 92));
            AdLooks.Text(row.rectTransform, "Title", title, 38, new Vector2(-70, 38), new Vector2(460, 100), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
            AdLooks.Text(row.rectTransform, "Detail", detail, 30, new Vector2(-70, -52), new Vector2(460, 80), ShellLooks.Muted, alignment: TextAnchor.MiddleLeft);
            var b = AdLooks.Button(row.rectTransform, "Button", button, new Vector2(320, 0), new Vector2(230, 110), gems ? ShellLooks.Leaf : ShellLooks.Sky, 40);
            // Labels that show an amount get 0 for now, and Open puts in the real credits each
            // time the wall is shown.
            if (gems && LanguageShowcase.ButtonLabel(b)?.GetComponent<LocalizeZephRichTextUI>() is { } plus) AdLooks.Args(plus, 0);
            view.offers[id] = b;
            // Declared inside the loop, so each button's listener keeps the id of its own row.
            var offer = id;
            b.onClick.AddPersistentListener(() => view.OnOffer(offer));
        }
        // The other wall has no "Video" row and the lookup would throw there. Its videoButton
        // stays null, which also makes Refresh stop early.
        if (sdkWall) view.videoButton = LanguageShowcase.ButtonLabel(view.offers["Video"])?.GetComponent<LocalizeZephRichTextUI>();
        view.earned = AdLooks.Text(sheet.rectTransform, "Earned", "OFFERWALL_EARNED", 38, new Vector2(0, -600), new Vector2(900, 70), ShellLooks.Muted, bold: true);
        root.SetActive(false);
        return view;
    }

    public void Show(MediationAdSession ad) { session = ad; visit = null; Open(); }

    public void Show(OfferwallVisit v) { visit = v; session = null; Open(); }

    void Open()
    {
        shownEarned = -1;
        gameObject.SetActive(true);
        foreach (var (id, b) in offers)
        {
            // Picks the labels that show an amount and skips the "OFFER_GET" ones. A video label
            // still reading "OFFER_PLAYING" from an earlier visit is skipped too; the Refresh
            // below puts it right.
            if (LanguageShowcase.ButtonLabel(b)?.GetComponent<LocalizeZephRichTextUI>() is not { key: "OFFER_PLUS" } plus) continue;
            // The amounts are read again at each opening. The video row has its own amount; other
            // rows take the session's, or the offerwall SDK's setting when a visit is shown.
            AdLooks.Args(plus, id == "Video" ? OfferwallSdk.Behaviour.VideoCredits : session?.OfferCredits ?? OfferwallSdk.Behaviour.OfferCredits);
        }
        Refresh();
    }

    void OnOffer(string id)
    {
        // In a mediation session every row completes the session's offer, whichever id was tapped.
        // The ids matter only for a visit, where each leads to a different request.
        if (session is not null) { session.CompleteOffer(); return; }
        switch (id)
        {
            case "Video": visit?.WatchOfferVideo(); break;
            case "Level": visit?.CompleteOffer(); break;
            case "Pack": visit?.BuyItem(); break;
            case "Hat": visit?.GetReward(); break;
        }
    }

    void OnClose()
    {
        // Both references are copied and cleared before either is closed, so a wall reopened
        // during the call keeps its new state. One of the two is null, and its call does nothing.
        var (ad, v) = (session, visit);
        session = null; visit = null;
        gameObject.SetActive(false);
        ad?.Close();
        v?.Dismiss();
    }

    protected override void OnFrame()
    {
        // Hides for a closed session, for a dismissed visit, or when neither is set; && binds
        // tighter than ||, so the last two tests belong together.
        if (session is { Closed: true } || visit is { Dismissed: true } || session is null && visit is null)
        {
            session = null; visit = null;
            gameObject.SetActive(false);
            return;
        }
        Refresh();
    }

    void Refresh()
    {
        // A session counts its own credits; a visit has the SDK's whole balance shown instead.
        var total = session?.Credits ?? OfferwallSdk.Balance;
        // Runs each frame, so the label is rewritten only when the total has changed.
        if (earned is not null && total != shownEarned) { shownEarned = total; AdLooks.Args(earned, total); }
        if (visit is null || videoButton is null) return;
        var key = visit.VideoPlaying ? "OFFER_PLAYING" : "OFFER_PLUS";
        // The old number is dropped before the key changes, because it means credits under one key
        // and seconds under the other. The Args call below supplies the number that fits the new
        // key.
        if (videoButton.key != key) { videoButton.parameters.Clear(); videoButton.key = key; }
        // While the offer video plays this is the time left, rounded up, so 2.3 seconds reads 3;
        // otherwise it is what the video pays.
        AdLooks.Args(videoButton, visit.VideoPlaying ? (int)MathF.Ceiling(visit.VideoRemaining) : OfferwallSdk.Behaviour.VideoCredits);
    }
}
