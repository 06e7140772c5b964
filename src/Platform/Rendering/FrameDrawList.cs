namespace Platform.Rendering;

/// <summary>One camera picture asked for, as the frame's lists carry it: drawn at a multiple of its size and averaged down.</summary>
public sealed class SnapshotDraw
{
    internal SnapshotDraw()
    {
    }

    public CameraSnapshot Snapshot { get; internal set; } = null!;

    /// <summary>What the camera sees, in a viewport of <see cref="Supersample"/> times the target's size.</summary>
    public ViewDrawList View { get; } = new();

    /// <summary>Samples a side per pixel of the target (off-screen pictures are smoothed this way, not multisampled).</summary>
    public int Supersample { get; internal set; }

    public int SampleWidth => Snapshot.Target.Width * Supersample;

    public int SampleHeight => Snapshot.Target.Height * Supersample;
}

/// <summary>
/// Everything one frame draws, worked out by the engine after the world's step and handed to a render backend
/// that only executes it, in this order: the camera pictures asked for (<see cref="Snapshots"/>), the 3D
/// views (<see cref="Scene"/>), the UI (<see cref="Ui"/>), then the overlay laid out (<see cref="Overlay"/>).
/// Reused from frame to frame.
/// </summary>
public sealed class FrameDrawList
{
    // Off-screen pictures draw at twice their size and average down.
    private const int SnapshotSupersample = 2;

    private readonly List<SnapshotDraw> _snapshots = [];
    private readonly List<SnapshotDraw> _spareSnapshots = [];
    private readonly FrameDamage _damage = new();

    /// <summary>The drawable's size in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Frames built so far; the one a backend is handed is this one.</summary>
    public int Number { get; private set; }

    public DrawList3D Scene { get; } = new();

    /// <summary>Camera pictures still to be drawn, oldest first; a backend completes each once it holds the pixels.</summary>
    public IReadOnlyList<SnapshotDraw> Snapshots => _snapshots;

    /// <summary>The UI's triangles, as the world's step left them.</summary>
    public DrawList2D Ui { get; private set; } = new();

    /// <summary>The overlay's rectangles and text as triangles, over everything else.</summary>
    public DrawList2D Overlay { get; } = new();

    /// <summary>
    /// The boxes of whole screen pixels (origin lower-left) that differ from the frame last presented, worked
    /// out from the lists alone; none when the screen would show the same pixels again. A backend that keeps
    /// what it showed need draw only these; any other draws the whole frame when there is at least one.
    /// </summary>
    public IReadOnlyList<Rect> Damage => _damage.Boxes;

    /// <summary>Whether the damage is the whole screen (the first frame, a new size, or nothing known to be shown).</summary>
    public bool WholeDamage => _damage.Whole;

    /// <summary>The frame just built has been presented: the next one is told from it.</summary>
    public void MarkPresented() => _damage.Presented(this);

    /// <summary>What was shown is lost (the window was uncovered, the backend lost its pictures): the next frame is whole.</summary>
    public void ForgetPresented() => _damage.Forget();

    /// <summary>Makes this frame's damage the whole screen, to draw all of it again as it stands.</summary>
    public void DamageWhole() => _damage.SetWhole(this);

    /// <summary>Works out the frame for a drawable of the given pixel size from what the world's step left in the registry.</summary>
    public void Build(RenderRegistry registry, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Number++;
        Scene.Build(registry, width, height);
        BuildSnapshots(registry);
        Ui = registry.Ui;
        Ui.Finish();
        registry.Overlay.LayOut(Overlay);
        Overlay.Finish();
        _damage.Compute(this);
    }

    private void BuildSnapshots(RenderRegistry registry)
    {
        _spareSnapshots.AddRange(_snapshots);
        _snapshots.Clear();
        var pending = registry.PendingSnapshotsList;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].IsDone || pending[i].Camera.IsDestroyed)
            {
                continue;
            }

            SnapshotDraw draw;
            if (_spareSnapshots.Count > 0)
            {
                draw = _spareSnapshots[^1];
                _spareSnapshots.RemoveAt(_spareSnapshots.Count - 1);
            }
            else
            {
                draw = new SnapshotDraw();
            }

            draw.Snapshot = pending[i];
            draw.Supersample = SnapshotSupersample;
            Scene.BuildSnapshot(registry, draw.Snapshot.Camera, draw.SampleWidth, draw.SampleHeight, draw.View);
            _snapshots.Add(draw);
        }
    }
}

/// <summary>
/// Where a host's frames go: a backend executes the lists the engine built (the OpenGL renderer draws them;
/// a recorder keeps them for a test to read) and keeps only caches keyed by what the lists say.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Executes one frame's lists into the host's target.</summary>
    void Execute(FrameDrawList frame);
}
