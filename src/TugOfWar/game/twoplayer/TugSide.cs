/// <summary>
/// One player of a two-player match, on the design's rules for a player without upgrades: each pull costs
/// stamina; the pull that empties it still lands, then the player is tired for the cooldown, the gauge refills
/// in half a second after it, and the player is back at full stamina. Rested, stamina comes back a little every
/// frame. It runs on the time it is given.
/// </summary>
public sealed class TugSide
{
    /// <summary>How long the gauge takes to refill at the end of a cooldown, as the player's does.</summary>
    public const float REFILL_SECONDS = 0.5f;

    private readonly float m_costPerPull;
    private readonly float m_regenPerSecond;
    private readonly float m_cooldown;
    private float m_tiredFor;

    public TugSide(float strength, float maxStamina, float costPerPull, float regenPerSecond, float cooldown)
    {
        if (maxStamina <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxStamina), maxStamina, "a side needs stamina to pull");
        }

        Strength = strength;
        MaxStamina = maxStamina;
        m_costPerPull = costPerPull;
        m_regenPerSecond = regenPerSecond;
        m_cooldown = cooldown;
        Stamina = maxStamina;
    }

    /// <summary>How far one pull moves the rope.</summary>
    public float Strength { get; }

    public float MaxStamina { get; }

    public float Stamina { get; private set; }

    /// <summary>Out of stamina: pulls do nothing until the cooldown and the refill are over.</summary>
    public bool Tired { get; private set; }

    /// <summary>What the gauge shows: the stamina left, or while tired nothing and then the refill.</summary>
    public float GaugeFraction => Tired
        ? MathUtil.Clamp((m_tiredFor - m_cooldown) / REFILL_SECONDS, 0f, 1f)
        : Stamina / MaxStamina;

    /// <summary>Pays one pull; false when the side is tired and the pull does not land.</summary>
    public bool Pull()
    {
        if (Tired)
        {
            return false;
        }

        Stamina = StaminaRules.Spend(Stamina, m_costPerPull, MaxStamina);
        if (Stamina <= 0f)
        {
            Tired = true;
            m_tiredFor = 0f;
        }

        return true;
    }

    public void Step(float deltaTime)
    {
        if (!Tired)
        {
            Stamina = StaminaRules.Regain(Stamina, MaxStamina, deltaTime, m_regenPerSecond, MaxStamina);
            return;
        }

        m_tiredFor += deltaTime;
        if (m_tiredFor >= m_cooldown + REFILL_SECONDS)
        {
            Tired = false;
            Stamina = MaxStamina;
        }
    }

    /// <summary>Fresh for a new round.</summary>
    public void Reset()
    {
        Tired = false;
        m_tiredFor = 0f;
        Stamina = MaxStamina;
    }
}
