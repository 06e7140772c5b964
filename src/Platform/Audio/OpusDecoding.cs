using Concentus;

namespace Platform.Audio;

/// <summary>
/// One Opus clip's decoding, done a step at a time on the sound decoder's thread (<see cref="SoundDecoder"/>):
/// packets decode at 48 kHz into a short window, which is converted to the mixer's rate straight into the
/// clip. The window reaches past both ends of the sound into what the file holds there (the pre-skip before
/// it, the trimmed end after it, silence beyond), so a loop encoded with its own end before its start and
/// its start after its end is converted as a closed circle.
/// </summary>
internal sealed class OpusDecoding
{
    /// <summary>Output frames a step converts before the decoder looks again at which clip is wanted most.</summary>
    public const int StepFrames = 16384;

    private readonly OpusStream _stream;
    private readonly string _source;
    private readonly WeakReference<AudioClip> _clip;
    private readonly IOpusDecoder _decoder;
    private readonly Resampler _resampler;
    private readonly int _channels;
    private readonly int _outFrames;

    // Decoded frames, counted from the sound's first (the pre-skip's are negative), held from _windowStart.
    private readonly float[] _window;
    private long _windowStart;
    private int _windowFrames;
    private int _packet;
    private bool _drained;
    private int _written;

    private OpusDecoding(OpusStream stream, AudioClip clip, string source)
    {
        _stream = stream;
        _source = source;
        _clip = new WeakReference<AudioClip>(clip);
        _channels = stream.Channels;
        _outFrames = clip.FrameCount;
        OpusCodecFactory.AttemptToUseNativeLibrary = false;
        _decoder = OpusCodecFactory.CreateDecoder(OpusStream.Rate, _channels);
        _resampler = new Resampler(stream.Frames, _outFrames);

        // Room for what the taps still need, a packet and the silence after the last; it starts with silence
        // before the stream's first frame, for a file whose pre-skip is shorter than the taps reach.
        int reach = _resampler.HalfTaps + 1;
        _window = new float[(OpusStream.MaxPacketFrames + (4 * reach)) * _channels];
        _windowStart = -stream.PreSkip - reach;
        _windowFrames = reach;
    }

    /// <summary>The clip of <paramref name="stream"/> at the mixer's rate, decoding from now on.</summary>
    public static AudioClip Start(OpusStream stream, string name, string source)
    {
        // A whole number of frames at the mixer's rate; the tiny change of speed that makes it exact is inaudible.
        long frames = Math.Max(1, (long)Math.Round(stream.Frames * (double)AudioMixer.SampleRate / OpusStream.Rate));
        AudioClip clip = AudioClip.Decoding(name, stream.Channels, (int)frames);
        SoundDecoder.Add(new OpusDecoding(stream, clip, source));
        return clip;
    }

    /// <summary>The clip, while something still holds it.</summary>
    public AudioClip? Clip => _clip.TryGetTarget(out AudioClip? clip) ? clip : null;

    /// <summary>Decodes about <see cref="StepFrames"/> more frames; true once the clip is whole (or gone).</summary>
    public bool Step()
    {
        AudioClip? clip = Clip;
        if (clip is null)
        {
            return true;
        }

        try
        {
            return Advance(clip);
        }
        catch (Exception e)
        {
            // Whatever a packet does to the decoder, the game plays on without the rest of this clip.
            var fault = new InvalidDataException($"Sound '{_source}' is damaged: audio packet {_packet} does not decode ({e.Message}); the rest of it is silent.", e);
            clip.Fail(fault);
            SoundDecoder.Report(fault.Message);
            return true;
        }
    }

    private bool Advance(AudioClip clip)
    {
        int goal = Math.Min(_outFrames, _written + StepFrames);
        while (_written < goal)
        {
            // Convert every frame whose taps the window holds.
            long last = _windowStart + _windowFrames - 1;
            int ready = ConvertibleUpTo(last);
            if (ready > _written)
            {
                int count = Math.Min(ready, goal) - _written;
                _resampler.Convert(_window.AsSpan(0, _windowFrames * _channels), _windowStart, _channels,
                    clip.RawData.AsSpan(_written * _channels, count * _channels), _written);
                _written += count;
                clip.Publish(_written);
                continue;
            }

            Compact();
            if (_packet < _stream.PacketCount)
            {
                DecodePacket();
            }
            else if (!_drained)
            {
                // Past the last packet the sound is silent.
                int reach = _resampler.HalfTaps + 1;
                _window.AsSpan(_windowFrames * _channels, reach * _channels).Clear();
                _windowFrames += reach;
                _drained = true;
            }
            else
            {
                throw new InvalidOperationException("the stream ended before its sound did");
            }
        }

        return _written >= _outFrames;
    }

    // One past the last output frame whose last tap is at or before input frame `last`.
    private int ConvertibleUpTo(long last)
    {
        // Output frame o reads up to floor(o * in / out) + halfTaps; solve for the largest o.
        long behind = last - _resampler.HalfTaps;
        if (behind < 0)
        {
            return 0;
        }

        long count = (((behind + 1) * _outFrames) + _stream.Frames - 1) / _stream.Frames;
        return (int)Math.Min(count, _outFrames);
    }

    // Drops the frames no output frame still to come reads.
    private void Compact()
    {
        long keepFrom = _written < _outFrames ? _resampler.FirstInput(_written) : _windowStart + _windowFrames;
        int drop = (int)Math.Clamp(keepFrom - _windowStart, 0, _windowFrames);
        if (drop == 0)
        {
            return;
        }

        _window.AsSpan(drop * _channels, (_windowFrames - drop) * _channels).CopyTo(_window);
        _windowStart += drop;
        _windowFrames -= drop;
    }

    private void DecodePacket()
    {
        Span<float> into = _window.AsSpan(_windowFrames * _channels, OpusStream.MaxPacketFrames * _channels);
        int frames = _decoder.Decode(_stream.Packet(_packet), into, OpusStream.MaxPacketFrames, false);
        if (frames <= 0)
        {
            throw new InvalidOperationException($"the decoder returned {frames}");
        }

        if (_stream.Gain != 1f)
        {
            foreach (ref float s in into[..(frames * _channels)])
            {
                s *= _stream.Gain;
            }
        }

        _windowFrames += frames;
        _packet++;
    }
}
