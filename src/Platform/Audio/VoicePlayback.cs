using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// What a <see cref="MixerVoice"/> is playing, as the mixing thread sees it: the settings, the main clip's
/// place, the one-shots and the fades. The mixing thread changes it only through the commands it takes
/// from the queue, and publishes what the main thread may read (<see cref="Publish"/>); the main thread
/// keeps a copy of its own that it changes at once, so its answers never wait for the mix.
/// </summary>
internal sealed class VoicePlayback
{
    // A sound straight to one side still reaches the far ear a little.
    private const float PanWidth = 0.7f;

    /// <summary>
    /// Only the first _oneShotCount slots are in use, in no lasting order: Render fills a gap with
    /// the last one.
    /// </summary>
    private readonly OneShot[] _oneShots = new OneShot[MixerVoice.MaxOneShots];
    private int _oneShotCount;
    private bool _playing;
    private bool _paused;

    // Stop or Pause asked for while the voice was audible: the next block fades it out, then it takes effect.
    private bool _stopping;
    private bool _pausing;
    /// <summary>
    /// Output frames left before the main clip starts; pitch does not shorten it.
    /// </summary>
    private ulong _delay;
    /// <summary>
    /// Place in the main clip in clip frames, fractional because each output frame advances it by
    /// the pitch.
    /// </summary>
    private double _position;
    /// <summary>
    /// True once a block has been rendered, so _lastLeft and _lastRight hold the gains it ended on
    /// and the next ramp can start from them.
    /// </summary>
    private bool _primed;
    private float _lastLeft;
    private float _lastRight;

    // Commands taken so far, and the published view of the state (a sequence lock: odd while it is written).
    private long _applied;
    private int _version;
    private Published _published;

    public AudioClip? Clip { get; private set; }

    // Where the mixing thread's copy is in a streamed main clip; none on the main thread's view.
    private StreamCursor? _cursor;

    /// <summary>
    /// Must stay a field: MixerVoice passes its members by ref.
    /// </summary>
    public VoiceSettings Settings;

    public bool IsTemporary { get; set; }

    // Links of the mixing thread's list of voices; no allocation when a voice comes or goes.
    public VoicePlayback? Next { get; set; }

    public VoicePlayback? Previous { get; set; }

    public bool IsLinked { get; set; }

    /// <summary>
    /// A stop or pause still waiting for its fade already counts as done here, so the answer is
    /// right straight after the call.
    /// </summary>
    public bool IsPlaying => !IsPaused && !_stopping && (_playing || _oneShotCount > 0);

    public bool IsPaused => _paused || _pausing;

    public double Position => _position;

    /// <summary>
    /// Reads 0 during a pending stop, which is where StopNow will leave the position.
    /// </summary>
    public int TimeSamples => _stopping ? 0 : (int)_position;

    public int OneShotCount => _oneShotCount;

    // Rendered last block, so cutting it now would click.
    private bool Audible => _primed && !_paused && (_playing || _oneShotCount > 0);

    public VoicePlayback()
    {
        Settings = VoiceSettings.Default;
    }

    private VoicePlayback(VoicePlayback source)
    {
        Array.Copy(source._oneShots, _oneShots, _oneShots.Length);
        _oneShotCount = source._oneShotCount;
        for (int i = 0; i < _oneShotCount; i++)
        {
            _oneShots[i].Cursor = CursorFor(_oneShots[i].Clip);
        }

        _playing = source._playing;
        _paused = source._paused;
        _stopping = source._stopping;
        _pausing = source._pausing;
        _delay = source._delay;
        _position = source._position;
        _primed = source._primed;
        _lastLeft = source._lastLeft;
        _lastRight = source._lastRight;
        Clip = source.Clip;
        _cursor = CursorFor(Clip);
        Settings = source.Settings;
        IsTemporary = source.IsTemporary;
        Publish();
    }

    /// <summary>A copy to hand to the mixing thread: settings and state alike, with no command taken yet, and a stream of its own for what streams.</summary>
    public VoicePlayback Clone() => new(this);

