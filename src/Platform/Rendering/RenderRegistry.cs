namespace Platform.Rendering;

/// <summary>The world's cameras, lights and drawables, kept by the components themselves as they wake and die.</summary>
public sealed class RenderRegistry
{
    internal List<Camera> CamerasList { get; } = [];
    internal List<MeshRenderer> MeshRenderersList { get; } = [];
    internal List<Light> LightsList { get; } = [];
    internal List<LineRenderer> LineRenderersList { get; } = [];
    internal List<CameraSnapshot> PendingSnapshotsList { get; } = [];

    public IReadOnlyList<Camera> Cameras => CamerasList;
    public IReadOnlyList<MeshRenderer> MeshRenderers => MeshRenderersList;
    public IReadOnlyList<Light> Lights => LightsList;
    public IReadOnlyList<LineRenderer> LineRenderers => LineRenderersList;

    /// <summary>Off-screen pictures asked for and not drawn yet, oldest first.</summary>
    public IReadOnlyList<CameraSnapshot> PendingSnapshots => PendingSnapshotsList;

    /// <summary>Asks the backend to draw the snapshot's camera into its target with the next frame it draws.</summary>
    public void RequestSnapshot(CameraSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!snapshot.IsDone && !PendingSnapshotsList.Contains(snapshot))
        {
            PendingSnapshotsList.Add(snapshot);
        }
    }

    /// <summary>Drawn over everything else; what a frame drew is let go when the next one starts.</summary>
    public Overlay Overlay { get; } = new();

    /// <summary>Starts a frame: last frame's overlay is let go, and so are pictures drawn since or whose camera is gone.</summary>
    public void BeginFrame()
    {
        Overlay.Clear();
        PendingSnapshotsList.RemoveAll(static s => s.IsDone || s.Camera.IsDestroyed);
    }

    /// <summary>The UI's screen-space triangles for this frame, filled by the UI before drawing, drawn after the 3D view and before the overlay.</summary>
    public DrawList2D Ui { get; } = new();

    /// <summary>The ambient light added to every lit surface.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);
}
