using Platform.UI;

/// <summary>Shows the lasting bonus of fresh starts ("×1.3") on the coins' card, and nothing before the first.</summary>
public sealed class FreshStartBadge : Behaviour
{
    internal SceneObject? m_badge;
    internal UIText? m_caption;

    protected override void Awake() => GameplayEvents.RestartedGame += Show;

    protected override void Start() => Show();

    protected override void OnDestroy() => GameplayEvents.RestartedGame -= Show;

    private void Show()
    {
        float bonus = FreshStart.Bonus;
        if (IsAssigned(m_badge))
        {
            m_badge.SetActive(bonus > 1f);
        }

        if (IsAssigned(m_caption))
        {
            m_caption.Text = FreshStartPopUp.Multiplier(bonus);
        }
    }
}
