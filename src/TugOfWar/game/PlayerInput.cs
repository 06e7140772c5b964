using System.Collections;
using TBGameplay;

/// <summary>
/// Turns presses on the tap area into pulls, pays a bigger reward after a random run of taps, and pays a small
/// reward every couple of seconds whatever the player does. Every reward grows with the offline upgrade and with
/// the lasting bonus of fresh starts.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    // Designer-set scene fields named by the design as if they were constants; kept as named.
#pragma warning disable IDE1006
    internal int COIN_TAP_MIN = 8;
    internal int COIN_TAP_MAX = 12;
    internal int AWWARD_AMOUNT = 10;
    internal int AWWARD_AMOUNT_INCACTIVE = 1;
    internal int AWWARD_TIME_INCACTIVE = 2;
#pragma warning restore IDE1006
    internal float m_awwardPerSec;
    internal Template? m_rewardEffect;
    internal TugSystem? m_tugSystem;
    internal int m_tapCounter;
    internal MatchSounds? m_sounds;

    protected override void Awake() => TouchArea.Input += TouchAreaPressed;

    protected override void OnDestroy() => TouchArea.Input -= TouchAreaPressed;

    public void TouchAreaPressed(TouchArea.PressType touch)
    {
        if (touch != TouchArea.PressType.DOWN)
        {
            return;
        }

        m_tapCounter++;
        int threshold = Rng.Range(COIN_TAP_MIN, COIN_TAP_MAX);
        if (m_tapCounter > threshold)
        {
            m_tapCounter = 0;
            StartRoutine(AwardMoney(AWWARD_AMOUNT, bigEffect: true));
        }

        GameplayEvents.SendPlayerInputEvent();
    }

    protected override void Update()
    {
        m_awwardPerSec += Time.DeltaTime;
        if (m_awwardPerSec >= AWWARD_TIME_INCACTIVE)
        {
            // The excess is dropped: a long frame pays one passive reward, not several.
            m_awwardPerSec = 0f;
            StartRoutine(AwardMoney(AWWARD_AMOUNT_INCACTIVE, bigEffect: false));
        }
    }

    public IEnumerator AwardMoney(int amount, bool bigEffect)
    {
        if (IsAssigned(m_tugSystem) && m_tugSystem.m_opponent is { } opponent && opponent.m_currentHealth <= 0f)
        {
            yield return null;
        }

        SpawnEffect(new Vector3(Rng.Range(-1f, 1f), 2f, 17f));
        if (bigEffect)
        {
            // With reduced motion one coin of the burst flies; every place is drawn all the same, so the
            // game's random sequence, and with it when coins come, does not depend on the option.
            bool fewer = PlayOptions.IsReducedMotion;
            for (int i = 0; i < 5; i++)
            {
                float x = Rng.Range(-1f, 1f);
                float y = Rng.Range(2f, 3f);
                if (!fewer || i == 0)
                {
                    SpawnEffect(new Vector3(x, y, 17f));
                }
            }
        }

        yield return Wait.Seconds(0.1f);
        long multiplier = (long)UpgradeManager.Instance!.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS) + 1;
        SimpleBank.Instance!.AddMoney(FreshStart.Coins(Saturating.Multiply(amount, multiplier)));
        m_sounds?.CoinsLanded(bigEffect);
    }

    private void SpawnEffect(Vector3 position)
    {
        if (!IsAssigned(m_rewardEffect))
        {
            return;
        }

        var effect = Instantiate(m_rewardEffect, position, Quaternion.Identity);
        Destroy(effect, 2f);
    }
}
