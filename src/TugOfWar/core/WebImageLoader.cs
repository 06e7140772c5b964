namespace TBCore.Utils;

/// <summary>
/// Downloads of images from the web, by cancel key. This build makes no network requests: every request
/// fails at once through its failed-callback, and cancelling is bookkeeping only.
/// </summary>
public static class WebImageLoader
{
    public static void Request(string url, Action<object> callback, Action? failedCallback, Action<float>? progressCallback, string cancelKey, float requestTimeout)
    {
        failedCallback?.Invoke();
    }

    public static void Cancel(string cancelKey)
    {
    }
}
