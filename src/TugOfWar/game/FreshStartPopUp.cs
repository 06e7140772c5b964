using System.Globalization;
using Platform.UI;
using TBCore;
using TBCore.UI;
using TBGameplay;

/// <summary>
/// The fresh-start card: the bonus a fresh start would give and everything it takes, shown before anything is
/// given up. START FRESH asks once more before it acts; NOT NOW, the cross or the back key close the card and
/// change nothing. Before the fresh start is unlocked, or when it would not raise the bonus, the card says why
/// and the button cannot be pressed.
/// </summary>
public sealed class FreshStartPopUp : PopUpBase
{
    public const string RESOURCE_NAME = "Prefabs/Popups/FreshStartPopUp";

    /// <summary>How long the button waits for the second press before it goes back to asking for the first.</summary>
    public const float CONFIRM_SECONDS = 4f;

    private static FreshStartPopUp? s_current;

    internal UIText? m_headline;
    internal UIText? m_bonus;
    internal UIText? m_bonusNow;
    internal UIText? m_lost;
    internal UIText? m_kept;
    internal UIText? m_status;
    internal Button? m_startButton;
    internal UIText? m_startCaption;
    internal UIImage? m_startFace;

    // START FRESH's colours, from the game's palette: ready, asking again, and not to be pressed.
    internal Color m_startColour = Color.Green;
    internal Color m_confirmColour = Color.Red;
    internal Color m_disabledColour = Color.Grey;

    private float m_confirmUntil = -1f;
    private bool m_done;

    static FreshStartPopUp() => StaticResets.Register(static () => s_current = null);

    /// <summary>The card while it is open.</summary>
    public static FreshStartPopUp? Current => s_current is { IsDestroyed: false } card ? card : null;

    /// <summary>Opens the card over whatever is open; it counts as offered from now on.</summary>
    public static FreshStartPopUp? Show()
    {
        FreshStart.MarkOffered();
        return ShowPopup<FreshStartPopUp>(RESOURCE_NAME);
    }

    /// <summary>START FRESH is waiting for its second press.</summary>
    public bool Confirming => m_confirmUntil >= 0f;

    protected override void Awake() => s_current = this;

    protected override void Start() => Describe();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    /// <summary>The first press asks again; the second, within a few seconds, takes the fresh start.</summary>
    public void OnStartPressed()
    {
        if (m_done || !FreshStart.CanTake)
        {
            return;
        }

        if (!Confirming)
        {
            m_confirmUntil = Time.UnscaledTime + CONFIRM_SECONDS;
            ShowStartButton();
            return;
        }

        m_done = true;
        FreshStart.Take();
        var audio = Umbrella.Instance.Audio;
        if (audio is not null && Resources.Load<GameSounds>(GameSounds.PATH).LevelUp is { } fanfare)
        {
            audio.PlayOneShotSFX(fanfare);
        }

        Close();
    }

    public void OnNotNowPressed()
    {
        if (m_done)
        {
            return;
        }

        m_done = true;
        Close();
    }

    /// <summary>The back key says "not now".</summary>
    protected override void Dismiss() => OnNotNowPressed();

    protected override void Update()
    {
        if (Confirming && Time.UnscaledTime >= m_confirmUntil && !m_done)
        {
            m_confirmUntil = -1f;
            ShowStartButton();
        }
    }

    private void Describe()
    {
        var data = FreshStart.Data;
        int beaten = FreshStart.OpponentsBeaten;
        float now = FreshStart.Bonus;
        // Not yet open: what the first fresh start will give at the least.
        float offer = beaten >= data.UnlockOpponent ? FreshStart.BonusOnOffer : Math.Max(now, data.BonusFor(data.UnlockOpponent));
        SetText(m_headline, beaten >= data.UnlockOpponent
            ? "You have beaten " + Number(beaten) + " opponents!"
            : "Beat opponent " + Number(data.UnlockOpponent) + " to unlock it");
        SetText(m_bonus, Multiplier(offer));
        SetText(m_bonusNow, now > 1f ? "Your bonus now: " + Multiplier(now) : "");

        var upgrades = UpgradeManager.Instance!;
        long coins = SimpleBank.Instance!.Money;
        SetText(m_lost,
            "Your " + coins.ToString("#,##0", CultureInfo.CurrentCulture) + " coins\n"
            + "Strength " + Level(upgrades, ProjectUpgrades.STRENGTH) + ", stamina " + Level(upgrades, ProjectUpgrades.STAMINA)
            + " and offline " + Level(upgrades, ProjectUpgrades.OFFLINE_EARNINGS) + " go back to level 1\n"
            + "You start again from opponent 1" + (beaten >= 1 ? ", not " + Number(beaten + 1L) : ""));
        SetText(m_kept, "You keep your player level, and the bonus stays for good");
        SetText(m_status, FreshStart.CanTake ? ""
            : beaten < data.UnlockOpponent ? "Not yet: beat opponent " + Number(data.UnlockOpponent) + " first"
            : "Beat more opponents than before to raise your bonus");
        ShowStartButton();
    }

    private void ShowStartButton()
    {
        bool can = FreshStart.CanTake;
        if (IsAssigned(m_startButton))
        {
            m_startButton.Interactable = can;
        }

        SetText(m_startCaption, Confirming ? "SURE? TAP AGAIN" : "START FRESH");
        if (IsAssigned(m_startFace))
        {
            m_startFace.Color = !can ? m_disabledColour : Confirming ? m_confirmColour : m_startColour;
        }
    }

    /// <summary>A bonus as the card shows it: "×1.3", "×1.46".</summary>
    public static string Multiplier(float bonus) => "×" + bonus.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Level(UpgradeManager upgrades, string upgrade) =>
        (upgrades.GetLevel(upgrade) + 1).ToString(CultureInfo.InvariantCulture);

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
