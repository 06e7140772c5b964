using TBCore;
using TBGameplay;

/// <summary>The first screen's "Tap to pull!": shown until the player's first pull in a new game, then never again.</summary>
public sealed class PullHint : Behaviour
{
    internal SceneObject? m_hint;

    protected override void Awake() => GameplayEvents.PlayerInput += Pulled;

    protected override void OnDestroy() => GameplayEvents.PlayerInput -= Pulled;

    // A game saved before the flag existed is not new once it is past the first opponent.
    protected override void Start()
    {
        if (IsAssigned(m_hint))
        {
            m_hint.SetActive(!Tobrin.ReadBool(BucketGameplay.FIRST_PULL_DONE, false) && GameProgressManager.Level == 0 && OpponentNumber.Loop() == 0);
        }
    }

    private void Pulled()
    {
        if (IsAssigned(m_hint))
        {
            m_hint.SetActive(false);
        }

        if (!Tobrin.ReadBool(BucketGameplay.FIRST_PULL_DONE, false))
        {
            Tobrin.SetBool(BucketGameplay.FIRST_PULL_DONE, true);
        }
    }
}
