/*
 * Gives UI tests a headless host, a canvas and short ways to place rectangles and images on it.
 * Test classes derive from UiFixture, and since xUnit creates a new instance per test, each test
 * starts with its own host and canvas. The Rect and Image overloads all end in the static Rect,
 * which creates the object, parents it and then places it.
 */
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless host with one 1080 x 1920 canvas and helpers to hang rectangles under it.</summary>
public class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });
        var root = SceneObject.CreateUI("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        // Equal to the default screen size; a test that passes another size to the constructor
        // keeps this reference.
        Scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        TestFont = new Font("test", new byte[16]);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public Font TestFont { get; }

    public DrawList2D DrawList => RenderingRoot.Registry.Ui;

    /// <summary>A child rectangle placed at a point of its parent, centred on its pivot.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = SceneObject.CreateUI(name);
        // Parented before Place, because the anchor is a point of the parent.
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.RectTransform;
        rect.Place(anchor, size, position);
        return rect;
    }

    public RectTransform Rect(string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        Rect(Canvas.Transform, name, anchor, size, position);

    public UIImage Image(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        Rect(parent, name, anchor, size, position).SceneObject.AddComponent<UIImage>();

    public UIImage Image(string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        Image(Canvas.Transform, name, anchor, size, position);

    /// <summary>World corners (screen pixels) of a rectangle as min and max.</summary>
    public static (Vector2 Min, Vector2 Max) WorldBounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Starting from the far extremes lets the first corner replace both values. For a rotated
        // rectangle the result is the upright box around it.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }

        return (min, max);
    }

    /// <summary>
    /// An override that restores its own state must still call this one, or the host is not
    /// disposed.
    /// </summary>
    public virtual void Dispose() => Host.Dispose();
}

/// <summary>Handlers that write what they hear into a journal.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Can be set, so several recorders may share one list and show the order of events across
    /// objects; an entry reads like "panel.down".
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}.click");
}