    /// <summary>A new place in <paramref name="clip"/> for the mixing thread to play it from, when it streams.</summary>
    public static StreamCursor? CursorFor(AudioClip? clip) => clip is { IsStreamed: true } ? clip.NewCursor() : null;

    public void Apply(in AudioCommand command)
    {
        switch (command.Kind)
        {
            case AudioCommandKind.SetClip:
                SetClip(command.Clip, command.Cursor);
                break;
            case AudioCommandKind.Play:
                Play(command.Count);
                break;
            case AudioCommandKind.PlayOneShot:
                PlayOneShot(command.Clip!, (float)command.Number, command.Cursor);
                break;
            case AudioCommandKind.Stop:
                Stop();
                break;
            case AudioCommandKind.Pause:
                Pause();
                break;
            case AudioCommandKind.UnPause:
                UnPause();
                break;
            case AudioCommandKind.SetTime:
                SetTimeSamples((int)command.Count);
                break;
            case AudioCommandKind.SetSettings:
                Settings = command.Settings;
                return;
        }

        _applied++;
    }

    /// <summary>A new main clip, and on the mixing thread's copy where to play it from if it streams.</summary>
    public void SetClip(AudioClip? clip, StreamCursor? cursor = null)
    {
        if (clip == Clip)
        {
            cursor?.Retire();
            return;
        }

        FinishRelease();
        _cursor?.Retire();
        _cursor = cursor;
        Clip = clip;
        _playing = false;
        _delay = 0;
        _position = 0;
    }

    public void SetTimeSamples(int samples)
    {
        _position = Math.Clamp(samples, 0, Clip?.FrameCount ?? 0);
        _cursor?.Restart();
    }

    /// <summary>The voice leaves the mix for good: the decoder may let its streams go.</summary>
    public void Retire()
    {
        _cursor?.Retire();
        for (int i = 0; i < _oneShotCount; i++)
        {
            _oneShots[i].Cursor?.Retire();
        }
    }

    public void Play(ulong delaySamples)
    {
        FinishRelease();
        _paused = false;
        if (Clip is null)
        {
            return;
        }

        _playing = true;
        _position = 0;
        _delay = delaySamples;
        _cursor?.Restart();
    }

    /// <summary>A one-shot over the main clip, and on the mixing thread's copy where to play it from if it streams.</summary>
    public void PlayOneShot(AudioClip clip, float scale, StreamCursor? cursor = null)
    {
        FinishRelease();
        int slot = _oneShotCount;
        if (slot == MixerVoice.MaxOneShots)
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

        _oneShots[slot].Cursor?.Retire();
        _oneShots[slot] = new OneShot(clip, 0, scale, cursor);
    }

    public void Stop()
    {
        // A stop overrides a pending pause; Pause in turn does nothing while a stop is pending.
        _pausing = false;
        if (Audible)
        {
            _stopping = true;
            return;
        }

        StopNow();
    }

    /// <summary>Stops at once, without the fade: for a voice that is leaving the renderer.</summary>
    public void Halt()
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
        _cursor?.Restart();
        for (int i = 0; i < _oneShotCount; i++)
        {
            _oneShots[i].Cursor?.Retire();
        }

