namespace Platform.Audio;

/// <summary>
/// One voice's place in a streamed clip (<see cref="AudioClip.IsStreamed"/>): a ring of frames at the
/// mixer's rate that the sound decoder's thread fills ahead of where the voice plays. The frames go on from
/// the clip's last to its first as a loop does, decoded afresh from the start, so the loop point sounds as
/// the whole clip does there. The mixing thread is the only reader: it asks for a place (a play, a restart,
/// a jump), reads what is filled and lets go of what it has played; it never waits on the decoder itself.
/// </summary>
internal sealed class StreamCursor : ISoundJob
{
    /// <summary>Frames the ring holds (about three quarters of a second).</summary>
    public const int RingFrames = 32768;

    private const int Mask = RingFrames - 1;

    // Frames a step fills before the decoder looks again at what is wanted most.
    private const int StepFrames = 4096;

    private readonly AudioClip _clip;
    private readonly OpusStream _stream;
    private readonly Resampler _resampler;
    private readonly int _channels;
    private readonly int _length;

    // The mixing thread's: a request is a new _asked (after _askedFrom); _released is what it has played.
    private bool _placed;
    private long _base;
    private int _asked;
    private int _askedFrom;
    private long _released;
    private volatile bool _hungry;
    private volatile bool _retired;

    // The decoder's: _served answers _asked once the ring holds frames for it from _askedFrom on; _filled
    // counts them. The ring and the decoding are made on the decoder's thread, when first asked for.
    private float[]? _ring;
    private int _served;
    private long _filled;
    private OpusDecoding? _decoding;
    private int _servedHere;
    private long _filledHere;
    private int _at;
    private bool _silent;

    public StreamCursor(AudioClip clip, OpusStream stream, Resampler resampler)
    {
        _clip = clip;
        _stream = stream;
        _resampler = resampler;
        _channels = clip.Channels;
        _length = clip.FrameCount;
    }

    public AudioClip Clip => _clip;

    // ---- The mixing thread's side.

    /// <summary>The ring, once <see cref="Top"/> has answered; sequence frame j is at <c>(j &amp; (RingFrames - 1)) * Channels</c>.</summary>
    public float[] Ring => _ring!;

    /// <summary>The sequence frame the clip's frame 0 is on the voice's current turn.</summary>
    public long Base => _base;

    /// <summary>The voice goes somewhere new (a play, a stop, a jump): the next read asks for a place.</summary>
    public void Restart() => _placed = false;

    /// <summary>The voice went round the loop <paramref name="turns"/> times.</summary>
    public void Turned(long turns) => _base += turns * _length;

    /// <summary>
    /// The last clip frame (counted on this turn; past the end is the next) the ring holds for a voice at
    /// <paramref name="position"/>, or -1 while it holds nothing for it yet.
    /// Asks for the place first when the voice has gone somewhere new.
    /// </summary>
    public long Top(double position)
    {
        if (!_placed)
        {
            // From the frame before, which a fractional place reads too.
            int from = Math.Max(0, (int)Math.Floor(position) - 1);
            _base = -from;
            Volatile.Write(ref _released, 0);
            _askedFrom = from;
            Volatile.Write(ref _asked, _asked + 1);
            _placed = true;
            Hurry();
        }

        if (Volatile.Read(ref _served) != _asked)
        {
            return -1;
        }

        return Volatile.Read(ref _filled) - 1 - _base;
    }

    /// <summary>The voice has played up to <paramref name="position"/>; what it no longer reads may be filled anew.</summary>
    public void Release(double position)
    {
        long keep = Math.Max(0, (long)Math.Floor(position) - 1 + _base);
        if (keep > _released)
        {
            Volatile.Write(ref _released, keep);
        }

        if (Volatile.Read(ref _filled) - keep < RingFrames / 2)
        {
            Hurry();
        }
    }

    /// <summary>Asks the decoder to fill the ring now.</summary>
    public void Hurry()
    {
        if (!_hungry)
        {
            _hungry = true;
            SoundDecoder.Wake();
        }
    }

    /// <summary>Nothing plays from here any more; the decoder lets it go.</summary>
    public void Retire() => _retired = true;

    // ---- The decoder's side.

    public SoundJobNeed Need
    {
        get
        {
            if (_retired)
            {
                return SoundJobNeed.Over;
            }

            if (Volatile.Read(ref _asked) != _servedHere || _hungry)
            {
                return SoundJobNeed.Waited;
            }

            long level = _filledHere - Volatile.Read(ref _released);
            return _servedHere == 0 || RingFrames - level < StepFrames ? SoundJobNeed.Idle
                : level < RingFrames / 2 ? SoundJobNeed.Low : SoundJobNeed.Ahead;
        }
    }

    public void Step()
    {
        int asked = Volatile.Read(ref _asked);
        if (asked != _servedHere)
        {
            _ring ??= new float[RingFrames * _channels];
            _decoding ??= new OpusDecoding(_stream, _resampler, _length);
            _at = Math.Min(Volatile.Read(ref _askedFrom), _length - 1);
            _decoding.Seek(_at);
            _silent = false;
            _filledHere = 0;
            Volatile.Write(ref _filled, 0);
            Volatile.Write(ref _served, asked);
            _servedHere = asked;
        }

        _hungry = false;
        long room = RingFrames - (_filledHere - Volatile.Read(ref _released));
        int slot = (int)(_filledHere & Mask);
        if (_at == _length)
        {
            // Round the loop: from the start again, exactly as the clip begins.
            _at = 0;
            _decoding!.Seek(0);
        }

        int count = (int)Math.Min(Math.Min(room, StepFrames), Math.Min(RingFrames - slot, _length - _at));
        if (count <= 0)
        {
            return;
        }

        Span<float> into = _ring.AsSpan(slot * _channels, count * _channels);
        if (_silent)
        {
            into.Clear();
        }
        else
        {
            try
            {
                _decoding!.Produce(into);
            }
            catch (Exception e)
            {
                // The rest of this play is silent.
                _clip.Report(_decoding!.Fault(_clip.Source, e));
                _silent = true;
                into.Clear();
            }
        }

        _at += count;
        _filledHere += count;
        Volatile.Write(ref _filled, _filledHere);
    }
}
