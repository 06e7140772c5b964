using TBCore.Utils;

namespace TBCore.UI;

/// <summary>A spinner shown while requests are pending, with some objects shown along with it.</summary>
public sealed class LoadingSpinnerWidget : BaseBehaviour
{
    internal SceneObject[] m_turnOnObjects = [];
    private int m_numPendingRequests;

    protected override void Awake() => ActivateSpinner(false);

    public void AddRequest()
    {
        m_numPendingRequests++;
        ActivateSpinner(true);
    }

    /// <summary>One request fewer; more removals than additions leave the count at 0.</summary>
    public void RemoveRequest()
    {
        m_numPendingRequests--;
        if (m_numPendingRequests <= 0)
        {
            m_numPendingRequests = 0;
            ActivateSpinner(false);
        }
    }

    public void Clear()
    {
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    public int PendingRequests => m_numPendingRequests;

    public void ActivateSpinner(bool activate)
    {
        foreach (var obj in m_turnOnObjects)
        {
            obj.SetActive(activate);
        }

        SceneObject.SetActive(activate);
    }
}