        Array.Clear(_oneShots, 0, _oneShotCount);
        _oneShotCount = 0;
    }

    public void Pause()
    {
        if (_stopping || IsPaused)
        {
            return;
        }

        // A voice not yet rendered has nothing to fade and pauses at once.
        if (Audible)
        {
            _pausing = true;
            return;
        }

        _paused = true;
    }

    public void UnPause()
    {
        // Cancels a pause before its fade has run, so the next block ramps on from the last gains.
        // A pending stop is left alone.
        _pausing = false;
        _paused = false;
    }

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

    /// <summary>Makes the state as it stands readable by the main thread (see <see cref="TryAdopt"/>).</summary>
    public void Publish()
    {
        // Makes the version odd while the fields are written; the second increment makes it even
        // again. This relies on a single writer at a time, as two would upset the parity.
        Interlocked.Increment(ref _version);
        _published.Applied = _applied;
        _published.Playing = _playing;
        _published.Paused = _paused;
        _published.Stopping = _stopping;
        _published.Pausing = _pausing;
        _published.Primed = _primed;
        _published.Delay = _delay;
        _published.Position = _position;
        _published.OneShotCount = _oneShotCount;
        Interlocked.Increment(ref _version);
    }

    /// <summary>
    /// Takes over the state <paramref name="live"/> last published when it has taken all
    /// <paramref name="issued"/> commands sent to it; until then this copy's own answers stand.
    /// </summary>
    public void TryAdopt(VoicePlayback live, long issued)
    {
        Published seen;
        while (true)
        {
            int before = Volatile.Read(ref live._version);
            if ((before & 1) != 0)
            {
                Thread.SpinWait(4);
                continue;
            }

            seen = live._published;
            // Keeps the copy ahead of the second version read. If the version moved meanwhile, the
            // copy may mix two states and is taken again.
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref live._version) == before)
            {
                break;
            }
        }

        // With 3 commands issued and 2 applied, the published state predates the last call, so
        // adopting it could undo, say, a Play just made.
        if (seen.Applied != issued)
        {
            return;
        }

        _playing = seen.Playing;
        _paused = seen.Paused;
        _stopping = seen.Stopping;
        _pausing = seen.Pausing;
        _primed = seen.Primed;
        _delay = seen.Delay;
        _position = seen.Position;
        // Only the number of one-shots is published, not their clips or places, so the view
        // follows the count down and its slots need not match the live ones.
        if (seen.OneShotCount < _oneShotCount)
        {
            Array.Clear(_oneShots, seen.OneShotCount, _oneShotCount - seen.OneShotCount);
        }

        _oneShotCount = Math.Min(seen.OneShotCount, _oneShotCount);
    }

    /// <summary>
    /// Adds the next <paramref name="frames"/> frames into <paramref name="output"/>; <paramref name="mayWait"/>
    /// when the mix is on the main thread, which may wait for a clip still decoding (a device's thread never
    /// does); unless <paramref name="decode"/>, a streamed clip only keeps time.
    /// </summary>
    public void Render(Span<float> output, int frames, float groupStart, float groupEnd, Vector3 listener, Vector3 listenerRight, bool mayWait, bool decode = true)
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
            frames = Math.Min(frames, MixerVoice.ReleaseFrames);
        }
        else
        {
            float volume = Settings.Volume;
            Place(listener, listenerRight, out float distanceGain, out float panLeft, out float panRight);
            endLeft = volume * groupEnd * distanceGain * panLeft;
            endRight = volume * groupEnd * distanceGain * panRight;
            startLeft = _primed ? _lastLeft : volume * groupStart * distanceGain * panLeft;
            startRight = _primed ? _lastRight : volume * groupStart * distanceGain * panRight;
        }

        _lastLeft = endLeft;
        _lastRight = endRight;
        _primed = true;

        var ramp = new GainRamp(startLeft, endLeft, startRight, endRight, frames);
        if (_playing)
        {
            RenderMain(output, frames, ramp, mayWait, decode);
        }

        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref OneShot shot = ref _oneShots[i];
            if (RenderOnce(output, 0, frames, shot.Clip, shot.Cursor, ref shot.Position, ramp, shot.Scale, loop: false, mayWait, decode))
            {
                continue;
            }

            shot.Cursor?.Retire();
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

    private void RenderMain(Span<float> output, int frames, GainRamp ramp, bool mayWait, bool decode)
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

        if (!RenderOnce(output, begin, frames, Clip!, _cursor, ref _position, ramp, 1f, Settings.Loop, mayWait, decode))
        {
            _playing = false;
            _position = 0;
            _cursor?.Restart();
        }
    }

    // Returns false once the clip has run out.
    private bool RenderOnce(Span<float> output, int begin, int frames, AudioClip clip, StreamCursor? cursor, ref double position, GainRamp ramp, float scale, bool loop, bool mayWait, bool decode)
    {
        int length = clip.FrameCount;
        if (length == 0)
        {
            return false;
        }

        double step = Settings.Pitch;
        if (step <= 0)
        {
            return position < length;
        }

        if (clip.IsStreamed)
        {
            if (!decode)
            {
                // Nobody hears it: the place moves on as if it had played, and the stream starts afresh when heard.
                cursor?.Restart();
                double end = position + ((frames - begin) * step);
                if (end >= length && !loop)
                {
                    position = end;
                    return false;
                }

                position = end - (length * Math.Floor(end / length));
                return true;
            }

            return cursor is not null && RenderStream(output, begin, frames, cursor, ref position, ramp, scale, loop, mayWait);
        }

        // A clip still decoding: the frames this block reads (and the interpolation's three beyond) must be
        // there, or the sound holds where it is for a block rather than play what is not decoded yet.
        if (clip.ReadyFrames < length)
        {
            double reach = Math.Ceiling(position + ((frames - begin) * step)) + 3;
            if (!clip.Await((int)Math.Min(reach, length), mayWait))
            {
                return true;
            }
        }

        var samples = new ClipSamples(clip.RawData, length, clip.Channels, loop);
        return RenderRange(output, begin, frames, ref position, ramp, scale, loop, step, ref samples);
    }

    // A streamed clip plays what its ring holds, in as many stretches as the block needs: on a device's
    // thread a stretch not there yet holds the sound where it is, on the main thread it is waited for.
    private bool RenderStream(Span<float> output, int begin, int frames, StreamCursor cursor, ref double position, GainRamp ramp, float scale, bool loop, bool mayWait)
    {
        double step = Settings.Pitch;
        var spin = default(SpinWait);
        int f = begin;
        while (f < frames)
        {
            // The interpolation reads two frames past the place of the stretch's last output frame.
            double room = cursor.Top(position) - 2 - position;
            if (room < 0)
            {
                cursor.Hurry();
                if (!mayWait)
                {
                    return true;
                }

                spin.SpinOnce();
                continue;
            }

            int count = (int)Math.Min(frames - f, Math.Floor(room / step) + 1);
            var samples = new StreamSamples(cursor, cursor.Clip.FrameCount, cursor.Clip.Channels, loop);
            bool more = RenderRange(output, f, f + count, ref position, ramp, scale, loop, step, ref samples);
            cursor.Release(position);
            if (!more)
            {
                return false;
            }

            f += count;
        }

        return true;
    }

    // Mixes output frames [begin, end) from `position` on; false once the clip has run out.
    private static bool RenderRange<T>(Span<float> output, int begin, int end, ref double position, GainRamp ramp, float scale, bool loop, double step, ref T samples)
        where T : struct, ISamples
    {
        int length = samples.Length;
        bool stereo = samples.Channels == 2;
        double pos = position;
        for (int f = begin; f < end; f++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    position = pos;
                    return false;
                }

                double turns = Math.Floor(pos / length);
                pos -= length * turns;
                samples.Turned((long)turns);
            }

            float t = f * ramp.InverseFrames;
            float left = (ramp.StartLeft + (ramp.EndLeft - ramp.StartLeft) * t) * scale;
            float right = (ramp.StartRight + (ramp.EndRight - ramp.StartRight) * t) * scale;
            if (stereo)
            {
                output[2 * f] += Sample(ref samples, 0, pos) * left;
                output[2 * f + 1] += Sample(ref samples, 1, pos) * right;
            }
            else
            {
                float s = Sample(ref samples, 0, pos);
                output[2 * f] += s * left;
                output[2 * f + 1] += s * right;
            }

            pos += step;
        }

        if (pos >= length && loop)
        {
            double turns = Math.Floor(pos / length);
            pos -= length * turns;
            samples.Turned((long)turns);
        }

        position = pos;
        return loop || pos < length;
    }

    // Four-point Hermite: smooth enough for pitch changes, exact at whole positions.
    private static float Sample<T>(ref T samples, int channel, double pos)
        where T : struct, ISamples
    {
        int i = (int)pos;
        float frac = (float)(pos - i);
        float x0 = samples.At(i, channel);
        if (frac == 0f)
        {
            return x0;
        }

        float xm1 = samples.At(i - 1, channel);
        float x1 = samples.At(i + 1, channel);
        float x2 = samples.At(i + 2, channel);
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * frac + c2) * frac + c1) * frac + x0;
    }

    private interface ISamples
    {
        int Length { get; }

        int Channels { get; }

        /// <summary>Frame <paramref name="index"/>'s sample, the index running a little past either end.</summary>
        float At(int index, int channel);

        void Turned(long turns);
    }

    // A clip held whole. Before its start it holds its first sample and after its end it is silent, unless it loops.
    private readonly struct ClipSamples(float[] data, int length, int channels, bool loop) : ISamples
    {
        public int Length => length;

        public int Channels => channels;

        public float At(int index, int channel)
        {
            if ((uint)index < (uint)length)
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

            return index < 0 ? data[channel] : 0f;
        }

        public void Turned(long turns)
        {
        }
    }

    // A streamed clip, read from its cursor's ring, which runs on over the loop point; before the first frame
    // the ring holds it holds that frame, and past the end a clip that does not loop is silent.
    private struct StreamSamples(StreamCursor cursor, int length, int channels, bool loop) : ISamples
    {
        private readonly float[] _ring = cursor.Ring;
        private long _base = cursor.Base;

        public readonly int Length => length;

        public readonly int Channels => channels;

        public readonly float At(int index, int channel)
        {
            if (!loop && index >= length)
            {
                return 0f;
            }

            long j = Math.Max(0, index + _base);
            return _ring[(int)(j & (StreamCursor.RingFrames - 1)) * channels + channel];
        }

        public void Turned(long turns)
        {
            _base += turns * length;
            cursor.Turned(turns);
        }
    }

    private void Place(Vector3 listener, Vector3 listenerRight, out float gain, out float panLeft, out float panRight)
    {
        gain = 1f;
        panLeft = 1f;
        panRight = 1f;
        float blend = Settings.SpatialBlend;
        if (blend <= 0f)
        {
            return;
        }

        Vector3 offset = Settings.Position - listener;
        float distance = offset.Length();
        float min = Settings.MinDistance;
        // Never below min, so in the linear case a distance past min = max gives 0 before the
        // division by zero is reached.
        float max = Math.Max(Settings.MaxDistance, min);
        // With min 1, max 5 and distance 3, linear gives 0.5 and inverse a third.
        float attenuation = distance <= min ? 1f : Settings.RolloffMode switch
        {
            AudioRolloffMode.Linear => distance >= max ? 0f : 1f - (distance - min) / (max - min),
            _ => min / Math.Min(distance, max),
        };

        float pan = 0f;
        // At the listener's own spot there is no direction, so the sound stays centred.
        if (distance > 1e-5f)
        {
            pan = Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) * PanWidth;
        }

        // Blends towards no attenuation: 0.2 at blend 0.5 becomes 0.6.
        gain = 1f + (attenuation - 1f) * blend;
        pan *= blend;
        // Only the far side is lowered: a fully spatial sound straight to the right gives 0.3 left
        // and 1 right.
        panLeft = pan > 0f ? 1f - pan : 1f;
        panRight = pan < 0f ? 1f + pan : 1f;
    }

    private struct OneShot(AudioClip clip, double position, float scale, StreamCursor? cursor)
    {
        public AudioClip Clip = clip;
        public double Position = position;
        public float Scale = scale;
        public StreamCursor? Cursor = cursor;
    }

    private struct Published
    {
        public long Applied;
        public bool Playing;
        public bool Paused;
        public bool Stopping;
        public bool Pausing;
        public bool Primed;
        public ulong Delay;
        public double Position;
        public int OneShotCount;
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
