using System.Collections;
using Platform.Audio;
using TBAudio;
using TBCore;

/// <summary>
/// The match's music on the music channel: the main piece (the sound list's) on the first opponents, then the
/// game's later pieces, the last of them for the last three opponents and every pass after. The piece
/// changes as the versus card shows the next opponent, the old one fading out while the new one fades in.
/// The music switch and volume act on the channel's mixer group, so they hold for both voices.
/// </summary>
public sealed class GameMusic : Behaviour
{
    /// <summary>Seconds over which one piece hands over to the next.</summary>
    public const float CROSSFADE = 1.5f;

    /// <summary>The last this many opponents of the list hear the last piece, as every later pass does.</summary>
    private const int FINAL_OPPONENTS = 3;

    internal GameSounds? m_sounds;
    internal int m_opponentsPerLoop = OpponentNumber.DEFAULT_PER_LOOP;
    internal readonly List<AudioClipReference> m_pieces = [];
    internal AudioVoice? m_playing;
    internal AudioVoice? m_fading;
    internal int m_piece = -1;
    private float m_playingVolume;
    private float m_fadingVolume;
    private float m_fade = 1f;

    protected override void Awake() => GameplayEvents.ShowLevelComplete += ChangeAtVersus;

    protected override void OnDestroy() => GameplayEvents.ShowLevelComplete -= ChangeAtVersus;

    protected override void Start()
    {
        var audio = Umbrella.Instance.Audio;
        if (audio is null)
        {
            return;
        }

        if (audio.AudioSoundList.MusicMain is { } main)
        {
            m_pieces.Add(main);
        }

        if (m_sounds is not null)
        {
            m_pieces.AddRange(m_sounds.Music);
        }

        var group = audio.MixerGroup(AudioManager.CHANNEL_MUSIC);
        m_playing = Voice(group);
        m_fading = Voice(group);
        Play(PieceFor(OpponentNumber.Current(m_opponentsPerLoop)), fade: false);
    }

    private AudioVoice Voice(AudioMixerGroup? group)
    {
        var voice = SceneObject.AddComponent<AudioVoice>();
        voice.OutputGroup = group;
        voice.Loop = true;
        return voice;
    }

    /// <summary>The piece for an opponent counted from 1 across passes: the early pieces share the list up to its last three.</summary>
    public int PieceFor(long opponent)
    {
        int count = m_pieces.Count;
        if (count <= 1)
        {
            return count - 1;
        }

        int early = Math.Max(1, m_opponentsPerLoop - FINAL_OPPONENTS);
        if (opponent > early)
        {
            return count - 1;
        }

        return (int)Math.Clamp((opponent - 1) * (count - 1) / early, 0, count - 2);
    }

    // The versus card shows the next opponent while the beaten one is still the level's.
    private void ChangeAtVersus(int reward) => StartRoutine(AtVersus());

    private IEnumerator AtVersus()
    {
        yield return Wait.Seconds(GameScreen.VERSUS_DELAY);
        Play(PieceFor(OpponentNumber.Current(m_opponentsPerLoop) + 1), fade: true);
    }

    private void Play(int piece, bool fade)
    {
        if (piece < 0 || piece == m_piece || m_playing is null || m_fading is null)
        {
            return;
        }

        m_piece = piece;
        (m_playing, m_fading) = (m_fading, m_playing);
        m_fadingVolume = m_playingVolume;
        m_playingVolume = m_pieces[piece].volume;
        m_playing.Clip = m_pieces[piece].audioClip;
        m_playing.Volume = fade ? 0f : m_playingVolume;
        m_playing.Play();
        m_fade = fade ? 0f : 1f;
        if (!fade)
        {
            m_fading.Stop();
        }
    }

    protected override void Update()
    {
        if (m_fade >= 1f || m_playing is null || m_fading is null)
        {
            return;
        }

        // Equal-power curves keep the sum as loud as either piece through the change.
        m_fade = Math.Min(1f, m_fade + (Time.UnscaledDeltaTime / CROSSFADE));
        float angle = m_fade * MathF.PI / 2f;
        m_playing.Volume = m_playingVolume * MathF.Sin(angle);
        m_fading.Volume = m_fadingVolume * MathF.Cos(angle);
        if (m_fade >= 1f)
        {
            m_fading.Stop();
        }
    }
}
