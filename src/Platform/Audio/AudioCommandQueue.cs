namespace Platform.Audio;

/// <summary>
/// Commands from one producer (the main thread) to one consumer (the mixing thread), in order, without a
/// lock. The producer writes freely and makes what it wrote visible at once with <see cref="Commit"/>, so the
/// mixer sees a frame's changes together. The ring is fixed; while the consumer is behind, further commands
/// wait in a list on the producer's side and go in at the next commit, so nothing is lost and the consumer
/// never allocates.
/// </summary>
internal sealed class AudioCommandQueue
{
    public const int Capacity = 1024;

    private readonly AudioCommand[] _ring = new AudioCommand[Capacity];
    private readonly Queue<AudioCommand> _waiting = new();

    // Written by the producer: the next slot to write, and the end of what the consumer may read.
    private long _written;
    private long _committed;

    // Written by the consumer: the next slot to read.
    private long _read;

    /// <summary>Commands that did not fit in the ring yet.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Producer: queues a command, seen by the consumer after the next <see cref="Commit"/>.</summary>
    public void Enqueue(in AudioCommand command)
    {
        if (_waiting.Count > 0 || !TryWrite(command))
        {
            _waiting.Enqueue(command);
        }
    }

    /// <summary>Producer: moves what waits into the ring as room allows and lets the consumer see it all.</summary>
    public void Commit()
    {
        while (_waiting.Count > 0 && TryWrite(_waiting.Peek()))
        {
            _waiting.Dequeue();
        }

        if (_committed != _written)
        {
            Volatile.Write(ref _committed, _written);
        }
    }

    private bool TryWrite(in AudioCommand command)
    {
        if (_written - Volatile.Read(ref _read) >= Capacity)
        {
            return false;
        }

        _ring[_written % Capacity] = command;
        _written++;
        return true;
    }

    /// <summary>Consumer: takes the next committed command, if any.</summary>
    public bool TryDequeue(out AudioCommand command)
    {
        long read = _read;
        if (read == Volatile.Read(ref _committed))
        {
            command = default;
            return false;
        }

        ref AudioCommand slot = ref _ring[read % Capacity];
        command = slot;

        // Let go of the clip and voice it named, so the ring keeps nothing alive.
        slot = default;
        Volatile.Write(ref _read, read + 1);
        return true;
    }
}
