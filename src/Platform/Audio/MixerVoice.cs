using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// One voice of an <see cref="AudioRenderer"/>: a main clip (with delay, loop and pitch) plus overlapping
/// one-shots that share its volume, pitch, group and position. Volume and group changes are ramped across
/// one rendered block so they never click; a stop or pause of an audible voice fades out over
/// <see cref="ReleaseFrames"/> frames for the same reason.
/// </summary>
public sealed class MixerVoice
{
    /// <summary>One-shots beyond this many replace the one nearest its end.</summary>
    public const int MaxOneShots = 16;

    /// <summary>The highest pitch (speed factor) a voice plays at.</summary>
    public const float MaxPitch = 3f;

    /// <summary>Length of the fade that ends a stopped or paused voice (about 3 ms).</summary>
    public const int ReleaseFrames = 128;

    // A sound straight to one side still reaches the far ear a little.
    private const float PanWidth = 0.7f;

    private readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    private int _oneShotCount;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private bool _playing;
    private bool _paused;

    // Stop or Pause asked for while the voice was audible: the next block fades it out, then it takes effect.
    private bool _stopping;
    private bool _pausing;
    private ulong _delay;
    private double _position;
    private bool _primed;
    private float _lastLeft;
    private float _lastRight;

    /// <summary>The renderer mixing this voice, or none while it is not added to one.</summary>
    public AudioRenderer? Renderer { get; internal set; }

    /// <summary>The main clip. Changing it stops the main clip; one-shots carry on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip)
            {
                return;
            }

