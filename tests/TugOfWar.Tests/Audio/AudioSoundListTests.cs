/*
 * Checks how the sound list is read from the shipped assets and from JSON written in the tests,
 * and how the scene interface configures itself from those assets. Each test gets an AudioScope
 * built with initialise off, so the world and core services exist but the audio manager is not
 * started. The JSON tests hand Parse their own loader, which lets them count loads or force a
 * failed one.
 */
using Platform.Audio;
using TBAudio;

namespace TugOfWar.Tests.Audio;

public sealed class AudioSoundListTests : IDisposable
{
    private readonly AudioScope m_scope = new(initialise: false);

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void The_designers_list_names_all_eight_sounds_with_their_clips_and_volumes()
    {
        AudioSoundList list = AudioSoundList.LoadFromAssets();

        AudioClipReference?[] all = [list.Example, list.ButtonPositive, list.ButtonNegative, list.AutoButton, list.Talk, list.NewRecord, list.MusicMain, list.MusicMenu];
        foreach (AudioClipReference? reference in all)
        {
            Assert.NotNull(reference?.audioClip);
            Assert.InRange(reference.volume, 0.1f, 1f);
        }

        // Lengths are in seconds, so the click must last 30 to 80 ms and the music at least 20 s.
        Assert.InRange(list.AutoButton!.audioClip!.Length, 0.03f, 0.08f);
        Assert.True(list.MusicMain!.audioClip!.Length >= 20f);
        Assert.True(list.MusicMain.volume < list.ButtonPositive!.volume);
    }

    [Fact]
    public void The_scene_interface_reads_the_mixer_and_its_four_snapshots_from_the_assets()
    {
        m_scope.Interface.ConfigureFromAssets();

        Assert.Equal(["Master", "Music", "SFX", "Example", "Example2"], Array.ConvertAll(m_scope.Interface.GetAudioMixer().FindMatchingGroups(""), g => g.Name));
        Assert.Equal("MusicOnly", m_scope.Interface.GetMusicSnapshot().Name);
        // The scope's own list leaves NewRecord unset, so a value here shows that the list was
        // replaced by the one from the assets.
        Assert.NotNull(m_scope.Interface.GetAudioSoundList().NewRecord);
    }

    [Fact]
    public void Entries_may_be_left_out_or_have_no_clip_and_a_shared_file_is_loaded_once()
    {
        int loads = 0;
        // Talk and Example name the same file and NewRecord names none, so three entries lead to a
        // single call of the loader.
        AudioSoundList list = AudioSoundList.Parse(
            """{ "Talk": { "file": "a.wav", "volume": 0.5 }, "Example": { "file": "a.wav" }, "NewRecord": { "volume": 0.7 } }""",
            "list.json",
            _ =>
            {
                loads++;
                return AudioClip.Create("a", new float[10], 1, AudioMixer.SampleRate);
            });

        Assert.Equal(1, loads);
        Assert.Same(list.Talk!.audioClip, list.Example!.audioClip);
        // Example gives no volume, and a missing volume reads as 1.
        Assert.Equal(1f, list.Example.volume);
        Assert.Null(list.NewRecord!.audioClip);
        Assert.Null(list.MusicMain);
    }

    [Theory]
    [InlineData("""{ "Talkk": { "file": "a.wav" } }""", "unknown sound 'Talkk'")]
    [InlineData("""{ "Talk": { "file": "missing.wav" } }""", "sound 'Talk' cannot be loaded")]
    [InlineData("""{ "Talk": { "file": "a.wav", "volume": "loud" } }""", "the volume of 'Talk'")]
    [InlineData("""{ "Talk": "a.wav" }""", "'Talk' must be an object")]
    [InlineData("[", "is not valid JSON")]
    public void A_bad_list_names_the_asset_and_the_entry(string json, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioSoundList.Parse(json, "data/AudioSoundList.json", Load));

        Assert.Contains("data/AudioSoundList.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Any name but a.wav goes to a folder with a fresh GUID in its name, so LoadWav fails on a
    /// path that does not exist and Parse has a real load error to wrap.
    /// </summary>
    private static AudioClip Load(string file) => file == "a.wav"
        ? AudioClip.Create("a", new float[10], 1, AudioMixer.SampleRate)
        : AudioClip.LoadWav(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), file));
}
