namespace Platform.Audio;

/// <summary>
/// A mixer: a tree of named groups and stored snapshots of their volumes. Voices route into its groups;
/// the <see cref="AudioRenderer"/> moves its volumes on as it mixes each block, so a snapshot's transition
/// runs in rendered sound time. Once a renderer hears it, a transition reaches the mixing side as a command
/// and the group volumes are the mixing side's.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The one rate of every clip and of the output.</summary>
    public const int SampleRate = 44100;

    /// <summary>A group at or below this volume is silent.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>Snapshots may lift a group by at most this much.</summary>
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioMixerSnapshot> _snapshots = [];

    private float[] _local = [];
    private float[] _faders = [];
    private float[] _mixFaders = [];
    private float[] _transitionFrom = [];
    private float[] _gainStart = [];
    private float[] _gainEnd = [];
    private AudioMixerSnapshot? _current;
    private AudioMixerSnapshot? _target;
    private long _transitionFrames;
    private long _transitionDone;
    private bool _rendered;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Every group, parents before their children, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot of the latest <see cref="TransitionTo"/>, or none.</summary>
    public AudioMixerSnapshot? CurrentSnapshot => _current;

    /// <summary>The renderer that hears this mixer (main thread), or none yet.</summary>
    internal AudioRenderer? Renderer { get; set; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/', StringComparison.Ordinal))
        {
            throw new ArgumentException($"Mixer '{Name}': group name '{name}' may not contain '/'.", nameof(name));
        }

        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"Mixer '{Name}': parent group '{parent.Path}' belongs to another mixer.", nameof(parent));
        }

        if (_snapshots.Count > 0)
        {
            throw new InvalidOperationException($"Mixer '{Name}': add every group before the first snapshot.");
        }

        if (Renderer is not null)
        {
            throw new InvalidOperationException($"Mixer '{Name}': add every group before the mixer is heard.");
        }

        var group = new AudioMixerGroup(this, name, parent, _groups.Count);
        for (int i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].Path == group.Path)
            {
                throw new ArgumentException($"Mixer '{Name}' already has a group '{group.Path}'.", nameof(name));
            }
        }

        _groups.Add(group);
        int n = _groups.Count;
        Array.Resize(ref _local, n);
        Array.Resize(ref _faders, n);
        Array.Resize(ref _mixFaders, n);
        Array.Resize(ref _transitionFrom, n);
        Array.Resize(ref _gainStart, n);
        Array.Resize(ref _gainEnd, n);
        _local[n - 1] = 1f;
        _faders[n - 1] = 1f;
        _mixFaders[n - 1] = 1f;
        _transitionFrom[n - 1] = 1f;
        _gainStart[n - 1] = parent is null ? 1f : _gainStart[parent.Index];
        _gainEnd[n - 1] = _gainStart[n - 1];
        return group;
    }

    /// <summary>A new snapshot with every group at 0 dB.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindSnapshot(name) is not null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a snapshot '{name}'.", nameof(name));
        }

        var snapshot = new AudioMixerSnapshot(this, name, _groups.Count);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        for (int i = 0; i < _snapshots.Count; i++)
        {
            if (_snapshots[i].Name == name)
            {
                return _snapshots[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The groups whose path equals <paramref name="subPath"/> or ends with it at a '/' boundary
    /// ("Music" and "Master/Music" both find Master/Music), in the mixer's order. An empty sub-path
    /// finds every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        subPath ??= "";
        var found = new List<AudioMixerGroup>(_groups.Count);
        for (int i = 0; i < _groups.Count; i++)
        {
            if (Matches(_groups[i].Path, subPath))
            {
                found.Add(_groups[i]);
            }
        }

        return found.ToArray();
    }

    /// <summary>The first group <see cref="FindMatchingGroups"/> would return, or none.</summary>
    public AudioMixerGroup? FindGroup(string subPath)
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            if (Matches(_groups[i].Path, subPath ?? ""))
            {
                return _groups[i];
            }
        }

        return null;
    }

    private static bool Matches(string path, string subPath)
    {
        if (subPath.Length == 0)
        {
            return true;
        }

        subPath = subPath.Trim('/');
        if (!path.EndsWith(subPath, StringComparison.Ordinal))
        {
            return false;
        }

        return path.Length == subPath.Length || path[path.Length - subPath.Length - 1] == '/';
    }

    /// <summary>Moves every group's volume to <paramref name="snapshot"/> over <paramref name="seconds"/> of rendered sound; 0 or less switches at once.</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Mixer != this)
        {
            throw new ArgumentException($"Snapshot '{snapshot.Name}' belongs to another mixer than '{Name}'.", nameof(snapshot));
        }

        _current = snapshot;
        long frames = seconds > 0 && float.IsFinite(seconds) ? (long)Math.Round(seconds * (double)SampleRate) : 0;
        if (Renderer is null)
        {
            ApplyTransition(snapshot, frames);
        }
        else
        {
            Renderer.Enqueue(new AudioCommand { Kind = AudioCommandKind.Transition, Target = snapshot, Count = (ulong)frames });
        }
    }

    /// <summary>
    /// A group's fader: a linear volume in [0, 1] that multiplies whatever the snapshots give the group, so a
    /// player's volume setting and the snapshots' switches never overwrite each other. It moves across one block,
    /// as an instant snapshot does, so moving it never clicks.
    /// </summary>
    public void SetFader(AudioMixerGroup group, float volume)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Group '{group.Path}' belongs to another mixer than '{Name}'.", nameof(group));
        }

        volume = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        _faders[group.Index] = volume;
        if (Renderer is null)
        {
            _mixFaders[group.Index] = volume;
        }
        else
        {
            Renderer.Enqueue(new AudioCommand { Kind = AudioCommandKind.SetFader, Target = group, Number = volume });
        }
    }

    /// <summary>The group's fader as last set (1 until then).</summary>
    public float GetFader(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.Mixer == this ? _faders[group.Index] : throw new ArgumentException($"Group '{group.Path}' belongs to another mixer than '{Name}'.", nameof(group));
    }

    /// <summary>The mixing side: takes a fader's new volume, heard from the next block.</summary>
    internal void ApplyFader(int index, float volume) => _mixFaders[index] = volume;

    /// <summary>The mixing side: starts moving every group's volume to <paramref name="snapshot"/> over <paramref name="frames"/>.</summary>
    internal void ApplyTransition(AudioMixerSnapshot snapshot, long frames)
    {
        _target = snapshot;
        Array.Copy(_local, _transitionFrom, _local.Length);
        _transitionDone = 0;
        _transitionFrames = frames;
        if (_transitionFrames == 0)
        {
            for (int g = 0; g < _local.Length; g++)
            {
                _local[g] = snapshot.LinearVolume(g);
            }
        }
    }

    // Read by the main thread while the mixing side writes it: one float, never torn.
    internal float GetLocalVolume(int index) => Volatile.Read(ref _local[index]);

    internal float GainAtBlockStart(int index) => _gainStart[index];

    internal float GainAtBlockEnd(int index) => _gainEnd[index];

    /// <summary>Moves transitions on by one block and works out every group's gain at its end.</summary>
    internal void BeginBlock(int frames)
    {
        if (_target is not null && _transitionDone < _transitionFrames)
        {
            _transitionDone = Math.Min(_transitionFrames, _transitionDone + frames);
            float t = _transitionDone / (float)_transitionFrames;
            for (int g = 0; g < _local.Length; g++)
            {
                float to = _target.LinearVolume(g);
                _local[g] = _transitionFrom[g] + (to - _transitionFrom[g]) * t;
            }
        }

        // Parents come before children, so one pass gives every group its whole chain.
        for (int g = 0; g < _groups.Count; g++)
        {
            AudioMixerGroup? parent = _groups[g].Parent;
            _gainEnd[g] = _local[g] * _mixFaders[g] * (parent is null ? 1f : _gainEnd[parent.Index]);
        }

        // Before its first block there is nothing to ramp from: a snapshot chosen at start-up holds from the first sample.
        if (!_rendered)
        {
            Array.Copy(_gainEnd, _gainStart, _gainEnd.Length);
            _rendered = true;
        }
    }

    /// <summary>Builds a mixer from its JSON description; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The description is malformed; the message names the source and the fault.</exception>
    public static AudioMixer FromJson(string json, string source) => AudioMixerJson.Parse(json, source);

    /// <summary>The end of this block is the start of the next.</summary>
    internal void EndBlock() => Array.Copy(_gainEnd, _gainStart, _gainEnd.Length);

    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float linear) =>
        linear <= 0f ? SilenceDecibels : Math.Max(SilenceDecibels, 20f * MathF.Log10(linear));

    public override string ToString() => Name;
}
