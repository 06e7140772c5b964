namespace TugOfWar.Desktop.Tests;

/// <summary>The game's sound output, with SDL pointed at a missing driver and at its dummy device.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundDeviceTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_after_saying_so_once()
    {
        Display.SkipIfNone();

        var (code, stderr, stdout) = Run("no-such-driver");

        Assert.True(code == 0, $"exit code {code}; stderr:\n{string.Join('\n', stderr)}");
        Assert.Single(stderr, line => line.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(stderr, line => line.StartsWith("warning: No sound device", StringComparison.Ordinal) && line.EndsWith("the game runs without sound.", StringComparison.Ordinal));
        Assert.Empty(GameLog.Errors(m_folder.File("data")));
        Assert.DoesNotContain(stderr, line => line.StartsWith("ALSA", StringComparison.Ordinal));
        Assert.DoesNotContain(stdout, line => line.StartsWith("ALSA", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_device_the_game_streams_to_it_without_a_word()
    {
        Display.SkipIfNone();

        var (code, stderr, _) = Run("dummy");

        Assert.True(code == 0, $"exit code {code}; stderr:\n{string.Join('\n', stderr)}");
        Assert.DoesNotContain(stderr, line => line.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_frame_held_for_300_ms_leaves_no_gap_in_the_music()
    {
        Display.SkipIfNone();
#if !DEBUG
        Assert.Skip("The frame stall is a test hook of debug builds; this is a release build of the program");
#endif
        string capture = m_folder.File("mix.raw");

        var (code, stderr, _) = DesktopProgram.Run(
            ["--frames", "150", "--data-dir", m_folder.File("data")],
            TimeSpan.FromSeconds(60),
            env =>
            {
                env["SDL_AUDIO_DRIVER"] = "disk";
                env["SDL_AUDIO_DISK_OUTPUT_FILE"] = capture;
                env["TUGOFWAR_TEST_STALL_FRAME"] = "60:300";
            });

        Assert.True(code == 0, $"exit code {code}; stderr:\n{string.Join('\n', stderr)}");
        Assert.Contains(stderr, line => line.Contains("frame 60 held for 300 ms", StringComparison.Ordinal));

        // SDL's disk device writes 32-bit float stereo at 44 100 Hz in real time.
        float[] mix = ReadFloats(capture);
        int frames = mix.Length / 2;
        int first = 0;
        while (first < frames && IsSilent(mix, first))
        {
            first++;
        }

        int last = frames - 1;
        while (last > first && IsSilent(mix, last))
        {
            last--;
        }

        // 150 frames with one held 300 ms: the music must sound for well over two seconds of it.
        Assert.True(last - first > 2 * 44100, $"music heard for {(last - first) / 44.1:0} ms only");
        int run = 0;
        int longest = 0;
        int longestAt = 0;
        for (int f = first; f <= last; f++)
        {
            run = IsSilent(mix, f) ? run + 1 : 0;
            if (run > longest)
            {
                longest = run;
                longestAt = f - run + 1;
            }
        }

        Assert.True(longest < 44, $"{longest / 44.1:0.0} ms of digital silence at {longestAt / 44.1:0} ms into the music");
    }

    private static bool IsSilent(float[] mix, int frame) => mix[2 * frame] == 0f && mix[2 * frame + 1] == 0f;

    private static float[] ReadFloats(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / sizeof(float)];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * sizeof(float));
        return samples;
    }

    private (int Code, List<string> Stderr, List<string> Stdout) Run(string driver) =>
        DesktopProgram.Run(["--frames", "30", "--data-dir", m_folder.File("data")], environment: env => env["SDL_AUDIO_DRIVER"] = driver);
}
