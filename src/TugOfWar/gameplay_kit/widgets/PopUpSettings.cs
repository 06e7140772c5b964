using System.Text;
using TBAudio;
using TBCore;
using TBCore.UI;

namespace TBUserInterface;

/// <summary>
/// The player's settings: a sound-effects toggle and, on devices that can give haptic pulses, a haptics
/// toggle. It keeps nothing of its own: each toggle shows the managers' current setting when drawn and writes
/// a flip back at once, so the managers' saved values carry the settings over a restart.
/// </summary>
public sealed class PopUpSettings : PopUpBase
{
    public const string RESOURCE_NAME = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";

    private const string HEX = "0123456789ABCDEF";

    internal UIAnimator? m_soundToggle;
    internal SceneObject? m_hapticToggleGroup;
    internal UIAnimator? m_hapticToggle;
    internal SceneObject? m_feedbackButton;
    internal SceneObject? m_privacyPolicyButton;

    protected override void Start()
    {
        ConfigureSound();
        ConfigureHaptic();
        // This game offers neither feedback mail nor a privacy page; the layout keeps both buttons for games that do.
        if (IsAssigned(m_feedbackButton))
        {
            m_feedbackButton.SetActive(false);
        }

        if (IsAssigned(m_privacyPolicyButton))
        {
            m_privacyPolicyButton.SetActive(false);
        }
        PlayClick(Sounds.ButtonPositive);
    }

    /// <summary>Shows the sound toggle at rest in the current setting.</summary>
    public void ConfigureSound() => m_soundToggle!.PlayAnimation(Audio.SFXEnabled ? ANIM_ON : ANIM_OFF);

    /// <summary>Shows the haptics row only where pulses are possible, its toggle at rest in the current setting.</summary>
    public void ConfigureHaptic()
    {
        m_hapticToggleGroup!.SetActive(Haptics.GetSupported());
        if (m_hapticToggle!.SceneObject.ActiveInHierarchy)
        {
            m_hapticToggle.PlayAnimation(Haptics.GetEnabled() ? ANIM_ON : ANIM_OFF);
        }
    }

    public void OnSoundTogglePressed()
    {
        // The switch comes first, so the click of switching on is heard and that of switching off is not.
        Audio.SFXEnabled = !Audio.SFXEnabled;
        bool on = Audio.SFXEnabled;
        m_soundToggle!.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlayClick(on ? Sounds.ButtonPositive : Sounds.ButtonNegative);
    }

    public void OnHapticTogglePressed()
    {
        Haptics.SetEnabled(!Haptics.GetEnabled());
        bool on = Haptics.GetEnabled();
        m_hapticToggle!.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlayClick(on ? Sounds.ButtonPositive : Sounds.ButtonNegative);
    }

    public void OnClosePressed()
    {
        Close();
        // Forced on the same channel, so this restarts the close's own click rather than doubling it.
        PlayClick(Sounds.ButtonNegative);
    }

    /// <summary>Composes no message: with a connection it only clicks; without one it says so in the information pop-up.</summary>
    public void OnEmailPressed()
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            PlayClick(Sounds.ButtonPositive);
            return;
        }

        Umbrella.Instance.Core!.ShowPopUpInfo(null);
        PlayClick(Sounds.ButtonNegative);
    }

    public void OnPrivacyPolicyPressed()
    {
    }

    /// <summary>
    /// Percent-encodes text for a mail or web address: UTF-8 bytes as "%XX" except letters, digits and "-._~",
    /// so a space is "%20" and a plus sign "%2B".
    /// </summary>
    /// <exception cref="ArgumentNullException">url is null.</exception>
    public static string MyEscapeURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var bytes = Encoding.UTF8.GetBytes(url);
        var escaped = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
            {
                escaped.Append((char)b);
            }
            else if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else
            {
                escaped.Append('%').Append(HEX[b >> 4]).Append(HEX[b & 0xF]);
            }
        }

        // A plus is only ever an escaped space here; mail clients read "+" literally, so spell spaces "%20".
        return escaped.Replace("+", "%20").ToString();
    }

    private static void PlayClick(AudioClipReference? click)
    {
        if (click is not null)
        {
            Audio.PlaySFX(click);
        }
    }

    private static AudioSoundList Sounds => Audio.AudioSoundList;

    private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio
        ?? throw new InvalidOperationException("The settings pop-up was used before start-up handed the audio manager to Umbrella.");

    private static Umbrella.HapticsAccess Haptics => Umbrella.Instance.Haptics
        ?? throw new InvalidOperationException("The settings pop-up was used before start-up handed the haptics manager to Umbrella.");
}
