using Concentus;

namespace Platform.Audio;

/// <summary>
/// An Opus sound decoded in order from any frame on, at the mixer's rate: packets decode at 48 kHz into a
/// short window, which is converted straight into what the caller hands over. The window reaches past
/// both ends of the sound into what the file holds there (the pre-skip before it, the trimmed end after
/// it, silence beyond), so a loop encoded with its own end before its start and its start after its end
/// is converted as a closed circle. Used on the sound decoder's thread (<see cref="SoundDecoder"/>), for a
/// whole clip or a voice's stream, and wherever a streamed clip is read whole.
/// </summary>
internal sealed class OpusDecoding
{
    /// <summary>
    /// Decoded frames thrown away before a place in the middle of the sound, so the decoder, started
    /// afresh, has settled by then: 200 ms, where the 80 ms Opus asks of a seek still left an error of
    /// -22 dB at the place; by 200 ms it is below -55 dB.
    /// </summary>
    public const int PreRollFrames = 9600;

    private readonly OpusStream _stream;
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

    public OpusDecoding(OpusStream stream, Resampler resampler, int outFrames)
    {
        _stream = stream;
        _channels = stream.Channels;
        _outFrames = outFrames;
        OpusCodecFactory.AttemptToUseNativeLibrary = false;
        _decoder = OpusCodecFactory.CreateDecoder(OpusStream.Rate, _channels);
        _resampler = resampler;

        // Room for what the taps still need, a packet and the silence after the last.
        _window = new float[(OpusStream.MaxPacketFrames + (4 * (resampler.HalfTaps + 1))) * _channels];
        Seek(0);
    }

    /// <summary>The converter of <paramref name="stream"/> to the mixer's rate, at <see cref="OutFrames"/> frames.</summary>
    public static Resampler ResamplerFor(OpusStream stream) => new(stream.Frames, OutFrames(stream));

    /// <summary>The sound's length at the mixer's rate: a whole number of frames, the tiny change of speed that makes it exact inaudible.</summary>
    public static int OutFrames(OpusStream stream) =>
        (int)Math.Max(1, Math.Round(stream.Frames * (double)AudioMixer.SampleRate / OpusStream.Rate));

    /// <summary>The next output frame <see cref="Produce"/> writes.</summary>
    public int Position => _written;

    /// <summary>What a packet that does not decode is reported as; whatever it does to the decoder, the game plays on.</summary>
    public InvalidDataException Fault(string source, Exception e) =>
        new($"Sound '{source}' is damaged: audio packet {_packet} does not decode ({e.Message}); the rest of it is silent.", e);

    /// <summary>
    /// Goes to output frame <paramref name="frame"/>. From the start, decoding is exact; from the middle it
    /// starts at a packet <see cref="PreRollFrames"/> before what the frame reads.
    /// </summary>
    public void Seek(int frame)
    {
        _written = Math.Clamp(frame, 0, _outFrames);
        _decoder.ResetState();
        _drained = false;
        long from = _resampler.FirstInput(_written) + _stream.PreSkip - PreRollFrames;
        int packet = 0;
        if (from > 0)
        {
            int found = Array.BinarySearch(_stream.Starts, 0, _stream.PacketCount, (int)Math.Min(from, int.MaxValue));
            packet = Math.Max(0, found >= 0 ? found : ~found - 1);
        }

        _packet = packet;
        if (packet == 0)
        {
            // Silence before the stream's first frame, for a file whose pre-skip is shorter than the taps reach.
            int reach = _resampler.HalfTaps + 1;
            _window.AsSpan(0, reach * _channels).Clear();
            _windowStart = -_stream.PreSkip - reach;
            _windowFrames = reach;
        }
        else
        {
            _windowStart = _stream.Starts[packet] - (long)_stream.PreSkip;
            _windowFrames = 0;
        }
    }

    /// <summary>Writes the next frames into <paramref name="into"/> (interleaved, as many as it holds, none past the sound's end).</summary>
    public void Produce(Span<float> into)
    {
        int goal = _written + (into.Length / _channels);
        if (goal > _outFrames)
        {
            throw new ArgumentOutOfRangeException(nameof(into), "past the end of the sound");
        }

        int offset = 0;
        while (_written < goal)
        {
            // Convert every frame whose taps the window holds.
            long last = _windowStart + _windowFrames - 1;
            int ready = ConvertibleUpTo(last);
            if (ready > _written)
            {
                int count = Math.Min(ready, goal) - _written;
                _resampler.Convert(_window.AsSpan(0, _windowFrames * _channels), _windowStart, _channels,
                    into.Slice(offset * _channels, count * _channels), _written);
                _written += count;
                offset += count;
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
