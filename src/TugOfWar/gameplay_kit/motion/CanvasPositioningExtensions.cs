using Platform.Rendering;
using Platform.UI;

/// <summary>
/// World, viewport and screen positions as positions on a canvas: from the canvas centre, in the canvas's own
/// units, with no depth.
/// </summary>
public static class CanvasPositioningExtensions
{
    /// <summary>Through the given camera, or the main camera when none is given.</summary>
    /// <exception cref="InvalidOperationException">No camera is given and the scene has no main camera.</exception>
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= MainCamera("WorldToCanvasPosition");
        return canvas.ViewportToCanvasPosition(camera.WorldToViewportPoint(worldPosition));
    }

    /// <summary>By the whole screen in pixels, (0, 0) at its lower-left corner.</summary>
    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition) =>
        canvas.ViewportToCanvasPosition(new Vector3(screenPosition.X / Screen.Width, screenPosition.Y / Screen.Height, 0f));

    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var size = canvas.RectTransform.Rect.Size;
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>A random point of the main camera's view at depth zPos; meant for an orthographic camera looking along z.</summary>
    /// <exception cref="InvalidOperationException">The scene has no main camera.</exception>
    public static Vector3 GetRandomVisableWorldPoint(float zPos)
    {
        var camera = MainCamera("GetRandomVisableWorldPoint");
        float x = Rng.Range(0f, 1f);
        float y = Rng.Range(0f, 1f);
        var p = camera.ViewportToWorldPoint(new Vector3(x, y, 0f));
        return new Vector3(p.X, p.Y, zPos);
    }

    private static Camera MainCamera(string operation) => Camera.Main
        ?? throw new InvalidOperationException($"{operation} needs a camera: none was given and no enabled camera is tagged \"{Camera.MainCameraTag}\".");
}
