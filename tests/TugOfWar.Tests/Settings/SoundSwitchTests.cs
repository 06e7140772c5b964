/*
 * Checks that one switch moves the music and effects settings together, both from the M key and
 * from a widget built by hand. Each test gets its own running game, stepped two frames before the
 * test body. The two settings live on the audio part of the Umbrella singleton, so the key and the
 * widget act on the same state and the tests read the outcome there.
 */
using TBCore;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Settings;

/// <summary>The one switch for all sound, as a widget and as the desktop's M key.</summary>
public sealed class SoundSwitchTests : IDisposable
{
    private readonly GameFixture m_game = new();

    public SoundSwitchTests() => m_game.Frames(2);

    public void Dispose() => m_game.Dispose();

    private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio!;

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void M_sets_music_and_effects_together_to_the_opposite_of_the_music_setting(bool music, bool sfx)
    {
        // Only the music setting decides the new value: from (true, false) the first press gives
        // (false, false) and the second (true, true), so an effects setting that differed does not
        // come back.
        Audio.MusicEnabled = music;
        Audio.SFXEnabled = sfx;

        m_game.Host.PressKey(Key.M);
        m_game.Frames(1);
        Assert.Equal((!music, !music), (Audio.MusicEnabled, Audio.SFXEnabled));

        m_game.Host.PressKey(Key.M);
        m_game.Frames(1);
        Assert.Equal((music, music), (Audio.MusicEnabled, Audio.SFXEnabled));
    }

    [Fact]
    public void Holding_M_switches_once_on_release()
    {
        m_game.Host.KeyDown(Key.M);
        m_game.Frames(5);
        Assert.True(Audio.MusicEnabled);
        m_game.Host.KeyUp(Key.M);
        m_game.Frames(5);
        Assert.False(Audio.MusicEnabled);
    }

    [Fact]
    public void The_widget_shows_its_on_or_off_object_as_the_music_setting_is()
    {
        // Set before the widget is made, so its first frame has to take the state from the
        // setting.
        Audio.MusicEnabled = false;
        SceneObject on = null!;
        SceneObject off = null!;
        var widget = EngineObject.Instantiate(new Template("Sound Switch", () =>
        {
            var root = new SceneObject("Sound Switch");
            on = new SceneObject("On");
            off = new SceneObject("Off");
            on.Transform.SetParent(root.Transform);
            off.Transform.SetParent(root.Transform);
            var w = root.AddComponent<SoundToggleWidget>();
            w.m_on = on;
            w.m_off = off;
            return root;
        })).GetComponent<SoundToggleWidget>()!;
        m_game.Frames(1);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));

        // No frame runs between the press and the checks, so the handler itself must change the
        // settings and swap the two objects.
        widget.OnMusicTooglePressed();

        Assert.Equal((true, true), (Audio.MusicEnabled, Audio.SFXEnabled));
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
    }
}