            FinishRelease();
            _clip = value;
            _playing = false;
            _delay = 0;
            _position = 0;
        }
    }

    /// <summary>Linear volume, clamped to [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed of everything on the voice, clamped to [0, <see cref="MaxPitch"/>]; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>The group the voice plays into; none plays straight to the output, past every group and snapshot.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>0 is heard the same everywhere; 1 is fully placed at <see cref="Position"/>.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Vector3 Position { get; set; }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Inverse;

    /// <summary>Within this distance a spatial voice is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : Math.Max(0.01f, value);
    }

    /// <summary>Where the fall ends: silence for linear rolloff, the quietest level for inverse rolloff.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : Math.Max(0.01f, value);
    }

    /// <summary>True while the main clip plays or waits out its delay, or any one-shot sounds, and the voice is not paused.</summary>
    public bool IsPlaying => !IsPaused && !_stopping && (_playing || _oneShotCount > 0);

    public bool IsPaused => _paused || _pausing;

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time
    {
        get => (float)(_position / AudioMixer.SampleRate);
        set => TimeSamples = (int)Math.Clamp(value * (double)AudioMixer.SampleRate, 0, int.MaxValue);
    }

    /// <summary>Position of the main clip in frames.</summary>
    public int TimeSamples
    {
        get => _stopping ? 0 : (int)_position;
        set => _position = Math.Clamp(value, 0, _clip?.FrameCount ?? 0);
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    internal bool IsTemporary { get; set; }

    /// <summary>Starts the main clip from its beginning after <paramref name="delaySamples"/> frames at 44 100 Hz; a paused voice is unpaused.</summary>
    public void Play(ulong delaySamples = 0)
    {
        FinishRelease();
        _paused = false;
        if (_clip is null)
        {
            return;
        }

        _playing = true;
        _position = 0;
        _delay = delaySamples;
    }

    /// <summary>Starts the main clip after <paramref name="seconds"/>.</summary>
    public void PlayDelayed(float seconds) =>
        Play(seconds > 0 && float.IsFinite(seconds) ? (ulong)Math.Round(seconds * (double)AudioMixer.SampleRate) : 0);

    /// <summary>Plays <paramref name="clip"/> once over whatever the voice is playing, at the voice's volume times <paramref name="volumeScale"/> (clamped to [0, 1]).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        FinishRelease();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        int slot = _oneShotCount;
        if (slot == MaxOneShots)
        {
            slot = 0;
            double mostDone = -1;
            for (int i = 0; i < _oneShotCount; i++)
            {
                double done = _oneShots[i].Position / Math.Max(1, _oneShots[i].Clip.FrameCount);
                if (done > mostDone)
                {
                    mostDone = done;
                    slot = i;
                }
            }
        }
        else
        {
            _oneShotCount++;
        }

        _oneShots[slot] = new OneShot(clip, 0, scale);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _pausing = false;
        if (Audible)
        {
            _stopping = true;
            return;
        }

        StopNow();
    }

    /// <summary>Stops at once, without the fade: for a voice that is leaving the renderer.</summary>
    internal void Halt()
    {
        _pausing = false;
        StopNow();
    }

    private void StopNow()
    {
        _stopping = false;
        _primed = false;
        _playing = false;
        _paused = false;
        _delay = 0;
        _position = 0;
        Array.Clear(_oneShots, 0, _oneShotCount);
        _oneShotCount = 0;
    }

    /// <summary>Holds everything on the voice where it is.</summary>
    public void Pause()
    {
        if (_stopping || IsPaused)
        {
            return;
        }

        if (Audible)
        {
            _pausing = true;
            return;
        }

        _paused = true;
    }

    public void UnPause()
    {
        _pausing = false;
        _paused = false;
    }

    // Rendered last block, so cutting it now would click.
    private bool Audible => _primed && !_paused && (_playing || _oneShotCount > 0);

    // A new sound on the voice cannot wait for the fade; the old one ends at once.
    private void FinishRelease()
    {
        if (_stopping)
        {
            StopNow();
        }
        else if (_pausing)
        {
            _pausing = false;
            _paused = true;
        }
    }

    internal void Render(Span<float> output, int frames, float groupStart, float groupEnd, Vector3 listener, Vector3 listenerRight)
    {
        if (_paused)
        {
            return;
        }

        if (!_playing && _oneShotCount == 0)
        {
            FinishRelease();
            _primed = false;
            return;
        }

        bool releasing = _stopping || _pausing;
        float startLeft;
        float startRight;
        float endLeft = 0f;
        float endRight = 0f;
        if (releasing)
        {
            startLeft = _lastLeft;
            startRight = _lastRight;
            frames = Math.Min(frames, ReleaseFrames);
        }
        else
        {
            Place(listener, listenerRight, out float distanceGain, out float panLeft, out float panRight);
            endLeft = _volume * groupEnd * distanceGain * panLeft;
            endRight = _volume * groupEnd * distanceGain * panRight;
            startLeft = _primed ? _lastLeft : _volume * groupStart * distanceGain * panLeft;
            startRight = _primed ? _lastRight : _volume * groupStart * distanceGain * panRight;
        }

        _lastLeft = endLeft;
        _lastRight = endRight;
        _primed = true;

        var ramp = new GainRamp(startLeft, endLeft, startRight, endRight, frames);
        if (_playing)
        {
            RenderMain(output, frames, ramp);
        }

        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref OneShot shot = ref _oneShots[i];
            if (RenderOnce(output, 0, frames, shot.Clip, ref shot.Position, ramp, shot.Scale, loop: false))
            {
                continue;
            }

            _oneShotCount--;
            _oneShots[i] = _oneShots[_oneShotCount];
            _oneShots[_oneShotCount] = default;
        }

        if (_stopping)
        {
            StopNow();
        }
        else if (_pausing)
        {
            // Resuming rises from the silence the fade ended on.
            _pausing = false;
            _paused = true;
        }
    }

    private void RenderMain(Span<float> output, int frames, GainRamp ramp)
    {
        int begin = 0;
        if (_delay > 0)
        {
            if (_delay >= (ulong)frames)
            {
                _delay -= (ulong)frames;
                return;
            }

            begin = (int)_delay;
            _delay = 0;
        }

        if (!RenderOnce(output, begin, frames, _clip!, ref _position, ramp, 1f, Loop))
        {
            _playing = false;
            _position = 0;
        }
    }

    // Returns false once the clip has run out.
    private bool RenderOnce(Span<float> output, int begin, int frames, AudioClip clip, ref double position, GainRamp ramp, float scale, bool loop)
    {
        int length = clip.FrameCount;
        if (length == 0)
        {
            return false;
        }

        double step = _pitch;
        if (step <= 0)
        {
            return position < length;
        }

        float[] data = clip.RawData;
        bool stereo = clip.Channels == 2;
        double pos = position;
        for (int f = begin; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    position = pos;
                    return false;
                }

                pos -= length * Math.Floor(pos / length);
            }

            float t = f * ramp.InverseFrames;
            float left = (ramp.StartLeft + (ramp.EndLeft - ramp.StartLeft) * t) * scale;
            float right = (ramp.StartRight + (ramp.EndRight - ramp.StartRight) * t) * scale;
            if (stereo)
            {
                output[2 * f] += Sample(data, length, 2, 0, pos, loop) * left;
                output[2 * f + 1] += Sample(data, length, 2, 1, pos, loop) * right;
            }
            else
            {
                float s = Sample(data, length, 1, 0, pos, loop);
                output[2 * f] += s * left;
                output[2 * f + 1] += s * right;
            }

            pos += step;
        }

        if (pos >= length && loop)
        {
            pos -= length * Math.Floor(pos / length);
        }

        position = pos;
        return loop || pos < length;
    }

    // Four-point Hermite: smooth enough for pitch changes, exact at whole positions.
    private static float Sample(float[] data, int length, int channels, int channel, double pos, bool loop)
    {
        int i = (int)pos;
        float frac = (float)(pos - i);
        float x0 = data[i * channels + channel];
        if (frac == 0f)
        {
            return x0;
        }

        float xm1 = Fetch(data, length, channels, channel, i - 1, loop);
        float x1 = Fetch(data, length, channels, channel, i + 1, loop);
        float x2 = Fetch(data, length, channels, channel, i + 2, loop);
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * frac + c2) * frac + c1) * frac + x0;
    }

    private static float Fetch(float[] data, int length, int channels, int channel, int index, bool loop)
    {
        if (index >= 0 && index < length)
        {
            return data[index * channels + channel];
        }

        if (loop)
        {
            index %= length;
            if (index < 0)
            {
                index += length;
            }

            return data[index * channels + channel];
        }

        // Before the start the clip holds its first sample; after its end it is silent.
        return index < 0 ? data[channel] : 0f;
    }

    private void Place(Vector3 listener, Vector3 listenerRight, out float gain, out float panLeft, out float panRight)
    {
        gain = 1f;
        panLeft = 1f;
        panRight = 1f;
        if (_spatialBlend <= 0f)
        {
            return;
        }

        Vector3 offset = Position - listener;
        float distance = offset.Length();
        float min = _minDistance;
        float max = Math.Max(_maxDistance, min);
        float attenuation = distance <= min ? 1f : RolloffMode switch
        {
            AudioRolloffMode.Linear => distance >= max ? 0f : 1f - (distance - min) / (max - min),
            _ => min / Math.Min(distance, max),
        };

        float pan = 0f;
        if (distance > 1e-5f)
        {
            pan = Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) * PanWidth;
        }

        gain = 1f + (attenuation - 1f) * _spatialBlend;
        pan *= _spatialBlend;
        panLeft = pan > 0f ? 1f - pan : 1f;
        panRight = pan < 0f ? 1f + pan : 1f;
    }

    private struct OneShot(AudioClip clip, double position, float scale)
    {
        public AudioClip Clip = clip;
        public double Position = position;
        public float Scale = scale;
    }

    private readonly struct GainRamp(float startLeft, float endLeft, float startRight, float endRight, int frames)
    {
        public readonly float StartLeft = startLeft;
        public readonly float EndLeft = endLeft;
        public readonly float StartRight = startRight;
        public readonly float EndRight = endRight;
        public readonly float InverseFrames = 1f / frames;
    }
}
