/*
 * Loads the audio files kept in the repository's assets folder and checks them against what the
 * game expects: the mixer's groups and snapshots, each sound's length, and the loudness and stereo
 * width of the match music. The folder is found once, by climbing from the test binaries to the
 * directory that holds the solution file. The tests therefore need a checkout around them, and a
 * replaced sound can fail them with no change in code.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>The designer's mixer and the generated sounds load, and the music loops have no seam.</summary>
public class ShippedAudioAssetsTests
{
    /// <summary>
    /// Set by a static initialiser, so if the folder is not found the tests of this class fail with
    /// a type initialisation error that wraps the real one.
    /// </summary>
    private static readonly string Assets = FindAssets();

    [Fact]
    public void The_game_mixer_has_its_five_groups_in_channel_order_and_four_snapshots()
    {
        string path = Path.Combine(Assets, "data", "AudioMixer.json");

        AudioMixer mixer = AudioMixer.FromJson(File.ReadAllText(path), path);

        // The comparison is ordered, so moving a group in the file fails here even when all five
        // names remain.
        Assert.Equal(["Master", "Music", "SFX", "Example", "Example2"], Array.ConvertAll(mixer.FindMatchingGroups(""), g => g.Name));
        Assert.Equal(["All", "None", "MusicOnly", "SFXOnly"], [.. Names(mixer.Snapshots)]);
        Assert.Equal("All", mixer.CurrentSnapshot!.Name);
    }

    [Theory]
    [InlineData("ui_click.wav", 0.03, 0.08)]
    [InlineData("ui_tap.wav", 0.03, 0.08)]
    [InlineData("talk_blip.wav", 0.03, 0.1)]
    [InlineData("button_positive.wav", 0.1, 1)]
    [InlineData("button_negative.wav", 0.1, 1)]
    [InlineData("new_record.wav", 1, 4)]
    [InlineData("pull_1.wav", 0.05, 0.15)]
    [InlineData("pull_2.wav", 0.05, 0.15)]
    [InlineData("pull_3.wav", 0.05, 0.15)]
    [InlineData("pull_4.wav", 0.05, 0.15)]
    [InlineData("pull_5.wav", 0.05, 0.15)]
    [InlineData("coin.wav", 0.03, 0.08)]
    [InlineData("coins.wav", 0.1, 0.5)]
    [InlineData("fall.wav", 0.2, 0.6)]
    [InlineData("level_complete.wav", 0.8, 2)]
    [InlineData("exhausted.wav", 0.3, 1)]
    [InlineData("purchase.wav", 0.3, 1)]
    [InlineData("level_up.wav", 0.5, 1.5)]
    [InlineData("music_main.opus", 60, 120)]
    [InlineData("music_stride.opus", 60, 120)]
    [InlineData("music_final.opus", 60, 120)]
    [InlineData("music_menu.opus", 20, 60)]
    public void Every_sound_decodes_with_a_sensible_length(string file, double shortest, double longest)
    {
        AudioClip clip = AudioClip.Load(Path.Combine(Assets, "sounds", file));

        // Seconds, with both bounds included. The ranges are loose enough for a sound to be
        // regenerated, yet catch one that is empty or cut short.
        Assert.InRange(clip.Length, shortest, longest);

        // The music is streamed as it plays rather than held decoded.
        Assert.Equal(file.EndsWith(".opus", StringComparison.Ordinal), clip.IsStreamed);
        // Music is left out because its last sample leads back into its first and need not be near
        // zero.
        if (!file.StartsWith("music", StringComparison.Ordinal))
        {
            // A one-off sound fades out, so it never ends on a step.
            Assert.Equal(0f, clip.Data[^1], 2);
        }
    }

    [Theory]
    [InlineData("music_main.opus")]
    [InlineData("music_stride.opus")]
    [InlineData("music_final.opus")]
    [InlineData("music_menu.opus")]
    public void A_music_loop_steps_over_its_seam_no_more_than_within_itself(string file)
    {
        AudioClip clip = AudioClip.Load(Path.Combine(Assets, "sounds", file));

        AudioTestClips.AssertSeamless(clip.Data, clip.Channels);
    }

    [Theory]
    [InlineData("music_main.opus")]
    [InlineData("music_stride.opus")]
    [InlineData("music_final.opus")]
    public void The_match_music_is_stereo_and_as_loud_as_the_old_loop(string file)
    {
        AudioClip clip = AudioClip.Load(Path.Combine(Assets, "sounds", file));
        ReadOnlySpan<float> d = clip.Data;
        double sum = 0;
        double difference = 0;
        // Walks left and right pairs. The channel count is asserted only after the loop; on a mono
        // clip the pairs would be neighbouring samples.
        for (int i = 0; i + 1 < d.Length; i += 2)
        {
            // Widening to double before multiplying keeps precision over the millions of samples
            // in a minute or more of music.
            sum += (d[i] * (double)d[i]) + (d[i + 1] * (double)d[i + 1]);
            difference += Math.Abs(d[i] - d[i + 1]);
        }

        // The old mono loop's RMS was 0.117 (-18.7 dBFS, -26 dBFS at its volume of 0.4 in the game).
        double rms = Math.Sqrt(sum / d.Length);
        Assert.Equal(2, clip.Channels);
        // One decibel either way allows an RMS from about 0.104 to 0.131.
        Assert.InRange(20 * Math.Log10(rms / 0.1167), -1.0, 1.0);
        // The mean gap between the channels per frame, hence half the sample count. A mono piece
        // copied to both channels would give exactly 0.
        Assert.True(difference / (d.Length / 2) > 0.005, "left and right are the same");
    }

    private static List<string> Names(IReadOnlyList<AudioMixerSnapshot> snapshots)
    {
        var names = new List<string>();
        foreach (AudioMixerSnapshot s in snapshots)
        {
            names.Add(s.Name);
        }

        return names;
    }

    private static string FindAssets()
    {
        // GetDirectoryName returns null above the root, which ends the climb.
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "TugOfWar.slnx")))
            {
                return Path.Combine(dir, "assets");
            }
        }

        // Failing here names the starting directory, which is clearer than a missing file reported
        // by each test.
        throw new DirectoryNotFoundException("The repository's assets folder was not found above " + AppContext.BaseDirectory);
    }
}
