using Platform.Audio;
using TBAudio;
using TBCore;
using TBCore.Utils;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Audio;

/// <summary>
/// The match's sounds in the real game scene, heard in the mixed output: each is found in the capture by
/// matching its clip where the event happened, so a sound that did not play (or played another clip) fails.
/// </summary>
public sealed class MatchSoundsTests : IDisposable
{
    private readonly GameFixture m_game = new();
    private readonly CaptureAudioSink m_capture;

    public MatchSoundsTests()
    {
        m_game.Frames(10);
        m_capture = AudioSystem.Of(m_game.Host.World).Capture();
    }

    public void Dispose() => m_game.Dispose();

    private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio!;

    private static MatchSounds Sounds => EngineObject.FindObjectOfType<MatchSounds>()!;

    private static GameSounds Data => Sounds.m_sounds!;

    private PlayerInput Input => EngineObject.FindObjectOfType<PlayerInput>()!;

    /// <summary>One sound the script expects: the clips that may answer it, and the capture frames its start may fall in.</summary>
    private sealed record Expected(string What, IReadOnlyList<AudioClipReference> Clips, int From, int To);

    [Fact]
    public void Every_event_of_a_scripted_minute_is_heard_and_nothing_sounds_between_events()
    {
        Audio.MusicEnabled = false;
        var expected = PlayScriptedMinute(out int quietFrom, out int quietTo);

        Assert.Equal(0f, m_capture.Peak(quietFrom, quietTo));
        foreach (var sound in expected)
        {
            float gain = Heard(sound);
            float volume = sound.Clips[0].volume;
            Assert.True(gain > 0.6f * volume && gain < 1.2f * volume, $"{sound.What}: heard at {gain:0.000}, played at {volume}");
        }
    }

    [Fact]
    public void With_the_effects_switched_off_the_music_plays_on_and_none_of_the_minutes_sounds_is_heard()
    {
        Audio.SFXEnabled = false;
        var expected = PlayScriptedMinute(out _, out _);

        Assert.True(m_capture.Peak(0, m_capture.FrameCount) > 0.05f, "the music is silent");
        foreach (var sound in expected)
        {
            float gain = Heard(sound);
            // The music itself matches a little with any clip: a tonal one, such as the card's fanfare, up to
            // about a fifth of its volume, wherever in the tune the match falls. A clip that plays is heard above 0.6.
            Assert.True(gain < 0.3f * sound.Clips[0].volume, $"{sound.What}: heard at {gain:0.000} with the effects off");
        }
    }

    [Fact]
    public void After_M_the_same_minute_is_silent()
    {
        m_game.Host.PressKey(Key.M);
        PlayScriptedMinute(out _, out _);

        Assert.Equal(0f, m_capture.Peak(0, m_capture.FrameCount));
    }

    [Fact]
    public void Tapping_ten_times_a_second_through_a_fall_keeps_at_most_four_pulls_sounding_and_the_mix_below_full_scale()
    {
        var opponent = m_game.Opponent;
        int most = 0;
        bool fell = false;
        for (int frame = 0; frame < 60 * 30 && !(fell && opponent.IsDestroyed); frame++)
        {
            if (frame % 6 == 0)
            {
                m_game.TapPlayField();
            }

            m_game.Host.Step();
            most = Math.Max(most, Sounds.PullsSounding);
            fell |= opponent.m_currentHealth <= 0f;
        }

        Assert.True(fell, "the opponent never fell");
        Assert.InRange(most, 1, MatchSounds.MAX_PULL_VOICES);
        float peak = m_capture.Peak(0, m_capture.FrameCount);
        Assert.True(peak < 0.9f, $"the mix peaked at {peak:0.000}");

        // However many taps arrive at once, no more than four pulls sound.
        for (int i = 0; i < 12; i++)
        {
            Sounds.PullLanded();
        }

        Assert.Equal(MatchSounds.MAX_PULL_VOICES, Sounds.PullsSounding);
        m_game.Seconds(0.2f);
        Assert.Equal(0, Sounds.PullsSounding);
    }

