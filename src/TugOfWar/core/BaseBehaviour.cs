namespace TBCore.Utils;

/// <summary>The framework's component base: it cancels its web-image requests when it is destroyed.</summary>
public abstract class BaseBehaviour : Behaviour
{
    /// <summary>Cancel keys of this component's web-image requests; none unless the scene supplies the list.</summary>
    internal List<string>? m_imageRequests;

    public void ImageRequest(string url, Action<object> callback, Action? failedCallback = null, Action<float>? progressCallback = null, string cancelKey = "default_url", float requestTimeout = -1f)
    {
        if (m_imageRequests is not null && !string.IsNullOrEmpty(cancelKey))
        {
            m_imageRequests.Add(cancelKey);
        }

        WebImageLoader.Request(url, callback, failedCallback, progressCallback, cancelKey, requestTimeout);
    }

    public void CancelRequests()
    {
        if (m_imageRequests is null)
        {
            return;
        }

        foreach (var key in m_imageRequests)
        {
            WebImageLoader.Cancel(key);
        }

        m_imageRequests.Clear();
    }

    protected override void OnDestroy() => CancelRequests();
}
