using Engine;
using Quorvik.TimeManager;

namespace Quorvik.CentrilizedManager;

/// <summary>How the popup controller keeps a popup once it is closed.</summary>
public enum MemoryPopupType
{
    /// <summary>Placed in the scene: kept and handed out again.</summary>
    Cached = 0,
    /// <summary>Made from a stored popup: destroyed once its close animation ends.</summary>
    Disposable = 1,
}

/// <summary>
/// Base of every popup: a panel with a canvas group and, as a rule, an animator with the states "open" and
/// "close". The controller opens it, closes it, hides it under another popup (<see cref="Save"/>) and opens it
/// again (<see cref="ReOpen"/>). An animation ends when the animator leaves its state (the link behaviours on
/// the states report it); then the caller's one-shot callback runs. Each popup also counts how long it was
/// open on the game clock.
/// </summary>
public abstract class NavigationItem : Component
{
    public delegate void OpenCloseEvent();

    const string TimeKeyPrefix = "Total_Time_Spent_Looking_";

    public MemoryPopupType memoryType;
    public PopupNavigationController? controller;
    public bool animating;
    protected RectTransform? _rectArea;
    protected OpenCloseEvent? _onOpenCallback;
    protected OpenCloseEvent? _onCloseCallback;
    protected int _openHash;
    protected int _closeHash;
    protected CanvasGroup? _canvasGroup;
    public int timeSpent;
    public DateTime startedTime;
    protected Animator? _animator;
    public bool itemSaved;

    public CanvasGroup? CanvasGroup => _canvasGroup;

    protected override void OnCreated()
    {
        _rectArea = transform as RectTransform;
        _animator = GetComponent<Animator>();
        _canvasGroup = GetComponent<CanvasGroup>();
        _openHash = Animator.StringToHash("open");
        _closeHash = Animator.StringToHash("close");
        itemSaved = false;
        if (_canvasGroup is not null) Hide(_canvasGroup);
    }

    protected override void OnEnabled()
    {
        if (_animator is null) return;
        animating = false;
        foreach (var link in _animator.GetBehaviours<NavItemOpenLink>()) link.SetNavItem(this);
        foreach (var link in _animator.GetBehaviours<NavItemCloseLink>()) link.SetNavItem(this);
    }

    public void SetOpenCloseCallbacks(OpenCloseEvent? onOpen, OpenCloseEvent? onClose)
    {
        _onOpenCallback = onOpen;
        _onCloseCallback = onClose;
    }

    public virtual void Open()
    {
        transform.SetAsLastSibling();
        if (_canvasGroup is not null) Show(_canvasGroup);
        if (_animator is not null)
        {
            animating = true;
            _animator.Play(_openHash);
        }
        else
        {
            gameObject.SetActive(true);
            OnOpenAnimationEnds();
        }
    }

    public virtual void Close()
    {
        itemSaved = false;
        if (memoryType == MemoryPopupType.Cached) transform.SetAsFirstSibling();
        _canvasGroup!.interactable = false;
        if (_animator is not null)
        {
            animating = true;
            _animator.Play(_closeHash);
        }
        else
        {
            gameObject.SetActive(false);
            OnCloseAnimationEnds();
        }
    }

    public virtual void CloseWithoutWaitingForAnimation()
    {
        Hide(_canvasGroup!);
        Close();
    }

    public virtual void OnOpenAnimationEnds()
    {
        animating = false;
        var callback = _onOpenCallback;
        if (callback is null) return;
        _onOpenCallback = null;
        callback();
    }

    // A popup that is only being covered keeps its close callback for its real close, whatever its memory type.
    public virtual void OnCloseAnimationEnds()
    {
        animating = false;
        if (memoryType == MemoryPopupType.Disposable)
        {
            if (!itemSaved) RunCloseCallback();
            gameObject.SetActive(false);
            if (!itemSaved) Destroy(gameObject);
        }
        else
        {
            Hide(_canvasGroup!);
            if (!itemSaved)
            {
                RunCloseCallback();
                gameObject.SetActive(false);
            }
        }
    }

    public void OnClose() => RunCloseCallback();

    void RunCloseCallback()
    {
        var callback = _onCloseCallback;
        if (callback is null) return;
        _onCloseCallback = null;
        callback();
    }

    /// <summary>Another popup covers this one: it plays "close" and stays saved under it.</summary>
    public void Save()
    {
        itemSaved = true;
        if (_animator is not null) _animator.Play(_closeHash);
        else Log.Warning("ON CLOSE : No animator attached to Navigation Item");
    }

    /// <summary>This popup is on top again.</summary>
    public virtual void ReOpen()
    {
        itemSaved = false;
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        if (_animator is not null)
        {
            animating = true;
            _animator.Play(_openHash);
        }
        else Log.Warning("ON OPEN : No animator attached to Navigation Item");
        transform.SetAsLastSibling();
        if (_canvasGroup is not null) Show(_canvasGroup);
    }

    public virtual void CountTimeStarts() => startedTime = NTimeManager.CurrentTime;

    /// <summary>Adds the whole seconds since <see cref="CountTimeStarts"/> to the popup's total; a clock moved back adds nothing.</summary>
    public virtual int CountTimeEnds()
    {
        var span = NTimeManager.CurrentTime - startedTime;
        timeSpent = span <= TimeSpan.Zero ? 0 : (int)Math.Min(int.MaxValue, Math.Floor(span.TotalSeconds));
        Prefs.SetInt(TimeKey, GetTotalTimeOpened() + timeSpent);
        return timeSpent;
    }

    public int GetTotalTimeOpened() => Prefs.GetInt(TimeKey, 0);

    // A created copy and the placed popup of the same name share one total.
    string TimeKey => TimeKeyPrefix + name.Replace("(Clone)", "");

    static void Show(CanvasGroup g)
    {
        g.alpha = 1f; g.interactable = true; g.blocksRaycasts = true;
    }

    static void Hide(CanvasGroup g)
    {
        g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false;
    }
}
