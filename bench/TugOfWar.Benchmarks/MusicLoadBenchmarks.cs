using BenchmarkDotNet.Attributes;
using Platform.Audio;

namespace TugOfWar.Benchmarks;

/// <summary>
/// What the match's first piece costs to load. The start pays for checking the Ogg Opus file alone; the sound
/// decoder's thread then decodes it whole. The baseline reads the same 67 seconds as 16-bit PCM WAV, as the
/// music once shipped and the start once paid.
/// </summary>
[MemoryDiagnoser]
public class MusicLoadBenchmarks
{
    private byte[] _opus = [];
    private byte[] _wav = [];

    [GlobalSetup]
    public void Setup()
    {
        _opus = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "sounds", "music_main.opus"));
        AudioClip clip = AudioClip.Load(_opus, "music_main");
        _wav = WavWriter.Encode(clip.Data, clip.Channels, AudioMixer.SampleRate);
    }

    [Benchmark(Baseline = true)]
    public int ReadPcmWav() => AudioClip.Load(_wav, "music_main.wav").FrameCount;

    [Benchmark]
    public long CheckOpus() => OggOpusReader.Read(_opus, "music_main.opus").Frames;

    [Benchmark]
    public float CheckAndDecodeOpus() => AudioClip.Load(_opus, "music_main.opus").Data[^1];
}
