/*
 * Checks audio voices attached to scene objects by stepping a headless host and reading back what
 * was mixed. The constructor attaches a capture to the audio system of the host's world before a
 * test steps, so captured frame 0 is the first frame mixed. One step mixes 735 frames (44100 over
 * 60 steps), and the tests rely on that figure to know which step produced a given captured frame.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Hosting;
using Platform.Rendering;
using static Platform.Tests.Audio.AudioTestClips;

namespace Platform.Tests.Audio;

/// <summary>Voices as components in the headless frame loop, heard through a capture.</summary>
[Collection("engine")]
public sealed class AudioVoiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CaptureAudioSink _capture;

    public AudioVoiceTests() => _capture = AudioSystem.Of(_host.World).Capture();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_frame_mixes_its_real_time_and_a_delayed_voice_starts_on_its_sample()
    {
        AudioVoice voice = new SceneObject("voice").AddComponent<AudioVoice>();
        voice.Clip = Constant(0.5f, 44100);

        voice.Play(1000);
        _host.StepFrames(60);

        Assert.Equal(44100, _capture.FrameCount);
        // Frame 1000 lies 265 frames into the second step's block, so the delay must hold within a
        // block and not be rounded to a step.
        Assert.Equal(1000, _capture.FirstAudibleFrame());
        Assert.Equal(0.5f, _capture.Left(20000), 6);
    }

    [Fact]
    public void Voices_keep_time_without_any_device()
    {
        // This takes the capture's place as the sink, so the test goes by the voice's own clock.
        AudioSystem.Of(_host.World).Sink = new SilentAudioSink();
        AudioVoice voice = new SceneObject("voice").AddComponent<AudioVoice>();
        voice.Clip = Constant(0.5f, 22050);

        voice.Play();
        _host.StepSeconds(0.4f);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.4f, voice.Time, 2);
        // In total 0.6 s has now passed, beyond the 0.5 s clip.
        _host.StepSeconds(0.2f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Free_standing_playback_is_heard_from_the_main_camera_and_its_object_removed_at_the_end()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        camera.Transform.Position = new Vector3(0, 0, -4);

        AudioVoice voice = AudioVoice.PlayClipAtPoint(Constant(1f, 4410), Vector3.Zero);
        _host.StepFrames(3);

        // The camera is 4 units from the clip, and a constant 1 comes out as 1/4. Frame 1000 is in
        // the second step.
        Assert.Equal(0.25f, _capture.Left(1000), 4);
        // The clip's 4410 frames fill six steps; thirteen in all leave time for the removal.
        _host.StepFrames(10);
        Assert.True(voice.IsDestroyed);
        Assert.Null(SceneObject.Find(AudioVoice.FreeStandingName));
        Assert.Equal(0, AudioSystem.Of(_host.World).Renderer.VoiceCount);
    }

    [Fact]
    public void A_spatial_voice_follows_its_object_and_is_heard_from_the_audio_listener_not_the_camera()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(100, 0, 0);
        var source = new SceneObject("source");
        AudioVoice voice = source.AddComponent<AudioVoice>();
        voice.Clip = Constant(1f, 44100);
        voice.SpatialBlend = 1f;
        voice.Play();

        source.Transform.Position = new Vector3(100, 0, 2);
        _host.Step();
        source.Transform.Position = new Vector3(100, 0, 8);
        _host.StepFrames(2);

        // The move ramps over the second frame's block; the third is steady.
        Assert.Equal(0.5f, _capture.Left(700), 3);
        // Distances from the ears are 2 and then 8, giving 1/2 and 1/8. Frame 1800 belongs to the
        // third step, frames 1470 to 2204.
        Assert.Equal(0.125f, _capture.Left(1800), 3);
    }

    [Fact]
    public void Disabling_or_destroying_a_voice_silences_it()
    {
        var obj = new SceneObject("voice");
        AudioVoice voice = obj.AddComponent<AudioVoice>();
        voice.Clip = Constant(0.5f, 44100);
        voice.Loop = true;
        voice.Play();
        _host.Step();

        voice.Enabled = false;
        _host.Step();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, _capture.Peak(735, 1470));

        voice.Enabled = true;
        voice.Play();
        EngineObject.Destroy(obj);
        _host.StepFrames(2);
        // These are the frames of the second step after the destruction; the first is left
        // unchecked.
        Assert.Equal(0f, _capture.Peak(2205, 2940));
        Assert.Equal(0, AudioSystem.Of(_host.World).Renderer.VoiceCount);
    }
}
