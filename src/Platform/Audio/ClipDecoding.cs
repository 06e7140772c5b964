namespace Platform.Audio;

/// <summary>
/// A short compressed clip's decoding into its samples, a step at a time on the sound decoder's thread
/// (or all at once where a streamed clip is read whole).
/// </summary>
internal sealed class ClipDecoding : ISoundJob
{
    /// <summary>Output frames a step converts before the decoder looks again at what is wanted most.</summary>
    public const int StepFrames = 16384;

    private readonly AudioClip _clip;
    private readonly OpusDecoding _decoding;
    private readonly float[] _into;
    private readonly bool _publish;
    private bool _done;

    /// <summary>
    /// Decodes <paramref name="stream"/> into <paramref name="into"/>, <paramref name="clip"/>'s own samples
    /// told to it as they come when <paramref name="publish"/>, else a copy.
    /// </summary>
    public ClipDecoding(AudioClip clip, OpusStream stream, Resampler resampler, float[] into, bool publish)
    {
        _clip = clip;
        _into = into;
        _publish = publish;
        _decoding = new OpusDecoding(stream, resampler, clip.FrameCount);
    }

    public SoundJobNeed Need => _done ? SoundJobNeed.Over : _clip.IsWanted ? SoundJobNeed.Waited : SoundJobNeed.Ahead;

    /// <summary>Decodes about <see cref="StepFrames"/> more frames; true once the clip is whole.</summary>
    public bool Step()
    {
        int channels = _clip.Channels;
        int at = _decoding.Position;
        int count = Math.Min(StepFrames, _clip.FrameCount - at);
        try
        {
            _decoding.Produce(_into.AsSpan(at * channels, count * channels));
        }
        catch (Exception e)
        {
            // The rest stays silent.
            InvalidDataException fault = _decoding.Fault(_clip.Source, e);
            _done = true;
            if (_publish)
            {
                _clip.Fail(fault);
            }
            else
            {
                _into.AsSpan(at * channels).Clear();
                _clip.Report(fault);
            }

            return true;
        }

        _done = _decoding.Position >= _clip.FrameCount;
        if (_publish)
        {
            _clip.Publish(_decoding.Position);
        }

        return _done;
    }

    void ISoundJob.Step() => Step();
}
