/*
 * Popups move between two collections: GetPopup takes one out of _cachedPopups or copies one from
 * Resources, PushNavigationItem puts it on _navigationStack, and a pop returns a placed one to the
 * cache, while a created one is destroyed once closed. Pushing saves the former top and popping
 * reopens it; PresentNavigationItem and PopPresentedNavigationItem do neither, so the popup below
 * stays as it was. Init must run before popups are handed out, since it marks the placed ones as
 * cached and links them to this controller. OnFrame sends the back key down the same push and pop
 * path.
 */
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The framework's popup manager. It keeps a stack of open popups, of which only the top one is shown, and a
/// cache of popups placed in the scene. Callers get a popup by type or by name (from the cache, else a copy of
/// the stored popup under "Popups/"), set its texts and callbacks, then push it. The back key closes the top
/// popup or offers to quit. It also opens the consent and tracking prompts that buttons are bound to.
/// </summary>
public class PopupNavigationController : ZephToolManager
{
    public delegate void AllPopupsClosedDelegate();

    /// <summary>
    /// Placed popups that are not in use: a taken one is removed, so two callers cannot get the
    /// same popup, and KeepIfCached puts it back on the pop.
    /// </summary>
    public List<NavigationItem> _cachedPopups = new();
    public Stack<NavigationItem> _navigationStack = new();
    public int timeSpent;
    public DateTime dateEvent;
    public string PopupPath = "Popups/";
    public Canvas? _canv;
    public SceneObject? menuDialog;

    public static bool AllowBackButton = true;
    public static int iOSpromptText = 0;

    /// <summary>
    /// Raised when a pop empties the stack, and by CloseAll even if nothing was open.
    /// </summary>
    public static event AllPopupsClosedDelegate? OnAllPopupsClosed;
    /// <summary>
    /// Raised by PushNavigationItem but not by PresentNavigationItem.
    /// </summary>
    public static event AllPopupsClosedDelegate? OnAnyPopupOpened;

    // ---------------- getting popups ----------------

    public T? GetPopup<T>() where T : NavigationItem
    {
        var cached = TakeCached<T>(null);
        if (cached is not null) return Activated(cached);
        var fullName = typeof(T).FullName ?? typeof(T).Name;
        // The asset must be named after the type: Quorvik.CentrilizedManager.AlertPopup loads
        // "Popups/AlertPopup" with the default PopupPath.
        var assetName = fullName[(fullName.LastIndexOf('.') + 1)..];
        return CreateFromAsset<T>(assetName, logMissing: false);
    }

    public T? GetPopup<T>(string objectName) where T : NavigationItem
    {
        var cached = TakeCached<T>(objectName);
        if (cached is not null) return Activated(cached);
        return CreateFromAsset<T>(objectName, logMissing: true);
    }

    /// <summary>
    /// Only looks: the popup stays in the cache and is not switched on, and one that is taken or
    /// open is not found.
    /// </summary>
    public T? GetPopupReference<T>(string objectName) where T : NavigationItem
    {
        foreach (var p in _cachedPopups)
            if (p.IsAlive() && p.GetType() == typeof(T) && p.name == objectName) return (T)p;
        return null;
    }

    T? TakeCached<T>(string? objectName) where T : NavigationItem
    {
        for (int i = 0; i < _cachedPopups.Count; i++)
        {
            var p = _cachedPopups[i];
            // The type must match exactly, so a ConfirmationPopup is not handed out when an
            // AlertPopup is asked for.
            if (!p.IsAlive() || p.GetType() != typeof(T)) continue;
            if (objectName is not null && p.name != objectName) continue;
            _cachedPopups.RemoveAt(i);
            return (T)p;
        }
        return null;
    }

    T? CreateFromAsset<T>(string assetName, bool logMissing) where T : NavigationItem
    {
        var template = Resources.Load<SceneObject>(PopupPath + assetName);
        if (template is null)
        {
            if (logMissing) Log.Error("There's no popup called " + assetName + " on resources");
            return null;
        }
        var copy = Instantiate(template, transform, false);
        var popup = copy.GetComponent<T>();
        if (popup is null)
        {
            Log.Error($"The popup {assetName} on resources has no {typeof(T).Name}");
            Destroy(copy);
            return null;
        }
        popup.controller = this;
        popup.memoryType = MemoryPopupType.Disposable;
        return Activated(popup);
    }

    static T Activated<T>(T popup) where T : NavigationItem
    {
        popup.gameObject.SetActive(true);
        return popup;
    }

    // ---------------- the stack ----------------

    public void PushNavigationItem(NavigationItem item)
    {
        // Save marks the old top as covered, so the end of its close animation neither runs its
        // close callback nor destroys it.
        if (_navigationStack.Count > 0) _navigationStack.Peek().Save();
        _navigationStack.Push(item);
        if (!item.gameObject.activeInHierarchy) item.gameObject.SetActive(true);
        item.Open();
        item.CountTimeStarts();
        OnAnyPopupOpened?.Invoke();
    }

    public void PopNavigationItem()
    {
        if (PopTop() is not { } item) return;
        item.CountTimeEnds();
        item.Close();
        AfterPop();
    }

    public void PopNavigationItemWithOutWaitingForAnimation()
    {
        if (PopTop() is not { } item) return;
        // The canvas group is hidden at once, but with an animator the close animation still plays
        // and the close callback waits for its end.
        item.CloseWithoutWaitingForAnimation();
        AfterPop();
    }

    public void PresentNavigationItem(NavigationItem item)
    {
        _navigationStack.Push(item);
        if (!item.gameObject.activeInHierarchy) item.gameObject.SetActive(true);
        item.Open();
        item.CountTimeStarts();
    }