    [Theory]
    [InlineData("""{ "pulls": { "file": "sounds/coin.wav" } }""", "unknown sound \"pulls\"")]
    [InlineData("""{ "fall": { "file": "sounds/no_such.wav" } }""", "sound \"fall\" cannot load \"sounds/no_such.wav\"")]
    [InlineData("""{ "fall": { "volume": 0.5 } }""", "field \"fall.file\" is missing")]
    [InlineData("""{ "coin": { "file": "sounds/coin.wav", "volume": 2 } }""", "field \"coin.volume\" must be from 0 to 1")]
    [InlineData("""{ "coin": { "files": ["sounds/coin.wav", "sounds/coins.wav"] } }""", "field \"coin\" plays one file")]
    [InlineData("""{ "pull": { "files": [] } }""", "field \"pull.files\" must list at least one file")]
    public void A_faulty_sound_asset_is_an_error_naming_the_asset_and_the_entry(string json, string message)
    {
        var file = DataAssetFile.Parse("data/GameSounds.json", json);
        var e = Assert.Throws<DataAssetException>(() => GameSounds.FromFile(file, static path => AudioClip.LoadWav(Platform.Resources.AssetFile(path))));
        Assert.StartsWith("data/GameSounds.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A minute of play: a lone pull, the small and the big coin reward, five purchases and the level-up they
    /// make, a pull that exhausts the player and a tap while tired, then tapping until the opponent falls
    /// and its card shows. The small reward is held back except where it is wanted.
    /// </summary>
    private List<Expected> PlayScriptedMinute(out int quietFrom, out int quietTo)
    {
        // A switch takes effect over the next mixed block: start listening after it.
        m_game.Frames(1);
        m_capture.Clear();
        var expected = new List<Expected>();
        var input = Input;
        var player = m_game.Player;
        input.AWWARD_TIME_INCACTIVE = 10_000;
        input.m_tapCounter = 0;

        quietFrom = m_capture.FrameCount;
        m_game.Seconds(1f);
        quietTo = m_capture.FrameCount;

        Expect("a pull", Data.Pull, () =>
        {
            m_game.TapPlayField();
            m_game.Host.Step();
        });
        m_game.Seconds(1f);

        Expect("the small reward", [Data.Coin!], () =>
        {
            input.m_awwardPerSec = 10_000;
            m_game.Seconds(0.2f);
        });
        m_game.Seconds(1f);

        input.m_tapCounter = 100;
        m_game.TapPlayField();
        Expect("the big reward", [Data.Coins!], () => m_game.Seconds(0.2f));
        m_game.Seconds(1f);

        SimpleBank.Instance!.AddMoney(1_000_000);
        var strength = StrengthButton();
        var levelUps = new List<int>();
        GameplayEvents.PlayerLeveledUp += LevelledUp;
        for (int i = 0; i < 5; i++)
        {
            Expect($"purchase {i + 1}", [Data.Purchase!], () => m_game.Press(strength.m_button!));
            m_game.Seconds(1f);
        }

        m_game.Seconds(2f);
        GameplayEvents.PlayerLeveledUp -= LevelledUp;
        Assert.Single(levelUps);
        expected.Add(new Expected("the level-up", [Data.LevelUp!], levelUps[0], levelUps[0] + 1100));

        player.m_currentStanima = player.m_stanimaCostPerTug;
        input.m_tapCounter = 0;
        Expect("the exhausting pull", Data.Pull, () =>
        {
            m_game.TapPlayField();
            m_game.Host.Step();
        });
        Assert.True(player.m_exhausted);
        expected.Add(expected[^1] with { What = "exhaustion", Clips = [Data.Exhausted!], To = expected[^1].From + (int)(0.3f * AudioMixer.SampleRate) });
        m_game.Seconds(1f);
        Expect("a tired tap", [Data.TiredTap!], () =>
        {
            m_game.TapPlayField();
            m_game.Host.Step();
        });
        m_game.Until(() => !player.m_exhausted, "the rest to end");

        var opponent = m_game.Opponent;
        int fellAt = -1;
        int cardAt = -1;
        void Fell() => fellAt = m_capture.FrameCount;
        void Card(int reward) => cardAt = m_capture.FrameCount;
        GameplayEvents.OpponentFell += Fell;
        GameplayEvents.ShowLevelComplete += Card;
        m_game.TapUntil(() => opponent.m_currentHealth <= 0f, "the fall");
        m_game.Frames(2);
        GameplayEvents.OpponentFell -= Fell;
        GameplayEvents.ShowLevelComplete -= Card;
        expected.Add(new Expected("the fall", [Data.Fall!], fellAt, fellAt + 1100));
        expected.Add(new Expected("the level-complete card", [Data.LevelComplete!], cardAt, cardAt + 1100));

        float left = 60f - m_capture.FrameCount / (float)AudioMixer.SampleRate;
        Assert.True(left > 0f, "the script ran past its minute");
        m_game.Seconds(left);
        return expected;

        void LevelledUp() => levelUps.Add(m_capture.FrameCount);

        // The sound starts in the first block mixed after the step that caused it.
        void Expect(string what, IReadOnlyList<AudioClipReference> clips, Action cause)
        {
            int from = m_capture.FrameCount;
            cause();
            expected.Add(new Expected(what, clips, from, m_capture.FrameCount + 1));
        }
    }

    private static UpgradeButton StrengthButton()
    {
        var buttons = new List<UpgradeButton>();
        UI.ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.m_type == ProjectUpgrades.STRENGTH);
    }

    /// <summary>
    /// How loud the clip is in the capture, starting somewhere in the expected frames: the best match of
    /// its samples against the left channel, as a gain (1 = the clip at full volume).
    /// </summary>
    private float Heard(Expected sound)
    {
        float[] mix = m_capture.ToArray();
        float best = 0f;
        foreach (var clip in sound.Clips)
        {
            var samples = clip.audioClip!.Data;
            double energy = 0;
            foreach (float s in samples)
            {
                energy += s * (double)s;
            }

            for (int start = sound.From; start <= sound.To && start + samples.Length <= m_capture.FrameCount; start++)
            {
                double dot = 0;
                for (int i = 0; i < samples.Length; i++)
                {
                    dot += mix[2 * (start + i)] * (double)samples[i];
                }

                best = Math.Max(best, (float)(dot / energy));
            }
        }

        return best;
    }
}
