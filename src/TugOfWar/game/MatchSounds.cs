using System.Collections;
using TBAudio;
using TBCore;
using TBGameplay;

/// <summary>
/// The match's sounds, as sound effects on the effects channel, so the sound switch silences them and the
/// music carries on. The match tells it of pulls and coins; falls, the level-complete card, exhaustion,
/// purchases and level-ups it hears from the events.
/// </summary>
public sealed class MatchSounds : Behaviour
{
    /// <summary>At most this many pulls (and tired taps) sound at once; a tap beyond them is not heard, so fast tapping never piles up.</summary>
    public const int MAX_PULL_VOICES = 4;

    // The puff follows the pull that emptied the stamina rather than covering it.
    private const float EXHAUSTED_DELAY = 0.12f;

    internal GameSounds? m_sounds;

    /// <summary>False for a match that tells the sounds everything itself (the two-player match) and must not hear the game's events.</summary>
    internal bool m_followsEvents = true;

    // When each of the pulls now sounding ends, in real time: the mix runs in real time whatever the time scale.
    private readonly float[] m_pullEnds = new float[MAX_PULL_VOICES];
    private int m_lastVariant = -1;
    private uint m_seed = 0x2545F491;

    protected override void Awake()
    {
        if (!m_followsEvents)
        {
            return;
        }

        GameplayEvents.OpponentFell += OpponentFell;
        GameplayEvents.ShowLevelComplete += ShowLevelComplete;
        GameplayEvents.PlayerExausted += PlayerExausted;
        GameplayEvents.PlayerLeveledUp += PlayerLeveledUp;
        UpgradeManager.UpgradeUpgraded += UpgradeBought;
    }

    protected override void OnDestroy()
    {
        if (!m_followsEvents)
        {
            return;
        }

        GameplayEvents.OpponentFell -= OpponentFell;
        GameplayEvents.ShowLevelComplete -= ShowLevelComplete;
        GameplayEvents.PlayerExausted -= PlayerExausted;
        GameplayEvents.PlayerLeveledUp -= PlayerLeveledUp;
        UpgradeManager.UpgradeUpgraded -= UpgradeBought;
    }

    /// <summary>Pull sounds started and not yet ended.</summary>
    public int PullsSounding
    {
        get
        {
            int n = 0;
            foreach (float end in m_pullEnds)
            {
                n += end > Time.UnscaledTime ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>A pull landed: one of the pull variants, never the same one twice running.</summary>
    public void PullLanded()
    {
        var variants = m_sounds?.Pull;
        if (variants is null || variants.Count == 0)
        {
            return;
        }

        int pick = (int)(NextRandom() % (uint)variants.Count);
        if (pick == m_lastVariant && variants.Count > 1)
        {
            pick = (pick + 1) % variants.Count;
        }

        if (PlayCapped(variants[pick]))
        {
            m_lastVariant = pick;
        }
    }

    /// <summary>A tap that pulled nothing (tired, or the opponent is down): a dull little tap.</summary>
    public void TapWithoutPull() => PlayCapped(m_sounds?.TiredTap);

    /// <summary>A reward reached the bank: a handful of coins after a run of taps, one coin for the small reward.</summary>
    public void CoinsLanded(bool handful) => Play(handful ? m_sounds?.Coins : m_sounds?.Coin);

    /// <summary>Someone fell: the opponent, or the loser of a two-player round.</summary>
    public void OpponentDown() => Play(m_sounds?.Fall);

    /// <summary>The level-complete card's fanfare, also the two-player result card's.</summary>
    public void LevelCompleted() => Play(m_sounds?.LevelComplete);

    /// <summary>The puff of running out of stamina, at once.</summary>
    public void Exhausted() => Play(m_sounds?.Exhausted);

    private void OpponentFell() => OpponentDown();

    private void ShowLevelComplete(int reward) => LevelCompleted();

    private void PlayerLeveledUp() => Play(m_sounds?.LevelUp);

    private void UpgradeBought(string upgrade) => Play(m_sounds?.Purchase);

    // Raised with false every frame the player has stamina; true comes once, from the pull that empties it.
    private void PlayerExausted(bool exhausted)
    {
        if (exhausted && m_sounds?.Exhausted is { } puff)
        {
            StartRoutine(PlayAfter(puff, EXHAUSTED_DELAY));
        }
    }

    private IEnumerator PlayAfter(AudioClipReference clip, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Play(clip);
    }

    private bool PlayCapped(AudioClipReference? clip)
    {
        if (clip?.audioClip is not { } audioClip)
        {
            return false;
        }

        float now = Time.UnscaledTime;
        int slot = -1;
        for (int i = 0; i < m_pullEnds.Length; i++)
        {
            if (m_pullEnds[i] <= now)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            return false;
        }

        m_pullEnds[slot] = now + audioClip.Length;
        Play(clip);
        return true;
    }

    private static void Play(AudioClipReference? clip)
    {
        if (clip is not null)
        {
            Umbrella.Instance.Audio?.PlayOneShotSFX(clip);
        }
    }

    // A tiny xorshift: which pull variant sounds needs no seeded game randomness, and must not draw from it.
    private uint NextRandom()
    {
        m_seed ^= m_seed << 13;
        m_seed ^= m_seed >> 17;
        m_seed ^= m_seed << 5;
        return m_seed;
    }
}
