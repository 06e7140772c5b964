namespace TBCore.UI;

/// <summary>Asks for a connection; checks once a second and closes itself when the internet is back. The back button never closes it.</summary>
public sealed class PopUpForceConnection : PopUpBase
{
    public const float CHECK_TIME = 1f;

    internal float m_timer = 1f;
    internal bool m_autoCloseWhenConnection;

    public override bool AllowHardBackButtonPress() => false;

    protected override void Update()
    {
        m_timer -= Time.DeltaTime;
        if (m_timer > 0f)
        {
            return;
        }

        if (Umbrella.Instance.Core?.IsAirplaneMode() == false)
        {
            Close();
        }

        m_timer = CHECK_TIME;
    }
}
