namespace Platform.Rendering;

/// <summary>
/// One picture of what a camera sees, drawn off screen by the backend with the next frame it draws and read
/// back into <see cref="Target"/> (straight alpha, row 0 at the top; where nothing was drawn it is clear).
/// Until a backend that draws has completed it, it stays pending and the target keeps what it held.
/// </summary>
public sealed class CameraSnapshot
{
    public CameraSnapshot(Camera camera, Texture2D target, Action<CameraSnapshot>? completed = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        Camera = camera;
        Target = target;
        Completed = completed;
    }

    public Camera Camera { get; }

    public Texture2D Target { get; }

    /// <summary>Called once the target holds the picture, from within the backend's draw.</summary>
    public Action<CameraSnapshot>? Completed { get; }

    public bool IsDone { get; private set; }

    /// <summary>Called by the backend once the pixels are in the target.</summary>
    public void Complete()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Target.MarkChanged();
        Completed?.Invoke(this);
    }
}
