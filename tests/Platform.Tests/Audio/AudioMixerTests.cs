/*
 * Checks the mixer's groups, snapshots, faders and spatial gains by rendering and reading the
 * samples that come out. Clips are mostly constant, so a sample's level is the product of the
 * gains on its way. Tests run on one thread: set up a mixer and renderer, start voices, render a
 * block so the gains settle, change something, then render again. Gain changes made after the
 * first block are spread over a block, so tests look at the ramp's ends and middle or render one
 * more block before expecting the final level.
 */
using System.Numerics;
using Platform.Audio;
using static Platform.Tests.Audio.AudioTestClips;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// A sixtieth of a second at 44100 frames per second, the length of one ramp in these tests.
    /// </summary>
    private const int Block = 735;

    [Fact]
    public void Groups_are_found_by_sub_path_in_the_mixers_order()
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();

        // An empty path lists every group in the order they were added, parents included.
        Assert.Equal(["Master", "Master/Music", "Master/SFX", "Master/Example", "Master/Example2"], Paths(mixer.FindMatchingGroups("")));
        Assert.Equal(["Master/Music"], Paths(mixer.FindMatchingGroups("Music")));
        Assert.Equal(["Master/Music"], Paths(mixer.FindMatchingGroups("Master/Music")));
        Assert.Equal(["Master/Example"], Paths(mixer.FindMatchingGroups("Example")));
        // A path has to match whole names: neither a name's tail is enough here, nor its
        // beginning, as "Example" did not bring in "Example2" above.
        Assert.Empty(mixer.FindMatchingGroups("usic"));
    }

    [Theory]
    [InlineData("All", 0.5f, 0.5f)]
    [InlineData("None", 0f, 0f)]
    [InlineData("MusicOnly", 0.5f, 0f)]
    [InlineData("SFXOnly", 0f, 0.5f)]
    public void Snapshots_silence_the_groups_they_mute(string snapshot, float musicLevel, float sfxLevel)
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();
        MixerVoice music = Voice(audio, mixer, "Music", Constant(0.5f, 44100));
        // A first block at full volume makes the snapshot's change a ramp. Without it the new
        // levels would hold from the first sample.
        Render(audio, Block);

        mixer.FindSnapshot(snapshot)!.TransitionTo(0f);
        float[] musicOut = Render(audio, Block);
        // The music is stopped and a block rendered before SFX starts, so the second measurement
        // holds SFX alone with its gain already settled.
        music.Stop();
        Render(audio, Block);
        MixerVoice sfx = Voice(audio, mixer, "SFX", Constant(0.5f, 44100));
        float[] sfxOut = Render(audio, Block);

        // Looser than the checks below, because this is the last frame of the ramp and may lie
        // just short of the target.
        Assert.Equal(musicLevel, Left(musicOut, Block - 1), 2);
        Assert.Equal(sfxLevel, Left(sfxOut, Block - 1), 4);
        Assert.Equal(sfxLevel, Right(sfxOut, 0), 4);
        Assert.True(sfx.IsPlaying);
    }

    [Fact]
    public void A_snapshot_switched_at_once_ramps_over_one_block_without_a_click()
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();
        Voice(audio, mixer, "SFX", Constant(1f, 44100));
        Render(audio, Block);

        mixer.FindSnapshot("MusicOnly")!.TransitionTo(0f);
        float[] output = Render(audio, Block);

        Assert.Equal(1f, Left(output, 0), 4);
        // Frame 367 of 735 is about halfway from 1 to 0, so the level is near 0.5. A jump would
        // give 0 or 1 here.
        Assert.InRange(Left(output, Block / 2), 0.45f, 0.55f);
        Assert.Equal(0f, Left(output, Block - 1), 2);
        Assert.Equal(0f, mixer.FindGroup("SFX")!.Volume);
    }

    [Fact]
    public void A_snapshot_chosen_before_the_first_block_holds_from_the_first_sample()
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();
        // No block has been rendered yet, so there is no earlier level to ramp from and not even
        // the first frame may be heard.
        mixer.FindSnapshot("MusicOnly")!.TransitionTo(0f);

        Voice(audio, mixer, "SFX", Constant(1f, 44100));
        float[] output = Render(audio, Block);

        Assert.Equal(-1, FirstAudibleFrame(output));
    }

    [Fact]
    public void A_timed_transition_fades_linearly_over_its_time()
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();
        Voice(audio, mixer, "Music", Constant(1f, 44100 * 3));

        mixer.FindSnapshot("SFXOnly")!.TransitionTo(1f);
        // 80 blocks are 58800 frames, a third of a second more than the fade, and the three-second
        // clip outlasts them. Silence at the end therefore comes from the fade and not from the
        // clip running out.
        float[] output = RenderBlocks(audio, 80, 735);

        Assert.Equal(0.5f, Left(output, 22050), 2);
        // 33075 frames are 0.75 s of the 1 s fade, which leaves 0.25.
        Assert.Equal(0.25f, Left(output, 33075), 2);
        Assert.Equal(0f, Left(output, 44100 + 735), 4);
        Assert.Equal(0f, mixer.FindGroup("Music")!.Volume);
    }

    [Fact]
    public void A_fader_scales_its_group_under_every_snapshot_and_moves_across_one_block()
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();
        var sfx = mixer.FindGroup("SFX")!;
        Voice(audio, mixer, "SFX", Constant(1f, 44100 * 2));
        // This voice plays zeros, so it adds nothing to the sum while the Music group is in use
        // beside SFX.
        Voice(audio, mixer, "Music", Constant(0f, 44100 * 2));
        Render(audio, Block);

        mixer.SetFader(sfx, 0.25f);
        float[] moving = Render(audio, Block);
        float[] held = Render(audio, Block);
        mixer.FindSnapshot("MusicOnly")!.TransitionTo(0f);
        // The block that carries the ramp is thrown away, so the next one shows the settled level.
        // The same is done after switching back.
        Render(audio, Block);
        float[] muted = Render(audio, Block);
        mixer.FindSnapshot("All")!.TransitionTo(0f);
        Render(audio, Block);
        float[] back = Render(audio, Block);

        Assert.Equal(1f, Left(moving, 0), 3);
        // Halfway from 1 to 0.25 is 0.625.
        Assert.InRange(Left(moving, Block / 2), 0.55f, 0.7f);
        Assert.Equal(0.25f, Left(held, 10), 3);
        Assert.Equal(0f, Left(muted, 10), 4);
        // The snapshot's switch does not reset the fader, and the fader does not move the snapshot's volume.
        Assert.Equal(0.25f, Left(back, 10), 3);
        // The group's volume belongs to the snapshot and the fader is a separate factor, so the
        // heard 0.25 is 1 times 0.25.
        Assert.Equal(1f, sfx.Volume);
        Assert.Equal(0.25f, mixer.GetFader(sfx));
    }

    [Fact]
    public void Group_volumes_multiply_down_the_tree()
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();
        AudioMixerSnapshot quiet = mixer.AddSnapshot("Quiet");
        // -6.0206 dB is a factor of 10^(-6.0206/20) = 0.5. Halving both the parent and the child
        // gives 0.5 * 0.5 = 0.25 at the output.
        quiet.SetVolumeDecibels(mixer.FindGroup("Master")!, -6.0206f);
        quiet.SetVolumeDecibels(mixer.FindGroup("SFX")!, -6.0206f);
        Voice(audio, mixer, "SFX", Constant(1f, 44100));

        quiet.TransitionTo(0f);
        Render(audio, Block);
        float[] output = Render(audio, Block);

        Assert.Equal(0.25f, Left(output, 10), 3);
    }

    [Fact]
    public void Free_standing_playback_is_heard_under_the_silent_snapshot_and_then_dropped()
    {
        AudioMixer mixer = GameMixer();
        var audio = new AudioRenderer();
        mixer.FindSnapshot("None")!.TransitionTo(0f);
        // The sound lies half a unit straight ahead: near enough to keep its full 0.5 and central
        // enough to be equal on both sides.
        audio.ListenerPosition = new Vector3(0, 0, -0.5f);

        // The voice has no output group, so the snapshot that silences Master does not reach it.
        audio.PlayClipAtPoint(Constant(0.5f, 1000), Vector3.Zero);
        Assert.Equal(1, audio.VoiceCount);
        // Twice the clip's length, so the voice ends inside this render and the count below can
        // fall to 0.
        float[] output = Render(audio, 2000);

        Assert.Equal(0.5f, Left(output, 10), 4);
        Assert.Equal(0f, Left(output, 1500));
        Assert.Equal(0, audio.VoiceCount);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Inverse, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Inverse, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Inverse, 40f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 12f, 0f)]
    public void Spatial_voices_fall_off_with_distance_from_the_listener(AudioRolloffMode mode, float distance, float level)
    {
        var audio = new AudioRenderer();
        audio.ListenerPosition = new Vector3(3, 0, 0);
        MixerVoice voice = audio.CreateVoice();
        voice.Clip = Constant(1f, 4000);
        voice.SpatialBlend = 1f;
        voice.RolloffMode = mode;
        voice.MinDistance = 1f;
        voice.MaxDistance = 10f;
        // The same x as the listener keeps the voice centred, so both channels show the distance
        // alone. The listener is off the origin, so a gain taken from the voice's absolute
        // position would fail.
        voice.Position = new Vector3(3, 0, distance);
        voice.Play();

        float[] output = Render(audio, 1000);

        Assert.Equal(level, Left(output, 500), 4);
        Assert.Equal(level, Right(output, 500), 4);
    }

    [Fact]
    public void A_spatial_voice_to_the_listeners_right_is_louder_on_the_right()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = audio.CreateVoice();
        voice.Clip = Constant(1f, 4000);
        voice.SpatialBlend = 1f;
        voice.Position = new Vector3(0.5f, 0, 0);
        voice.Play();

        float[] output = Render(audio, 1000);

        // Panning lowers the far channel and leaves the near one at full level; it does not raise
        // the near one above 1.
        Assert.Equal(1f, Right(output, 500), 4);
        Assert.InRange(Left(output, 500), 0.2f, 0.4f);
    }

    [Fact]
    public void The_mix_is_clamped_to_full_scale()
    {
        var audio = new AudioRenderer();
        // Three voices of 0.9 add up to 2.7, which must come out as exactly 1.
        for (int i = 0; i < 3; i++)
        {
            MixerVoice voice = audio.CreateVoice();
            voice.Clip = Constant(0.9f, 1000);
            voice.Play();
        }

        float[] output = Render(audio, 100);

        Assert.Equal(1f, Left(output, 50));
    }

    [Fact]
    public void A_description_builds_groups_and_snapshots_in_decibels()
    {
        const string json = """
            {
              "name": "Game",
              "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master" }, { "name": "SFX", "parent": "Master" } ],
              "snapshots": [
                { "name": "All", "volumes": { "Music": -6.0206 } },
                { "name": "None", "volumes": { "Master": -80 } }
              ],
              "startSnapshot": "All"
            }
            """;

        AudioMixer mixer = AudioMixer.FromJson(json, "data/AudioMixer.json");

        Assert.Equal(["Master", "Master/Music", "Master/SFX"], Paths(mixer.FindMatchingGroups("")));
        Assert.Equal("All", mixer.CurrentSnapshot!.Name);
        // The start snapshot is already applied after loading: -6.0206 dB is 0.5, and SFX, which
        // the snapshot does not mention, stays at 1.
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.Volume, 4);
        Assert.Equal(1f, mixer.FindGroup("SFX")!.Volume);
        mixer.FindSnapshot("None")!.TransitionTo(0);
        // -80 dB counts as true silence, exactly 0 and not 0.0001. The volume reads so at once,
        // without a render.
        Assert.Equal(0f, mixer.FindGroup("Master")!.Volume);
    }

    [Theory]
    [InlineData("{", "is not valid JSON")]
    [InlineData("""{ "groups": [] }""", "has no groups")]
    [InlineData("""{ "groups": [ { "name": "Music", "parent": "Master" } ] }""", "names parent 'Master' for group 'Music'")]
    [InlineData("""{ "groups": [ { "name": "Master" }, { "name": "Master" } ] }""", "already has a group 'Master'")]
    [InlineData("""{ "groups": [ { "name": "Master" } ], "snapshots": [ { "name": "A", "volumes": { "Voice": 0 } } ] }""", "unknown group 'Voice'")]
    [InlineData("""{ "groups": [ { "name": "Master" } ], "snapshots": [ { "name": "A" } ], "startSnapshot": "B" }""", "unknown snapshot 'B'")]
    public void A_bad_description_names_its_source_and_fault(string json, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioMixer.FromJson(json, "data/AudioMixer.json"));

        Assert.Contains("data/AudioMixer.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts a voice routed to a group. The voice belongs to the renderer and the group to the
    /// mixer, so a renderer meets a mixer only through its voices' groups.
    /// </summary>
    private static MixerVoice Voice(AudioRenderer audio, AudioMixer mixer, string group, AudioClip clip)
    {
        MixerVoice voice = audio.CreateVoice();
        voice.OutputGroup = mixer.FindGroup(group);
        voice.Clip = clip;
        voice.Play();
        return voice;
    }

    private static string[] Paths(AudioMixerGroup[] groups) => Array.ConvertAll(groups, g => g.Path);
}
