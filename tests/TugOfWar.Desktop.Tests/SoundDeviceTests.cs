namespace TugOfWar.Desktop.Tests;

/// <summary>The game's sound output, with SDL pointed at a missing driver and at its dummy device.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundDeviceTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_silent_after_saying_so_once()
    {
        Display.SkipIfNone();

        var (code, stderr, stdout) = Run("no-such-driver");

        Assert.True(code == 0, $"exit code {code}; stderr:\n{string.Join('\n', stderr)}");
        Assert.Single(stderr, line => line.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(stderr, line => line.StartsWith("warning: No sound device", StringComparison.Ordinal) && line.EndsWith("the game runs without sound.", StringComparison.Ordinal));
        Assert.DoesNotContain(stderr, line => line.StartsWith("error:", StringComparison.Ordinal) || line.StartsWith("ALSA", StringComparison.Ordinal));
        Assert.DoesNotContain(stdout, line => line.StartsWith("ALSA", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void With_a_device_the_game_streams_to_it_without_a_word()
    {
        Display.SkipIfNone();

        var (code, stderr, _) = Run("dummy");

        Assert.True(code == 0, $"exit code {code}; stderr:\n{string.Join('\n', stderr)}");
        Assert.DoesNotContain(stderr, line => line.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }

    private (int Code, List<string> Stderr, List<string> Stdout) Run(string driver) =>
        DesktopProgram.Run(["--frames", "30", "--data-dir", m_folder.File("data")], environment: env => env["SDL_AUDIO_DRIVER"] = driver);
}
