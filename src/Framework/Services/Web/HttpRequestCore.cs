using System.Collections;
using Engine;

/// <summary>
/// The one helper through which the framework talks to the maker's web services. Each call runs as a routine on
/// this component and hands the finished request to the caller's callback, exactly once and on the main thread,
/// whether it succeeded, failed on the network or was answered with an HTTP error. Nothing is added to a request
/// and nothing of the answer is interpreted: the callback decides what counts as success. The routines belong to
/// this object, so when it is destroyed or deactivated the pending callbacks are never called.
/// </summary>
public class HttpRequestCore : Component
{
    sealed class Holder { public HttpRequestCore? instance; }

    /// <summary>The helper in the scene, looked up on first use and again whenever the one found is gone; null when the scene has none.</summary>
    public static HttpRequestCore? Instance
    {
        get
        {
            var h = GameLoop.Current.GetService(static () => new Holder());
            if (h.instance is null || h.instance.IsDestroyed) h.instance = SceneObject.FindFirst<HttpRequestCore>();
            return h.instance;
        }
    }

    public void HTTPGET(string url, Action<WebOperation>? callback)
    {
        if (callback is null) return;
        StartRoutine(GET_CALL(url, callback));
    }

    public void HTTPPOST(string url, WebForm form, Action<WebOperation>? callback)
    {
        if (callback is null) return;
        StartRoutine(POST_CALL(url, form, callback));
    }

    public void HTTPPOST(string url, List<MultipartSection> sections, Action<WebOperation>? callback)
    {
        if (callback is null) return;
        StartRoutine(POST_CALL(url, sections, callback));
    }

    public IEnumerator GET_CALL(string url, Action<WebOperation> callback) => Run(WebOperation.Get(url), callback);

    public IEnumerator POST_CALL(string url, WebForm form, Action<WebOperation> callback) => Run(WebOperation.Post(url, form), callback);

    public IEnumerator POST_CALL(string url, List<MultipartSection> sections, Action<WebOperation> callback) => Run(WebOperation.Post(url, sections), callback);

    static IEnumerator Run(WebOperation request, Action<WebOperation> callback)
    {
        yield return request.Send();
        callback?.Invoke(request);
    }
}