    public void PopPresentedNavigationItem()
    {
        if (PopTop() is not { } item) return;
        item.CountTimeEnds();
        item.Close();
    }

    // Pops are dropped while the top still animates, so a button pressed during the opening does nothing.
    NavigationItem? PopTop()
    {
        if (_navigationStack.Count == 0 || _navigationStack.Peek().animating) return null;
        var item = _navigationStack.Pop();
        // Done before the caller closes the item, so a close callback that asks for this popup
        // finds it in the cache again.
        KeepIfCached(item);
        return item;
    }

    void AfterPop()
    {
        if (_navigationStack.Count > 0) _navigationStack.Peek().ReOpen();
        else OnAllPopupsClosed?.Invoke();
    }

    void KeepIfCached(NavigationItem item)
    {
        if (item.memoryType == MemoryPopupType.Cached && !_cachedPopups.Contains(item)) _cachedPopups.Add(item);
    }

    public void CloseAll()
    {
        CloseAllWithoutTriggeringAllClosedEvent();
        OnAllPopupsClosed?.Invoke();
    }

    /// <summary>
    /// Unlike the pops, this ignores animating. With A under B, only B gets Close; A goes straight
    /// to the cache or is destroyed, without its close callback.
    /// </summary>
    public void CloseAllWithoutTriggeringAllClosedEvent()
    {
        bool first = true;
        while (_navigationStack.Count > 0)
        {
            var item = _navigationStack.Pop();
            // Only the visible top is closed; the ones under it were already hidden when they were covered.
            if (first) item.Close();
            first = false;
            if (item.memoryType == MemoryPopupType.Disposable) Destroy(item.gameObject);
            else KeepIfCached(item);
        }
    }

    // ---------------- queries ----------------

    public bool IsAnyPopupOpen() => _navigationStack.Count > 0;

    /// <summary>
    /// Compares the object's own name, so a created copy is matched only with its "(Clone)" suffix.
    /// </summary>
    public bool IsPopupEnabled(string popupName) => _navigationStack.Count > 0 && _navigationStack.Peek().name == popupName;

    public NavigationItem? GetPopupIfIsOnTop(string popupName)
        => _navigationStack.Count > 0 && _navigationStack.Peek().name == popupName ? _navigationStack.Peek() : null;

    // ---------------- tool manager ----------------

    public override void Init()
    {
        foreach (var p in _cachedPopups)
        {
            if (!p.IsAlive()) continue;
            p.memoryType = MemoryPopupType.Cached;
            p.controller = this;
        }
        _canv = SceneObject.FindFirst<Canvas>();
    }

    // ---------------- back key ----------------

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || !AllowBackButton) return;
        // Searched for by name until found, and again after it is destroyed; while it shows, the
        // back key does nothing here.
        if (!menuDialog.IsAlive()) menuDialog = SceneObject.Find("MenuDialog");
        if (menuDialog.IsAlive() && menuDialog!.activeInHierarchy) return;
        if (_navigationStack.Count > 0)
        {
            PopNavigationItem();
            // Returns even when the pop was dropped during an animation, so the quit prompt comes
            // up only with an empty stack.
            return;
        }
        var exit = GetPopup<ConfirmationPopup>("AppExitPopup");
        if (exit is null) return;
        exit.SetOnAccept(() => Application.Quit());
        exit.SetOnCancel(PopNavigationItem);
        PushNavigationItem(exit);
    }

    // ---------------- consent and tracking prompts ----------------

    public void GetGDPRPopup() => OpenConsentPrompt("GDPR_OptOut");

    public void GetCCPAPopup() => OpenConsentPrompt("CCPA_OptOut");

    void OpenConsentPrompt(string popupName)
    {
        // Emptying the stack first means that answering the prompt uncovers no older popup; the
        // others are closed even if the prompt is then not found.
        CloseAll();
        var popup = GetPopup<ConfirmationPopup>(popupName);
        if (popup is null) return;
        popup.SetOnAccept(PopNavigationItem);
        popup.SetOnCancel(PopNavigationItem);
        PushNavigationItem(popup);
    }

    public void GetIOS14Popup()
    {
        CloseAll();
        var popup = GetPopup<ConfirmationPopup>("IOS14PopUp");
        if (popup is null) return;
        popup.SetOnAccept(AcceptIOS14Prompt);
        popup.SetOnCancel(DenyIOS14Prompt);
        PushNavigationItem(popup);
    }

    public void AcceptIOS14Prompt()
    {
        PopNavigationItem();
        Prefs.SetInt("HasiOS14PopupSent", 1);
        var eventName = "iOS14_PopUp_" + iOSpromptText + "_AUTHORIZED";
        CloudServicesManager.SendEngineAnalitics(eventName);
        CloudServicesManager.SendEvents(eventName, null);
    }

    public void DenyIOS14Prompt()
    {
        PopNavigationItem();
        // With iOSpromptText 2 this gives "iOS14_PopUp–2_Denied": an en dash stands before the
        // number, where the accepted event, "iOS14_PopUp_2_AUTHORIZED", has an underscore, so a
        // filter must cover both forms.
        var eventName = "iOS14_PopUp\u2013" + iOSpromptText + "_Denied";
        CloudServicesManager.SendEngineAnalitics(eventName);
        CloudServicesManager.SendEvents(eventName, null);
        var now = DeviceClock.Now;
        // Both parts are formatted by the current culture, so the text differs between locales and
        // must be read back with the same one.
        Prefs.SetString("AppTrackingAskAgain", now.ToShortDateString() + " " + now.ToLongTimeString());
    }
}
