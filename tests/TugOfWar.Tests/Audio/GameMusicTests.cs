/*
 * Checks which of the three music pieces plays for which opponent and how one gives way to the
 * next, in the real game scene run by GameFixture. PieceFor is compared with a table computed from
 * the opponent list's length, and the crossfade is followed by defeating an opponent and watching
 * the two voices, m_playing and m_fading, as game time is stepped.
 */
using TBCore;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Audio;

public sealed class GameMusicTests : IDisposable
{
    private GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    private static GameMusic Music => EngineObject.FindObjectOfType<GameMusic>()!;

    [Fact]
    public void The_calm_piece_plays_first_the_lively_one_mid_list_and_the_tense_one_for_the_last_three_and_later_passes()
    {
        m_game.Frames(3);
        var music = Music;
        Assert.Equal(3, music.m_pieces.Count);
        Assert.Equal(0, music.m_piece);
        Assert.True(music.m_playing!.IsPlaying);
        Assert.True(music.m_playing.Loop);
        Assert.Same(music.m_pieces[0].audioClip, music.m_playing.Clip);
        Assert.Equal(2, music.m_playing.Clip!.Channels);

        int perLoop = m_game.Tug.m_opponentList.Count;
        int[] expected = new int[(perLoop * 2) + 1];
        for (int n = 1; n < expected.Length; n++)
        {
            // With ten opponents, for example, numbers 1 to 3 get piece 0, 4 to 7 piece 1, and 8
            // to 10 piece 2, as does the whole second pass. Numbers start at 1, so index 0 is
            // unused.
            expected[n] = n <= (perLoop - 3) / 2 ? 0 : n <= perLoop - 3 ? 1 : 2;
        }

        for (int n = 1; n < expected.Length; n++)
        {
            Assert.True(expected[n] == music.PieceFor(n), $"opponent {n}: piece {music.PieceFor(n)}, expected {expected[n]}");
        }
    }

    [Fact]
    public void The_next_piece_fades_in_as_the_versus_card_shows_and_the_old_one_stops_after_the_crossfade()
    {
        int perLoop = m_game.Tug.m_opponentList.Count;
        // Levels count from 0, so this is the last opponent of the calm piece: level 2, opponent
        // 3, in a list of ten. The restart makes the game load it.
        GameProgressManager.Instance!.SetLevel(((perLoop - 3) / 2) - 1);
        m_game = m_game.Restart();
        m_game.Frames(3);
        var music = Music;
        Assert.Equal(0, music.m_piece);
        var calm = music.m_playing!;

        // Leaves so little health that a single tap wins.
        m_game.Opponent.m_currentHealth = 0.5f;
        m_game.TapPlayField();
        m_game.Frames(2);
        m_game.Seconds(GameScreen.VERSUS_DELAY - 0.2f);
        Assert.Equal(0, music.m_piece);

        m_game.Seconds(0.2f + (GameMusic.CROSSFADE / 2f));
        Assert.Equal(1, music.m_piece);
        var lively = music.m_playing!;
        Assert.NotSame(calm, lively);
        Assert.Same(music.m_pieces[1].audioClip, lively.Clip);
        Assert.True(calm.IsPlaying && lively.IsPlaying, "both pieces sound during the crossfade");
        // The ranges are wide because the moment sampled is only roughly the middle of the
        // crossfade.
        Assert.InRange(lively.Volume, 0.2f * music.m_pieces[1].volume, 0.9f * music.m_pieces[1].volume);
        Assert.InRange(calm.Volume, 0.1f * music.m_pieces[0].volume, 0.8f * music.m_pieces[0].volume);

        m_game.Seconds(GameMusic.CROSSFADE);
        Assert.False(calm.IsPlaying);
        Assert.Equal(music.m_pieces[1].volume, lively.Volume, 3);
        Assert.Same(lively, music.m_playing);
    }

    [Fact]
    public void The_music_voices_play_into_the_music_group_so_the_music_switch_silences_them()
    {
        m_game.Frames(3);
        var music = Music;
        var group = Umbrella.Instance.Audio!.MixerGroup(TBAudio.AudioManager.CHANNEL_MUSIC);
        Assert.NotNull(group);
        Assert.Same(group, music.m_playing!.OutputGroup);
        Assert.Same(group, music.m_fading!.OutputGroup);
    }
}
