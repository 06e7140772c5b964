using System.Numerics;

namespace Platform.Audio;

internal enum AudioCommandKind : byte
{
    None,

    // For one voice (the ones that change what it is playing are counted, see MixerVoice).
    SetClip,
    Play,
    PlayOneShot,
    Stop,
    Pause,
    UnPause,
    SetTime,
    SetSettings,

    // For the renderer.
    AddVoice,
    RemoveVoice,
    SetListener,
    SetMixers,
    Transition,
    SetFader,
}

/// <summary>
/// One change the main thread asks of the mixing thread. A plain value in a ring that is written once and
/// reused, so passing one allocates nothing on either side.
/// </summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public VoicePlayback? Voice;
    public AudioClip? Clip;

    // Where the mixing thread plays a streamed clip from, made on the main thread so the mix allocates nothing.
    public StreamCursor? Cursor;

    // The mixer and snapshot of a transition, or the renderer's new list of mixers.
    public object? Target;
    public VoiceSettings Settings;
    public Vector3 Vector;
    public Quaternion Rotation;
    public double Number;
    public ulong Count;
}
