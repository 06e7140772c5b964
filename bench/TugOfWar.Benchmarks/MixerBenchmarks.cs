/*
 * Measures the renderer filling one block of stereo sound while several voices loop and a click is
 * added now and then. Setup builds the mixer, the renderer and the voices, and starts a snapshot
 * transition; each benchmark call then carries on from where the last one left the voices.
 */
using BenchmarkDotNet.Attributes;
using Platform.Audio;

namespace TugOfWar.Benchmarks;

/// <summary>
/// One frame of sound (735 frames at 60 frames a second) with the game's five groups: music, looping
/// effects at odd pitches, overlapping one-shots and a spatial voice. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    /// <summary>
    /// Two interleaved samples per frame, 1470 floats in all, reused by every call.
    /// </summary>
    private readonly float[] _block = new float[735 * 2];
    private AudioRenderer _renderer = new();
    private MixerVoice _clicker = null!;
    private AudioClip _click = null!;
    private int _frame;

    [Params(4, 16)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        AudioMixer mixer = AudioMixer.FromJson(
            """
            { "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master" }, { "name": "SFX", "parent": "Master" },
                          { "name": "Example", "parent": "Master" }, { "name": "Example2", "parent": "Master" } ],
              "snapshots": [ { "name": "All" }, { "name": "SFXOnly", "volumes": { "Music": -80 } } ] }
            """, "bench");
        // A new renderer for each Voices value, so voices of an earlier setup are not mixed in.
        _renderer = new AudioRenderer();
        AudioClip music = Tone("music", 44100 * 4, 2);
        _click = Tone("click", 2000, 1);
        for (int i = 0; i < Voices; i++)
        {
            MixerVoice voice = _renderer.CreateVoice();
            // Loop lengths differ by 101 frames per voice, so the loops do not all wrap in the
            // same block. Pitch climbs from 0.8 in steps of 0.05, reaching 1.0 at voice 4.
            voice.Clip = i == 0 ? music : Tone("loop", 22050 + i * 101, 1);
            voice.Loop = true;
            voice.Pitch = 0.8f + i * 0.05f;
            // Indices 1 to 4 in turn, never 0: voice 4 is back at index 1.
            voice.OutputGroup = mixer.Groups[1 + i % 4];
            voice.SpatialBlend = i % 3 == 0 ? 1f : 0f;
            voice.Position = new System.Numerics.Vector3(i, 0, 3);
            voice.Play();
        }

        _clicker = _renderer.CreateVoice();
        _clicker.OutputGroup = mixer.Groups[2];
        mixer.FindSnapshot("SFXOnly")!.TransitionTo(2f);
    }

    [Benchmark]
    public float RenderOneFrame()
    {
        // Counting up first puts the first click on the sixth call, then one on every sixth after
        // it.
        if (++_frame % 6 == 0)
        {
            _clicker.PlayOneShot(_click, 0.7f);
        }

        _renderer.Render(_block);
        return _block[100];
    }

    private static AudioClip Tone(string name, int frames, int channels)
    {
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = 0.2f * MathF.Sin(i * 0.05f);
        }

        return AudioClip.Create(name, data, channels, AudioMixer.SampleRate);
    }
}
