using System.Text;
using Platform.UI;
using TBAudio;
using TBCore;
using TBCore.UI;

namespace TBUserInterface;

/// <summary>
/// The player's settings: sound-effects and music toggles with a volume slider each and, on devices that can
/// give haptic pulses, a haptics toggle. It keeps nothing of its own: each control shows the managers' current
/// setting when drawn and writes a change back at once, so the managers' saved values carry the settings over a
/// restart; a toggle whose setting changes elsewhere while it shows (the M key) slides to match. Further pages
/// (the game's own) open over the first one; back, or the back key, returns to it.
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
    internal UIAnimator? m_musicToggle;
    internal VolumeSlider? m_sfxVolume;
    internal VolumeSlider? m_musicVolume;

    /// <summary>The first page, with the switches; the caption over the card and the back button that other pages show.</summary>
    internal SceneObject? m_mainPage;
    internal UIText? m_title;
    internal SceneObject? m_backButton;

    private SceneObject? m_openPage;
    private string m_mainTitle = "";
    private bool m_soundShown;
    private bool m_musicShown;
    private bool m_hapticShown;

    protected override void Start()
    {
        ConfigureSound();
        ConfigureMusic();
        ConfigureHaptic();
        if (m_title is not null)
        {
            m_mainTitle = m_title.Text;
        }

        m_backButton?.SetActive(false);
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
    public void ConfigureSound()
    {
        m_soundShown = Audio.SFXEnabled;
        if (IsAssigned(m_soundToggle))
        {
            m_soundToggle.PlayAnimation(m_soundShown ? ANIM_ON : ANIM_OFF);
        }

        if (m_sfxVolume is not null)
        {
            m_sfxVolume.SetValueWithoutNotify(Audio.SFXVolume);
            m_sfxVolume.m_onChanged ??= volume => Audio.SFXVolume = volume;
        }
    }

    /// <summary>Shows the music toggle at rest in the current setting, and its volume.</summary>
    public void ConfigureMusic()
    {
        if (m_musicToggle is null)
        {
            return;
        }

        m_musicShown = Audio.MusicEnabled;
        m_musicToggle.PlayAnimation(m_musicShown ? ANIM_ON : ANIM_OFF);
        if (m_musicVolume is not null)
        {
            m_musicVolume.SetValueWithoutNotify(Audio.MusicVolume);
            m_musicVolume.m_onChanged ??= volume => Audio.MusicVolume = volume;
        }
    }

    /// <summary>Shows the haptics row only where pulses are possible, its toggle at rest in the current setting.</summary>
    public void ConfigureHaptic()
    {
        if (IsAssigned(m_hapticToggleGroup))
        {
            m_hapticToggleGroup.SetActive(Haptics.GetSupported());
        }

        m_hapticShown = Haptics.GetEnabled();
        if (IsAssigned(m_hapticToggle) && m_hapticToggle.SceneObject.ActiveInHierarchy)
        {
            m_hapticToggle.PlayAnimation(m_hapticShown ? ANIM_ON : ANIM_OFF);
        }
    }

    // A setting changed by something else (the M key flips music and effects together) slides its toggle over,
    // so a switch never shows a state the game is not in.
    protected override void Update()
    {
        Follow(m_soundToggle, ref m_soundShown, Audio.SFXEnabled);
        Follow(m_musicToggle, ref m_musicShown, Audio.MusicEnabled);
        Follow(m_hapticToggle, ref m_hapticShown, Haptics.GetEnabled());
    }

    private static void Follow(UIAnimator? toggle, ref bool shown, bool setting)
    {
        if (toggle is null || shown == setting)
        {
            return;
        }

        shown = setting;
        toggle.PlayAnimation(setting ? ANIM_SLIDEON : ANIM_SLIDEOFF);
    }

    public void OnSoundTogglePressed()
    {
        // The switch comes first, so the click of switching on is heard and that of switching off is not.
        Audio.SFXEnabled = !Audio.SFXEnabled;
        m_soundShown = Audio.SFXEnabled;
        ShowSwitched(IsAssigned(m_soundToggle) ? m_soundToggle : null, m_soundShown);
    }

    /// <summary>Flips the music alone; the effects and their click are not touched.</summary>
    public void OnMusicTogglePressed()
    {
        Audio.MusicEnabled = !Audio.MusicEnabled;
        m_musicShown = Audio.MusicEnabled;
        ShowSwitched(m_musicToggle, m_musicShown);
    }

    public void OnHapticTogglePressed()
    {
        Haptics.SetEnabled(!Haptics.GetEnabled());
        m_hapticShown = Haptics.GetEnabled();
        ShowSwitched(IsAssigned(m_hapticToggle) ? m_hapticToggle : null, m_hapticShown);
    }

    /// <summary>A toggle the player just flipped: it slides to its new state with the click of switching on or off.</summary>
    public static void ShowSwitched(UIAnimator? toggle, bool on)
    {
        toggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlayClick(on ? Sounds.ButtonPositive : Sounds.ButtonNegative);
    }

    /// <summary>Whether the first page is showing (no other page is open over it).</summary>
    public bool IsOnMainPage => m_openPage is null;

    /// <summary>Shows a page in place of the first one, under its own caption, with a way back.</summary>
    public void OpenPage(SceneObject page, string title)
    {
        ArgumentNullException.ThrowIfNull(page);
        m_openPage?.SetActive(false);
        m_mainPage?.SetActive(false);
        m_openPage = page;
        page.SetActive(true);
        if (m_title is not null)
        {
            m_title.Text = title;
        }

        m_backButton?.SetActive(true);
    }

    /// <summary>Back to the first page.</summary>
    public void OnBackPressed()
    {
        m_openPage?.SetActive(false);
        m_openPage = null;
        m_mainPage?.SetActive(true);
        if (m_title is not null)
        {
            m_title.Text = m_mainTitle;
        }

        m_backButton?.SetActive(false);
    }

    // The back key steps back a page before it closes the settings.
    protected override void Dismiss()
    {
        if (IsOnMainPage)
        {
            Close();
            return;
        }

        OnBackPressed();
        PlayClick(Sounds.ButtonNegative);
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
